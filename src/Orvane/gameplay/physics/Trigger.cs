/*
 * Holds an enter and an exit callback for a body in the physics world, all fixed at construction.
 * Code that handles a contact reads the matching condition, then calls the action.
 */
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>A sensor with an enter and an exit action, each behind an optional condition that its caller tests.</summary>
public class Trigger : PhysicalObject
{
    private readonly Action<object?>? _actionOnEnter;
    private readonly Action<object?>? _actionOnExit;
    private readonly ICondition? _conditionOnEnter;
    private readonly ICondition? _conditionOnExit;

    public Trigger(PhysicsWorld world, Action<object?>? actionOnEnter, ICondition? conditionOnEnter, Action<object?>? actionOnExit, ICondition? conditionOnExit)
        : base(world)
    {
        _actionOnEnter = actionOnEnter;
        _conditionOnEnter = conditionOnEnter;
        _actionOnExit = actionOnExit;
        _conditionOnExit = conditionOnExit;
    }

    /// <summary>
    /// Null when none was given. ActionOnEnter does not consult it, so calling that directly runs
    /// the action whatever the condition says.
    /// </summary>
    public ICondition? ConditionOnEnter => _conditionOnEnter;

    public ICondition? ConditionOnExit => _conditionOnExit;

    /// <summary>
    /// Hands the callback a null argument, so it must accept null; without an enter action the call
    /// does nothing.
    /// </summary>
    public void ActionOnEnter() => _actionOnEnter?.Invoke(null);

    public void ActionOnEnter(object? arg) => _actionOnEnter?.Invoke(arg);

    public void ActionOnExit() => _actionOnExit?.Invoke(null);

    public void ActionOnExit(object? arg) => _actionOnExit?.Invoke(arg);
}
