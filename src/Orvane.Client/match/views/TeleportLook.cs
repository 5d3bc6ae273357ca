using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>
/// Shows a teleport point's state: dim while deactivated, an enter point pulsing and drawing in sparks while it
/// prepares, and a bright swirl while active. An end point that waits in its preparing state is simply lit: only
/// enter points send anything.
/// </summary>
public sealed class TeleportLook : Component
{
    public const byte PREPEARE = 0;
    public const byte ACTIVE = 1;
    public const byte DEACTIVATED = 2;

    private const float PULSE_PER_SECOND = 3f;

    private Teleporter? _teleporter;
    private float _time;

    public Shape? Outer { get; set; }

    public Shape? Inner { get; set; }

    public ParticleSystem? Swirl { get; set; }

    /// <summary>The state shown now.</summary>
    public byte State { get; private set; } = PREPEARE;

    public void Bind(Teleporter teleporter)
    {
        _teleporter = teleporter;
        teleporter.Animator!.Changed += Apply;
    }

    private bool Pulsing => State == PREPEARE && _teleporter?.IsEnterPoint == true;

    private void Apply()
    {
        if (_teleporter?.Animator == null)
        {
            return;
        }

        State = (byte)_teleporter.Animator.GetInteger("State");
        if (Swirl == null)
        {
            return;
        }

        if (State == ACTIVE)
        {
            Swirl.RatePerSecond = 40f;
            if (!Swirl.IsEmitting)
            {
                Swirl.Play();
            }
        }
        else if (Pulsing)
        {
            Swirl.RatePerSecond = 12f;
            if (!Swirl.IsEmitting)
            {
                Swirl.Play();
            }
        }
        else
        {
            Swirl.Stop();
        }
    }

    protected override void Update()
    {
        _time += Host.DeltaTime;
        float alpha = State switch
        {
            DEACTIVATED => 0.25f,
            ACTIVE => 1f,
            _ => Pulsing ? 0.55f + (0.35f * MathF.Sin(_time * PULSE_PER_SECOND * MathF.Tau)) : 0.8f,
        };

        // The view's own transparency (a hidden object) still rules over the look.
        float view = _teleporter?.Alpha ?? 1f;
        if (Outer != null)
        {
            Outer.Alpha = alpha * view;
        }

        if (Inner != null)
        {
            Inner.Alpha = (State == ACTIVE ? 1f : alpha * 0.8f) * view;
        }
    }
}
