/*
 * Moves and zooms the match camera in two ways. Camera2DFollow trails the node given to Init:
 * Update runs Step, which picks a look-ahead offset, smooths toward it, clamps the result and then
 * lets ActiveZoom judge motion by the same smoothing velocity. SpectatorCamera2D has no node to
 * follow; axes and zoom calls shift a goal position and a goal size, and Update eases the camera
 * toward both. Init must run before the follow camera does anything, while the spectator camera
 * sets itself up on first use.
 */
using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The player's camera: follows the local character with look-ahead in its direction of travel, limits on x
/// (and y when set) and, when enabled, zooms out while moving and back in while still.
/// </summary>
public sealed class Camera2DFollow : Component
{
    /// <summary>
    /// Times how long the camera has been moving; the stopwatch below times how long it has been
    /// still. ActiveZoom resets one while it uses the other, so a change of state starts the delay
    /// afresh.
    /// </summary>
    private readonly ClockStopwatch _delayStopWatchOut = new();
    private readonly ClockStopwatch _delayStopWatchIn = new();
    private Node? _target;
    private Vector2 _lastTargetPosition;
    /// <summary>
    /// Carried from step to step by SmoothDamp, zeroed by CheckRestriction and read by ActiveZoom
    /// as the camera's speed.
    /// </summary>
    private Vector2 _currentVelocity;
    private Vector2 _lookAheadPos;
    private MatchCamera? _camera;

    public bool EnableCameraActiveZoom { get; set; }

    /// <summary>
    /// Speed limits per axis: at or below both X and Y the camera counts as still, above either one
    /// as moving.
    /// </summary>
    public Vector3 MinBorderToZoomOut { get; set; }

    public float MinZoomValue { get; set; } = 4.5f;

    public float MaxZoomValue { get; set; } = 10f;

    public float ZoomChangeSpeedIn { get; set; } = 0.01f;

    public float ZoomChangeSpeedOut { get; set; } = 0.05f;

    public int ZoomDelayOut { get; set; } = 1500;

    public int ZoomDelayIn { get; set; } = 1500;

    public float Damping { get; set; } = 1f;

    public float LookAheadFactor { get; set; } = 3f;

    public float LookAheadReturnSpeed { get; set; } = 0.5f;

    /// <summary>
    /// Horizontal distance per step, not per second, that the target must exceed to set the
    /// look-ahead.
    /// </summary>
    public float LookAheadMoveThreshold { get; set; } = 0.1f;

    public bool IsRestrictionByX { get; set; } = true;

    public bool IsRestrictionByY { get; set; }

    public Vector2 MaxPosition { get; set; } = new(50, 50);

    public Vector2 MinPosition { get; set; } = new(-50, -50);

    public bool IsHaveTarget => _target != null && !_target.IsDestroyed;

    public Vector2 LookAheadPos => _lookAheadPos;

    public Vector2 CurrentVelocity => _currentVelocity;

    public void Init(Node target)
    {
        _target = target;
        // Starting from the target's own place keeps the first Step from taking its distance from
        // the origin as movement.
        _lastTargetPosition = target.WorldPosition;
        _camera = Node.GetComponent<MatchCamera>();
        // Without a camera component the node still follows its target; only ActiveZoom does
        // nothing.
        if (_camera == null)
        {
            Log.Warning("Camera not found!", Log.Type.Engine);
        }
    }

    /// <summary>Clamps <paramref name="p"/> to the limits; a clamped axis loses its smoothing speed.</summary>
    public void CheckRestriction(ref Vector2 p)
    {
        Vector2 p0 = p;
        if (IsRestrictionByX)
        {
            // The minimum is applied last, so it wins if the two limits are ever crossed.
            p.X = Math.Max(Math.Min(p.X, MaxPosition.X), MinPosition.X);
            if (p != p0)
            {
                _currentVelocity.X = 0f;
            }
        }

        if (IsRestrictionByY)
        {
            p.Y = Math.Max(Math.Min(p.Y, MaxPosition.Y), MinPosition.Y);
            if (p != p0)
            {
                _currentVelocity.Y = 0f;
            }
        }
    }

    /// <summary>
    /// Eases the size toward MinZoomValue while still or MaxZoomValue while moving, once that state
    /// has lasted its delay. The easing is per call, not per second: moving at size 5 with the
    /// defaults gives 5 + (10 - 5) * 0.05 = 5.25, then 5.4875.
    /// </summary>
    public void ActiveZoom()
    {
        if (_camera == null)
        {
            return;
        }

        float size = _camera.OrthographicSize;
        bool still = Math.Abs(_currentVelocity.X) <= MinBorderToZoomOut.X && Math.Abs(_currentVelocity.Y) <= MinBorderToZoomOut.Y;
        ClockStopwatch mine = still ? _delayStopWatchIn : _delayStopWatchOut;
        ClockStopwatch other = still ? _delayStopWatchOut : _delayStopWatchIn;
        int delay = still ? ZoomDelayIn : ZoomDelayOut;
        if (other.ElapsedMilliseconds > 0)
        {
            other.Reset();
        }

        if (!mine.IsRunning && mine.ElapsedMilliseconds < delay)
        {
            mine.Start();
        }

        if (still ? size <= MinZoomValue : size >= MaxZoomValue)
        {
            return;
        }

        if (mine.ElapsedMilliseconds < delay)
        {
            return;
        }

        // Stopped with its time past the delay, the stopwatch is neither restarted nor waited for
        // on later calls, so zooming goes on until the state changes.
        mine.Stop();
        _camera.OrthographicSize = still
            ? size + ((MinZoomValue - size) * ZoomChangeSpeedIn)
            : size + ((MaxZoomValue - size) * ZoomChangeSpeedOut);
    }

    /// <summary>One camera step of <paramref name="deltaTime"/> seconds toward the target.</summary>
    public void Step(float deltaTime)
    {
        if (!IsHaveTarget)
        {
            return;
        }

        Vector2 target = _target!.WorldPosition;
        float xMove = target.X - _lastTargetPosition.X;
        // With the defaults, a move of 0.2 sets the offset to 3 at once, while a move of 0.05 lets
        // it shrink by 0.5 per second, so 3 takes six seconds to fade.
        if (Math.Abs(xMove) > LookAheadMoveThreshold)
        {
            _lookAheadPos = new Vector2(LookAheadFactor * Math.Sign(xMove), 0f);
        }
        else
        {
            _lookAheadPos = MoveTowards(_lookAheadPos, Vector2.Zero, deltaTime * LookAheadReturnSpeed);
        }

        Vector2 aheadTarget = target + _lookAheadPos;
        // The full name is needed because plain Damping means this component's own property here.
        Vector2 newPosition = Quenk.Engine.Damping.SmoothDamp(Node.WorldPosition, aheadTarget, ref _currentVelocity, Damping, deltaTime);
        // Clamped after smoothing and before zooming, so ActiveZoom sees the speed as the limits
        // left it.
        CheckRestriction(ref newPosition);
        Node.WorldPosition = newPosition;
        if (EnableCameraActiveZoom)
        {
            ActiveZoom();
        }

        // Stored last, since xMove above needs the place of the previous step.
        _lastTargetPosition = target;
    }

    protected override void Update() => Step(Host.DeltaTime);

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        Vector2 d = target - current;
        float length = d.Length();
        // Lands exactly on the target when it is within reach, so a step can't overshoot; the
        // zero-length test keeps the division from giving NaN.
        return length <= maxDelta || length == 0f ? target : current + (d / length * maxDelta);
    }
}

/// <summary>The spectator's free camera: moved by the move axes, zoomed by buttons.</summary>
public sealed class SpectatorCamera2D : Component
{
    private Vector2 _targetPosition;
    private float _targetZoomValue;
    private bool _started;

    public Vector2 SpeedModifier { get; set; } = new(1.25f, 1.25f);

    public float LerpSpeed { get; set; } = 0.05f;

    public float LerpZoom { get; set; } = 0.05f;

    public float StartSize { get; set; } = 25f;

    public float MinSize { get; set; } = 5f;

    public float MaxSize { get; set; } = 25f;

    public float StepSize { get; set; } = 1f;

    public Vector2 MaxPosition { get; set; } = new(50, 50);

    public Vector2 MinPosition { get; set; } = new(-50, -50);

    public float TargetZoomValue => _targetZoomValue;

    public void ZoomIn()
    {
        // Set up first, or a later first Start would overwrite this change with StartSize.
        Start();
        // The limit is tested before the step; with the defaults the goal goes from 25 to 5 in 20
        // calls and then stays.
        if (_targetZoomValue > MinSize)
        {
            _targetZoomValue -= StepSize;
        }
    }

    public void ZoomOut()
    {
        Start();
        if (_targetZoomValue < MaxSize)
        {
            _targetZoomValue += StepSize;
        }
    }

    protected override void Update()
    {
        MatchCamera? camera = Node.GetComponent<MatchCamera>();
        if (camera == null)
        {
            return;
        }

        Start();
        float h = Host.GetAxis("Horizontal");
        float v = Host.GetAxis("Vertical");
        Vector2 p = camera.Position;
        // Only movement further out is blocked at a limit, so a camera standing on or past it can
        // still be steered back.
        if ((h > 0 && p.X < MaxPosition.X) || (h < 0 && p.X > MinPosition.X))
        {
            _targetPosition.X += h * SpeedModifier.X;
        }

        if ((v > 0 && p.Y < MaxPosition.Y) || (v < 0 && p.Y > MinPosition.Y))
        {
            _targetPosition.Y += v * SpeedModifier.Y;
        }

        // Each frame closes a fixed share of the gap: with LerpZoom 0.05, a size of 25 and a goal
        // of 24 give 24.95.
        camera.Position = Vector2.Lerp(p, _targetPosition, LerpSpeed);
        camera.OrthographicSize += (_targetZoomValue - camera.OrthographicSize) * LerpZoom;
    }

    /// <summary>
    /// Takes the camera's present place as the goal so it does not drift on the first frame. With
    /// no camera component the flag stays false, and the next call tries again.
    /// </summary>
    private void Start()
    {
        if (_started)
        {
            return;
        }

        MatchCamera? camera = Node.GetComponent<MatchCamera>();
        if (camera == null)
        {
            return;
        }

        _started = true;
        camera.OrthographicSize = StartSize;
        _targetPosition = camera.Position;
        _targetZoomValue = StartSize;
    }
}
