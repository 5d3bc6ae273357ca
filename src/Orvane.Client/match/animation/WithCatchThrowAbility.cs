using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Gameplay;

/// <summary>
/// Catch and throw: while the character holds the ball (the world takes the ball out while it is held), the ball is
/// drawn in its hands with a ring in the holder's team colour; the throw puts it away.
/// </summary>
public sealed class WithCatchThrowAbility : AbilityEffect
{
    /// <summary>The held ball, shown while the catch lasts.</summary>
    public Node? HeldBall { get; set; }

    /// <summary>The ring round the held ball, coloured for the holder's team.</summary>
    public Shape? HolderRing { get; set; }

    public bool IsHolding => HeldBall?.ActiveSelf == true;

    protected override void Start()
    {
        if (HeldBall != null && !IsHolding)
        {
            HeldBall.ActiveSelf = false;
        }
    }

    protected override void OnActivated(Names ability)
    {
        if (ability != Names.CatchThrow || HeldBall == null)
        {
            return;
        }

        if (HolderRing != null && Character is { TeamId: >= 0 } character)
        {
            HolderRing.Color = ViewTemplates.TeamColors[character.TeamId == 0 ? 0 : 1];
        }

        HeldBall.ActiveSelf = true;
    }

    protected override void OnDeactivated(Names ability)
    {
        if (ability == Names.CatchThrow && HeldBall != null)
        {
            HeldBall.ActiveSelf = false;
        }
    }
}
