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

    // One work per kind for every bot, run on the strategy (or its bot) it is queued with, instead of four
    // delegates made for each bot that joins.
    private static readonly QueuedWork _followUpWithDash = new(nameof(FollowUpWithDash), static o => ((CatchThrowStrategy)o).FollowUpWithDash());
    private static readonly QueuedWork _followUpWithJumpForward = new(nameof(FollowUpWithJumpForward), static o => ((CatchThrowStrategy)o).FollowUpWithJumpForward());
    private static readonly QueuedWork _release = new(nameof(Release), static o => ((CatchThrowStrategy)o).Release());
    private static readonly QueuedWork _jump = new(nameof(CharacterAI.Jump), static o => ((CharacterAI)o).Jump());

    public CatchThrowStrategy(CharacterAI ai)
        : base(ai)
    {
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
            scheduler.AddPostUpdateInTime(now + config.ReloadingTimeAfterCatch, dashReady ? _followUpWithDash : _followUpWithJumpForward, this, true);
            scheduler.AddPostUpdate(_jump, _ai);
            return;
        }

        scheduler.AddPostUpdateInTime(now + CharacterAI.ActiveCatchTime, _release, this, true);
        scheduler.AddPostUpdate(_jump, _ai);
        scheduler.AddPostUpdateInTime(now + SECOND_JUMP_DELAY_MS, _jump, _ai, false);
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
        World.PostUpdateManager.AddPostUpdateInTime(World.PostUpdateManager.Now + chargedTime, _release, this, true);
    }

    private void Release()
    {
        if (_ai.Body != null)
        {
            Abilitys.ForceDeactivateIfActive(Names.CatchThrow);
        }
    }
}
