using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Gameplay;

/// <summary>Dash: speed streaks behind the character while it dashes, and sand kicked up when it starts on the ground.</summary>
public sealed class WithDashAbility : AbilityEffect
{
    /// <summary>The streaks shown during the dash.</summary>
    public Node? PsDash { get; set; }

    /// <summary>The sand burst at the feet.</summary>
    public ParticleSystem? PsGroundSand { get; set; }

    protected override void Start()
    {
        Hide(PsDash);
    }

    protected override void OnActivated(Names ability)
    {
        if (ability != Names.Dash)
        {
            return;
        }

        Show(PsDash);
        if (Grounded?.IsGrounded == true)
        {
            Play(PsGroundSand);
        }
    }

    protected override void OnDeactivated(Names ability)
    {
        if (ability == Names.Dash)
        {
            Hide(PsDash);
        }
    }
}
