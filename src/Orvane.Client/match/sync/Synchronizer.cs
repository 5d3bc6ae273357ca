using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>
/// Moves a view toward the position predicted from its newest world snapshot. The blend toward the prediction
/// weakens as the snapshot ages; a snapshot older than <see cref="MaxDeltaMs"/> is held rather than
/// extrapolated, and from 350 ms on the view stands still, so a stalled stream flings nothing away.
/// </summary>
public sealed class Synchronizer : Component
{
    public const float MinLerp = 0.0f;
    public const float MaxLerp = 0.35f;
    public const int MinPing = 1;
    public const int MaxPing = 350;
    public const float CountBetweenPing = 349.0f;
    private const int MAX_STORED_STATES = 5;

    private readonly CyclicObjectContainer<ObjectState> _states = new(MAX_STORED_STATES);
    private Vector2 _currentVelocity;
    private float _currentLerp = 0.35f;
    private bool _isFacingRight = true;
    private bool _isGrounded;

    /// <summary>Speed of the newest stored state, world units per second.</summary>
    public Vector2 CurrentVelocity => _currentVelocity;

    /// <summary>Hold the view at the newest snapshot when it is too old (else extrapolate by at most <see cref="MaxDeltaMs"/>).</summary>
    public bool PreventTeleportWhileLosePocket { get; set; } = true;

    /// <summary>Largest snapshot age, in ms, that is extrapolated.</summary>
    public int MaxDeltaMs { get; set; } = 250;

    /// <summary>The blend factor of the current frame.</summary>
    public float CurrentLerp => _currentLerp;

    /// <summary>Mirror the view by the facing flag of the snapshots (character views).</summary>
    public bool IsNeedFlipOnDirection { get; set; }

    public bool IsFacingRight => _isFacingRight;

    public bool IsGrounded
    {
        get => _isGrounded;
        set => _isGrounded = value;
    }

    public CyclicObjectContainer<ObjectState> States => _states;

    /// <summary>Raised with the new facing (true = right) when the view flips.</summary>
    public event Action<bool>? OnCharacterFlipped;

    public ObjectState OnReceiveData(Vector2 position, long timestamp, bool isFacingRight, bool isGrounded) =>
        OnReceiveData(position, Quaternion.Identity, timestamp, isFacingRight, isGrounded);

    /// <summary>Stores a snapshot; returns the state stored, or the current one when the snapshot was dropped.</summary>
    public ObjectState OnReceiveData(Vector2 position, Quaternion rotation, long timestamp, bool isFacingRight, bool isGrounded)
    {
        _isGrounded = isGrounded;
        ObjectState current = _states.Current;
        long delta = timestamp - current.Timestamp;
        if (delta == 0)
        {
            Log.Warning("#Synchronizer# Found deltaMs equals zero in OnReceiveData!", Log.Type.Engine);
            return current;
        }

        Vector2 previous = current.Position;
        ObjectState next = _states.Next;
        next.Position = position;
        next.Rotation = rotation;
        next.Timestamp = timestamp;
        next.Speed = (next.Position - previous) / (delta / 1000f);
        _currentVelocity = next.Speed;
        if (IsNeedFlipOnDirection && isFacingRight != _isFacingRight)
        {
            Flip();
        }

        return next;
    }

    /// <summary>The extrapolated position of <paramref name="state"/> at <paramref name="currentTimestamp"/>; sets the blend of this frame.</summary>
    public Vector2 PredictPosition(ObjectState state, long currentTimestamp)
    {
        long d = currentTimestamp - state.Timestamp;
        float t = Math.Clamp((CountBetweenPing - (d - MinPing)) / CountBetweenPing, 0f, 1f);
        _currentLerp = MinLerp + ((MaxLerp - MinLerp) * t);
        if (Math.Abs((float)d) > MaxDeltaMs)
        {
            if (PreventTeleportWhileLosePocket)
            {
                return state.Position;
            }

            d = MaxDeltaMs;
        }

        float dt = d >= 0 ? d / 1000f : 0.001f;
        return state.Position + (state.Speed * dt);
    }

    /// <summary>Mirrors the view.</summary>
    public void Flip()
    {
        _isFacingRight = !_isFacingRight;
        ViewTransform transform = ViewTransform.Of(Node);
        Vector3 scale = transform.LocalScale;
        transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        OnCharacterFlipped?.Invoke(_isFacingRight);
    }

    /// <summary>One frame of movement toward the prediction at <paramref name="now"/>.</summary>
    public void Step(long now)
    {
        ObjectState s = _states.Current;
        Vector2 p = PredictPosition(s, now);
        Node.LocalPosition = Vector2.Lerp(Node.LocalPosition, p, _currentLerp);
        ViewTransform transform = ViewTransform.Of(Node);
        transform.Rotation = Quaternion.Slerp(transform.Rotation, s.Rotation, _currentLerp);
    }

    protected override void Update() => Step(TimeInfo.GlobalTimestamp);

    /// <summary>One stored snapshot.</summary>
    public sealed class ObjectState
    {
        /// <summary>Ms on the server's global clock.</summary>
        public long Timestamp;

        public Vector2 Position;

        public Quaternion Rotation = Quaternion.Identity;

        /// <summary>World units per second.</summary>
        public Vector2 Speed;
    }
}
