namespace Orvane.Gameplay.Units;

/// <summary>A character's animation state, sent to clients with every snapshot.</summary>
public sealed class CharacterState : IState<CharacterState.State>
{
    public enum State
    {
        Idle = 0,
        Run = 1,
        Jump = 2,
        Stunned = 3,
    }

    private State _state = State.Idle;

    public State Get() => _state;

    public void Set(State newState) => _state = newState;

    public bool IsIn(State state) => _state == state;
}
