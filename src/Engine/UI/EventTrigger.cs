namespace TowerRun.Engine.UI;

/// <summary>
/// Runs configured callbacks for pointer events on its object. Subclasses extend the handlers and call the base
/// first so the configured entries still run. Drag events are taken only when an entry asks for them, so a
/// trigger inside a scroll view leaves drags to the scroll view.
/// </summary>
public class EventTrigger : Core.Component, IPointerEventFilter,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>One event kind and its callbacks.</summary>
    public sealed class Entry
    {
        public PointerEventKind EventId { get; }
        public UiEvent<PointerEventData> Callback { get; }
        public Entry(PointerEventKind eventId)
        {
            EventId = eventId;
            Callback = new UiEvent<PointerEventData>(null, "On" + eventId);
        }
    }

    public List<Entry> Triggers { get; } = new();

    /// <summary>Adds a callback to the entry of this kind, creating the entry when there is none.</summary>
    public void AddListener(PointerEventKind kind, Action<PointerEventData> callback)
    {
        var entry = Find(kind);
        if (entry == null) Triggers.Add(entry = new Entry(kind));
        entry.Callback.AddListener(callback);
    }

    public bool Handles(PointerEventKind kind) => kind switch
    {
        PointerEventKind.InitializePotentialDrag or PointerEventKind.BeginDrag or PointerEventKind.Drag or PointerEventKind.EndDrag => Find(kind) != null,
        _ => true,
    };

    Entry Find(PointerEventKind kind)
    {
        for (int i = 0; i < Triggers.Count; i++)
            if (Triggers[i].EventId == kind) return Triggers[i];
        return null;
    }

    void Run(PointerEventKind kind, PointerEventData e)
    {
        for (int i = 0; i < Triggers.Count; i++)
            if (Triggers[i].EventId == kind)
            {
                Triggers[i].Callback.Owner ??= this;
                Triggers[i].Callback.Invoke(e);
            }
    }

    public virtual void OnPointerEnter(PointerEventData e) => Run(PointerEventKind.PointerEnter, e);
    public virtual void OnPointerExit(PointerEventData e) => Run(PointerEventKind.PointerExit, e);
    public virtual void OnPointerDown(PointerEventData e) => Run(PointerEventKind.PointerDown, e);
    public virtual void OnPointerUp(PointerEventData e) => Run(PointerEventKind.PointerUp, e);
    public virtual void OnPointerClick(PointerEventData e) => Run(PointerEventKind.PointerClick, e);
    public virtual void OnInitializePotentialDrag(PointerEventData e) => Run(PointerEventKind.InitializePotentialDrag, e);
    public virtual void OnBeginDrag(PointerEventData e) => Run(PointerEventKind.BeginDrag, e);
    public virtual void OnDrag(PointerEventData e) => Run(PointerEventKind.Drag, e);
    public virtual void OnEndDrag(PointerEventData e) => Run(PointerEventKind.EndDrag, e);
}
