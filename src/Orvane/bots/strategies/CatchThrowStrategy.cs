using Orvane.Gameplay.Config;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>
/// Catches the ball when it lies between the bot and the enemy side, jumps with it, then dashes or leaps forward
/// with it once the catch allows, and throws it when that move ends (or after 3 s without one).
/// </summary>
public sealed class CatchThrowStrategy : AbilityStrategy
{
    public const int SECOND_JUMP_DELAY_MS = 1000;

    private readonly Action _followUpWithDash;
    private readonly Action _followUpWithJumpForward;
    private readonly Action _release;
    private readonly Action _jump;

    public CatchThrowStrategy(CharacterAI ai)
        : base(ai)
    {
        _followUpWithDash = FollowUpWithDash;
        _followUpWithJumpForward = FollowUpWithJumpForward;
        _release = Release;
        _jump = ai.Jump;
    }

    protected override void Run()
    {
        if (!IsGrounded() || FreeBall() is not { } ball || !IsReady(Names.CatchThrow) || !NoFallout() || State != CharacterAI.AIState.BallFollow)
        {
            return;
        }

        CatchThrowConfig? config = Abilitys.GetConfig<CatchThrowConfig>(Names.CatchThrow);
        if (config == null || DistanceTo(ball) >= config.AllowedDistance || _ai.MyGoal == null || DistanceTo(_ai.MyGoal) < Distance(ball, _ai.MyGoal))
        {
            return;
        }

        bool dashReady = IsReady(Names.Dash);
        bool jumpForwardReady = IsReady(Names.JumpForward);
        if (!ActivateAbility(Names.CatchThrow))
        {
            return;
        }

        PostUpdateManager scheduler = World.PostUpdateManager;
        long now = scheduler.Now;
        if (dashReady || jumpForwardReady)
        {
            scheduler.AddPostUpdateInTime(now + config.ReloadingTimeAfterCatch, dashReady ? _followUpWithDash : _followUpWithJumpForward, true);
            scheduler.AddPostUpdate(_jump);
            return;
        }

        scheduler.AddPostUpdateInTime(now + CharacterAI.ActiveCatchTime, _release, true);
        scheduler.AddPostUpdate(_jump);
        scheduler.AddPostUpdateInTime(now + SECOND_JUMP_DELAY_MS, _jump, false);
    }

    private void FollowUpWithDash() => FollowUp(Names.Dash, Abilitys.GetConfig<DashConfig>(Names.Dash)?.ChargedTime ?? 0);

    private void FollowUpWithJumpForward() => FollowUp(Names.JumpForward, Abilitys.GetConfig<JumpForwardConfig>(Names.JumpForward)?.ChargedTime ?? 0);

    private void FollowUp(Names ability, int chargedTime)
    {
        if (!Abilitys.IsAbilityActive(Names.CatchThrow))
        {
            return;
        }

        Abilitys.Activate(ability);
        World.PostUpdateManager.AddPostUpdateInTime(World.PostUpdateManager.Now + chargedTime, _release, true);
    }

    private void Release()
    {
        if (_ai.Body != null)
        {
            Abilitys.ForceDeactivateIfActive(Names.CatchThrow);
        }
    }
}
