using System.Numerics;

namespace Quenk.Engine;

/// <summary>Keeps its node at a target node's position plus an offset, at once or smoothly damped.</summary>
public sealed class FollowTarget : Component
{
    private Vector2 _velocity;

    public Node? Target { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>Seconds to catch up; 0 follows exactly.</summary>
    public float SmoothTime { get; set; }

    protected internal override void Update()
    {
        if (Target == null || Target.IsDestroyed)
        {
            return;
        }

        Vector2 goal = Target.WorldPosition + Offset;
        Node.WorldPosition = SmoothTime <= 0f
            ? goal
            : Damping.SmoothDamp(Node.WorldPosition, goal, ref _velocity, SmoothTime, Host.DeltaTime);
    }
}
