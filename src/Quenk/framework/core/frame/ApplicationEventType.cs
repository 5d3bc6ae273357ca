namespace Quenk.Client.Timing;

/// <summary>What happened to the application.</summary>
public enum ApplicationEventType
{
    ApplicationPaused = 0,
    ApplicationResumed = 1,
    ApplicationFocused = 2,
    ApplicationUnfocused = 3,
    ApplicationQuit = 4,
}
