namespace Quenk.Client.Timing;

/// <summary>Launched by the updates provider when the application pauses, resumes, gains or loses focus, or quits.</summary>
public sealed class ApplicationEvent : Event
{
    public ApplicationEvent(ApplicationEventType eventType)
    {
        EventType = eventType;
    }

    public ApplicationEventType EventType { get; }
}
