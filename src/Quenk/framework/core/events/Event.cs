namespace Quenk.Client;

/// <summary>Base of client events: launched, an event reaches every observer of its own type at once, on the caller's thread.</summary>
public abstract class Event
{
    protected Event()
    {
        Id = EventTypeIds.Of(GetType());
    }

    /// <summary>The id of the event's concrete type; every event of one type has the same id.</summary>
    public int Id { get; }

    /// <summary>Calls every observer of this event's type with it; without observers nothing happens.</summary>
    public void Launch() => EventDispatcher.Instance.Dispatch(this);
}
