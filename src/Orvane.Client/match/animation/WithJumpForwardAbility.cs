using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Gameplay;

/// <summary>Jump forward: a wake behind the leaping character, and sand thrown up where it took off from the ground.</summary>
public sealed class WithJumpForwardAbility : AbilityEffect
{
    public Node? PsJumpForward { get; set; }

    public ParticleSystem? PsGroundStartSand { get; set; }

    protected override void Start()
    {
        Hide(PsJumpForward);
    }

    protected override void OnActivated(Names ability)
    {
        if (ability != Names.JumpForward)
        {
            return;
        }

        Show(PsJumpForward);
        if (Grounded?.IsGrounded == true)
        {
            Play(PsGroundStartSand);
        }
    }

    protected override void OnDeactivated(Names ability)
    {
        if (ability == Names.JumpForward)
        {
            Hide(PsJumpForward);
        }
    }
}
