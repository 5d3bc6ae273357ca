using Game.Client.Sound;
using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Gameplay;

/// <summary>Punch: the punch sound and a swing with an impact burst in front of the character, until the punch reloads.</summary>
public sealed class WithPunchAbility : AbilityEffect
{
    public CharacterAudio? CharacterAudio { get; set; }

    public Node? PunchFx { get; set; }

    protected override void Start()
    {
        Hide(PunchFx);
    }

    protected override void OnActivated(Names ability)
    {
        if (ability != Names.Punch)
        {
            return;
        }

        try
        {
            (CharacterAudio ?? Node.GetComponent<CharacterAudio>())?.PlayPunch();
            if (PunchFx != null)
            {
                // The swing is drawn facing right: mirror it to the side the character faces.
                ViewTransform fx = ViewTransform.Of(PunchFx);
                float own = ViewTransform.Of(Node).LocalScale.X;
                if ((own < 0f && fx.LocalScale.X > 0f) || (own > 0f && fx.LocalScale.X < 0f))
                {
                    fx.LocalScale = new System.Numerics.Vector3(-fx.LocalScale.X, fx.LocalScale.Y, fx.LocalScale.Z);
                }

                Show(PunchFx);
            }
        }
        catch (Exception ex)
        {
            Log.Warning("Trace: " + ex.StackTrace + ", source: " + ex.Source, Log.Type.Engine);
        }
    }

    protected override void OnReloaded(Names ability)
    {
        if (ability != Names.Punch)
        {
            return;
        }

        try
        {
            Hide(PunchFx);
        }
        catch (Exception ex)
        {
            Log.Warning("Trace: " + ex.StackTrace + ", source: " + ex.Source, Log.Type.Engine);
        }
    }
}
