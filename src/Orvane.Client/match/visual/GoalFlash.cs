/*
 * Play starts a burst in the given colour and arms a countdown of SECONDS, which Update then
 * spends frame by frame to widen and fade the ring. Once the countdown is at zero, the next Update
 * disables the ring, and a new Play rearms it from the start.
 */
using System.Numerics;
using Orvane.Client.Gameplay;
using Quenk.Engine;

namespace Orvane.Client.Visual;

/// <summary>The effect at a goal that was hit: a burst of sparks in the scoring team's colour and a ring that opens and fades.</summary>
public sealed class GoalFlash : Component
{
    public const float SECONDS = 1.2f;

    private float _left;

    public ParticleSystem? Sparks { get; set; }

    public Shape? Ring { get; set; }

    public bool IsPlaying => _left > 0f;

    public int Plays { get; private set; }

    public void Play(Color32 color)
    {
        Plays++;
        _left = SECONDS;
        if (Sparks != null)
        {
            Sparks.StartColor = color;
            Sparks.EndColor = Color32.White.WithAlpha(0);
            Sparks.Palette = new[] { color, ViewTemplates.Lighter(color), Color32.White };
            Sparks.Play();
        }

        if (Ring != null)
        {
            Ring.Color = color;
            Ring.Enabled = true;
        }
    }

    protected override void Update()
    {
        if (Ring == null)
        {
            return;
        }

        if (_left <= 0f)
        {
            Ring.Enabled = false;
            return;
        }

        _left -= Host.DeltaTime;
        // Progress runs from 0 to 1: with 0.6 of 1.2 seconds left, t is 0.5, the ring is 4 units
        // wide and half faded.
        float t = 1f - Math.Max(0f, _left / SECONDS);
        float size = 1.5f + (t * 5f);
        Ring.Size = new Vector2(size, size);
        Ring.Alpha = 1f - t;
    }
}
