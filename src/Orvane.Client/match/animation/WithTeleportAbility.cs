using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Gameplay;

/// <summary>Home teleport: shortly before the character vanishes home, a column of light rises where it stands.</summary>
public sealed class WithTeleportAbility : AbilityEffect
{
    /// <summary>Seconds from the activation to the exit effect (the ability's wait is a little longer).</summary>
    public float TimeBeforeActivateExitFX { get; set; } = 0.7f;

    public ParticleSystem? PsExitFX { get; set; }

    /// <summary>Exit effects played so far.</summary>
    public int ExitEffects { get; private set; }

    public void PlayExitFx()
    {
        ExitEffects++;
        Play(PsExitFX);
    }

    protected override void OnActivated(Names ability)
    {
        if (ability == Names.HomeTeleport)
        {
            Invoke(PlayExitFx, TimeBeforeActivateExitFX);
        }
    }
}
