namespace TowerRun.Engine.Core;

static class AppStaticIds
{
    public const int Capacity = 256;
    static int next;
    public static int Next()
    {
        int id = Interlocked.Increment(ref next) - 1;
        if (id >= Capacity) throw new InvalidOperationException("Too many app statics; raise AppStaticIds.Capacity.");
        return id;
    }
}

/// <summary>
/// Storage for a process-wide static that lives in the current <see cref="App"/>:
/// <c>static readonly AppStatic&lt;GameManager&gt; slot = new(); public static GameManager instance { get =&gt; slot.Value; set =&gt; slot.Value = value; }</c>
/// </summary>
public sealed class AppStatic<T> where T : class
{
    readonly int id = AppStaticIds.Next();

    public T Value
    {
        get => (T)App.Current.GetStatic(id);
        set => App.Current.SetStatic(id, value);
    }

    /// <summary>The value, created on first use in this app.</summary>
    public T GetOrCreate(Func<T> create)
    {
        var app = App.Current;
        if (app.GetStatic(id) is T t) return t;
        t = create();
        app.SetStatic(id, t);
        return t;
    }
}
