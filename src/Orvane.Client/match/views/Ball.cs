/*
 * Shows the ball's motion by moving only the child transform that carries its shapes. Each update
 * takes the velocity from the synchronizer, derives speed and direction, then either spins the
 * child at its resting scale or aims and squashes it. The cached speed feeds both the squash
 * calculation and the trail decision in BallLook.
 */
using System.Numerics;
using Orvane.Client.Gameplay.ObjectSpawner;
using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>The ball's view: spins while slow, turns toward its flight and squashes while fast.</summary>
public sealed class Ball : BaseDynamicObject
{
    private Vector3 _scaleBeforeCompress = Vector3.One;
    private Vector2 _velocity;
    private float _velocityMagnitude;
    private Vector2 _velocityNorm;
    private Vector2 _lastLookAtPosition;
    private bool _started;

    public float RotationSpeed { get; set; } = 90f;

    public float LookAtLerp { get; set; } = 0.5f;

    /// <summary>Subtracted from the sprite's scale at full speed.</summary>
    public Vector3 CompressedScale { get; set; } = new(0.3f, -0.2f, 0f);

    public float MinToCompress { get; set; } = 3f;

    public float MaxToCompress { get; set; } = 7f;

    public Synchronizer? Synchronizer { get; set; }

    /// <summary>The child that carries the ball's shapes.</summary>
    public ViewTransform? TransformWithSprite { get; set; }

    public float VelocityMagnitude => _velocityMagnitude;

    /// <summary>
    /// Maps the speed cached by the last update to a value from 0 to 1. With the default limits, a
    /// speed of 5 gives (5 - 3) / (7 - 3) = 0.5.
    /// </summary>
    public float GetPercentOfScaleByMagnitude()
    {
        if (_velocityMagnitude < MinToCompress)
        {
            return 0f;
        }

        if (_velocityMagnitude > MaxToCompress)
        {
            return 1f;
        }

        return (_velocityMagnitude - MinToCompress) / (MaxToCompress - MinToCompress);
    }

    protected override void Update()
    {
        if (TransformWithSprite == null || Synchronizer == null)
        {
            return;
        }

        // The resting scale is read once, before any squash is applied here, because every later
        // scale is computed from it.
        if (!_started)
        {
            _started = true;
            _scaleBeforeCompress = TransformWithSprite.LocalScale;
        }

        _velocity = Synchronizer.CurrentVelocity;
        _velocityMagnitude = _velocity.Length();
        // A still ball gets a zero direction, since dividing by a zero length would yield NaN.
        _velocityNorm = _velocityMagnitude > 0f ? _velocity / _velocityMagnitude : Vector2.Zero;
        if (_velocityMagnitude < MinToCompress)
        {
            TransformWithSprite.AngleZ += RotationSpeed * _velocityNorm.X;
            if (TransformWithSprite.LocalScale != _scaleBeforeCompress)
            {
                TransformWithSprite.LocalScale = _scaleBeforeCompress;
            }

            return;
        }

        Vector2 position = TransformWithSprite.Node.WorldPosition;
        Vector2 ahead = position + _velocityNorm;
        TransformExtensions.LookAt2D(TransformWithSprite, Vector2.Lerp(_lastLookAtPosition, ahead, LookAtLerp));
        // Stores the unblended point, so the next fast frame blends from this target, not from the
        // smoothed one.
        _lastLookAtPosition = ahead;
        float p = GetPercentOfScaleByMagnitude();
        // Starting from the resting scale keeps the squash from accumulating. A scale of (1, 1, 1)
        // at p = 0.5 becomes (0.85, 1.1, 1).
        TransformWithSprite.LocalScale = _scaleBeforeCompress - (p * CompressedScale);
    }
}
