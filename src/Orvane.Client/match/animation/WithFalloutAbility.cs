using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Gameplay;

/// <summary>Fallout: a trail behind the character on its way up and down, and a blast of dust where it lands.</summary>
public sealed class WithFalloutAbility : AbilityEffect
{
    private bool _isPrepearedToActivateEFX;

    public ParticleSystem? PsFallout { get; set; }

    public TrailRenderer? Trail { get; set; }

    public bool IsPrepearedToActivateEFX => _isPrepearedToActivateEFX;

    /// <summary>Plays the landing blast once after an activation (bound to the view's landing events).</summary>
    public void CheckAndActivateEFX()
    {
        if (!_isPrepearedToActivateEFX)
        {
            return;
        }

        Play(PsFallout);
        _isPrepearedToActivateEFX = false;
        SetTrail(false);
    }

    protected override void Start()
    {
        SetTrail(false);
    }

    protected override void OnActivated(Names ability)
    {
        if (ability == Names.Fallout)
        {
            _isPrepearedToActivateEFX = true;
            SetTrail(true);
        }
    }

    private void SetTrail(bool shown)
    {
        if (Trail == null)
        {
            return;
        }

        Trail.Node.ActiveSelf = shown;
        Trail.Clear();
        Trail.Emitting = shown;
    }
}
