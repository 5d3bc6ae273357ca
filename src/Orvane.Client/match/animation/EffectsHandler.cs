namespace Orvane.Client.Gameplay;

/// <summary>
/// Relays the animation controller's jump and landing events to the reactions the character template binds to
/// them (dust, the fallout blast).
/// </summary>
public sealed class EffectsHandler : Quenk.Engine.Component
{
    public event Action? OnJump;

    public event Action? OnJumpAtAir;

    public event Action? OnLand;

    public event Action? OnHardLand;

    /// <summary>Adds the raising of the four lists to <paramref name="eventSource"/>'s callbacks.</summary>
    public void Bind(CharacterPlatformerController eventSource)
    {
        eventSource.OnLandEvent += () => OnLand?.Invoke();
        eventSource.OnJumpEvent += () => OnJump?.Invoke();
        eventSource.OnHardLandEvent += () => OnHardLand?.Invoke();
        eventSource.OnJumpAtAir += () => OnJumpAtAir?.Invoke();
    }
}
