using Orvane.Gameplay.Config;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// The stun other abilities and contacts put on a character: while active the character is out of the game
/// (category Inactive: it meets only the level, never characters, the ball or goals), cannot move, jump or use
/// abilities. A second stun moves the end; there is no reload.
/// </summary>
public sealed class Stun<T> : Ability<T>
    where T : Character
{
    private State _state;
    private ActionInTime? _lastDeactivateAIT;

    public Stun(T owner, GameWorld gameWorld, IConfig config)
        : base(GameplayConfig.Ability.Names.Stun, owner, gameWorld, GameplayConfig.Ability.Type.Other)
    {
        Config = (StunConfig)config;
    }

    public enum State
    {
        Ready = 0,
        Active = 1,
    }

    public StunConfig Config { get; }

    public State GetState() => _state;

    public override IConfig GetConfig() => Config;

    /// <summary>Stuns for the config's basic stun time, resetting the owner's motion.</summary>
    public override void Activate() => Activate(new[] { Config.BasicStunTime });

    /// <summary>
    /// args[0] is the stun time in ms (0 when missing); with exactly two elements args[1] = 1 resets the owner's
    /// motion and any other value keeps it (a knock-back survives the stun); other lengths always reset it.
    /// </summary>
    public override void Activate(int[] args)
    {
        if (Owner.IsGodModeOn() || Owner.GetAbilitys().IsAbilityActive(GameplayConfig.Ability.Names.Fallout))
        {
            return;
        }

        int time = args != null && args.Length > 0 ? args[0] : 0;
        bool resetMotion = args == null || args.Length != 2 || args[1] == 1;

        if (_state == State.Active)
        {
            CancelTimer(ref _lastDeactivateAIT);
            _lastDeactivateAIT = Scheduler.AddPostUpdateInTime(Now + time, Deactivate, false);
            Log.Info($"{LogPrefix}Character {Owner.ObjectId} been restunned!");
            return;
        }

        Owner.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.HideMe);
        Owner.Movable.ResetSpeedModifier();
        _lastDeactivateAIT = Scheduler.AddPostUpdateInTime(Now + time, Deactivate, false);
        CollisionCategory.ChangeCollisionCategory(Owner, CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith, resetMotion, true);
        _state = State.Active;
        Room.OnCharacterStunned(Owner.ObjectId);
        ReportActivated();
        Log.Info($"{LogPrefix}Character {Owner.ObjectId} been stunned!");
    }

    /// <summary>Ends the stun: the owner is back in the game with the mask of a ball carrier when it carries the ball.</summary>
    public override void Deactivate()
    {
        if (_state != State.Active)
        {
            return;
        }

        CollisionCategory.ChangeCollisionCategory(Owner, CollisionCategory.Character, Owner.CollideWithMask(), true, true);
        _state = State.Ready;
        ReportDeactivated(0);
        Log.Info($"{LogPrefix}Character {Owner.ObjectId} been unstunned!");
        _lastDeactivateAIT = null;
    }

    /// <summary>
    /// The world never forces a stun off (it is excluded from the reloads after a goal); should anything ask,
    /// the stun simply ends now, with its pending end cancelled, rather than throwing at the caller.
    /// </summary>
    public override void ForceDeactivate()
    {
        if (_state != State.Active)
        {
            return;
        }

        CancelTimer(ref _lastDeactivateAIT);
        Deactivate();
    }

    /// <summary>Ends a running stun now.</summary>
    public override void Release()
    {
        ForceDeactivate();
        base.Release();
    }

    /// <summary>A stun has no reload.</summary>
    public override void Reload()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _state = State.Ready;
        _lastDeactivateAIT = null;
    }

    public override bool IsActive() => _state == State.Active;

    public override bool IsReady() => _state == State.Ready;
}
