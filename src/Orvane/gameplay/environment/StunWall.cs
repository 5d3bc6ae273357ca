using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Orvane.General;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Environment;

/// <summary>
/// A wall that stuns the first character inside it when it turns active. Left alone it cycles 10 s deactivated,
/// 1 s preparing, 4 s active; every change is told to the room. Its one pending timed action is replaced on every
/// transition, so a forced deactivation always cancels the right one.
/// </summary>
public sealed class StunWall : StatefulMapObject
{
    private static readonly QueuedWork _deactivate = new(nameof(Deactivate), static o => ((StunWall)o).Deactivate());
    private static readonly QueuedWork _init = new(nameof(Init), static o => ((StunWall)o).Init());

    private readonly List<Character> _found = new();

    private const int ACTIVE_MS = 4000;
    private const int PREPEARE_MS = 1000;
    private const int RELOADING_MS = 10000;

    public StunWall(PhysicsWorld world, GameWorld gameWorld)
        : base(world, gameWorld, ACTIVE_MS, PREPEARE_MS, RELOADING_MS)
    {
    }

    /// <summary>This kept wall made again as <c>new StunWall(world, gameWorld)</c>.</summary>
    public StunWall Renew(PhysicsWorld world, GameWorld gameWorld)
    {
        ResetTo(world, gameWorld, ACTIVE_MS, PREPEARE_MS, RELOADING_MS);
        _found.Clear();
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _found.Clear();
    }

    public void Init() => EnterDeactivated();

    /// <summary>Queues <see cref="Init"/> after the next step.</summary>
    public void QueueInit() => _gameWorld.PostUpdateManager.AddPostUpdate(_init, this);

    protected override uint SensingMask => CollisionCategory.StunWallCollideWith;

    public override void Reload()
    {
        if (_state != State.Prepeare)
        {
            return;
        }

        lastAIT = Schedule(ActiveTime, _deactivate);
        _state = State.Active;

        // Clients see the wall fire before the stun it deals sends it back to Deactivated.
        Notify();
        CheckWhoStay();
    }

    public void Deactivate() => EnterDeactivated();

    public void ForcedDeactivate()
    {
        _gameWorld.PostUpdateManager.RemovePostUpdateInTime(ref lastAIT);
        Deactivate();
    }

    /// <summary>Stuns the first character found inside while active; also called on every character contact.</summary>
    public void CheckWhoStay()
    {
        if (_state != State.Active)
        {
            Log.Info($"{_ILogPrefix.GetLogPrefix()}StunWall: Trying call CheckWhoStay but deactivate or in prepeare! Id = {ObjectId}");
            return;
        }

        IReadOnlyList<Fixture> fixtures = FixturesInside();
        _found.Clear();
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Tag is Character character)
            {
                _found.Add(character);
            }
        }

        for (int i = 0; i < _found.Count; i++)
        {
            ApplyActions(_found[i]);
        }

        if (_found.Count > 0)
        {
            ForcedDeactivate();
        }

        _found.Clear();
    }

    /// <summary>A carrier drops the ball and is stunned; the wall goes off, so only the first character is hit.</summary>
    public void ApplyActions(Character character)
    {
        if (_state != State.Active)
        {
            Log.Info($"{_ILogPrefix.GetLogPrefix()}ApplyActions at StunWall but deactivate or in prepeare! Id = {ObjectId}");
            return;
        }

        ForcedDeactivate();
        character.ForceDeactivateAbility(GameplayConfig.Ability.Names.CatchThrow);
        character.ActivateAbility(GameplayConfig.Ability.Names.Stun);
    }

}
