/*
 * Carries one message from sender to handlers; the same instance reaches the command and each
 * mediator, so a changed body or type is seen by later receivers.
 */
namespace tavik.mvc;

public class Notification : INotification
{
    public Notification(string name, object body = null, string type = null)
    {
        this.name = name;
        this.body = body;
        this.type = type;
    }

    /// <summary>
    /// Leaves body and type null; handlers read param instead.
    /// </summary>
    public Notification(string name, IList<object> param)
    {
        this.name = name;
        this.param = param;
    }

    public string name { get; }
    public object body { get; set; }
    public string type { get; set; }
    public IList<object> param { get; }

    public override string ToString()
    {
        string text = "Notification Name: " + name + " Body: " + (body?.ToString() ?? "null") + " Type: " + (type ?? "null");
        return param == null ? text : text + " Param: [" + string.Join(", ", param) + "]";
    }
}
