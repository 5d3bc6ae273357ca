namespace Orvane.Gameplay.Units;

/// <summary>A character's animation state, sent to clients every tick.</summary>
public sealed class CharacterState : IState<CharacterState.State>
{
    private State _state = State.Idle;

    public enum State
    {
        Idle = 0,
        Run = 1,
        Jump = 2,
        Stunned = 3,
    }

    /// <summary>Idle, as a new one.</summary>
    internal void Renew() => _state = State.Idle;

    public State Get() => _state;

    public void Set(State newState) => _state = newState;

    public bool IsIn(State state) => _state == state;
}
