using System.Globalization;
using Orvane.Client.Gameplay.ObjectSpawner;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>A map object whose look follows a state the room sends (stun walls, teleports, boxes).</summary>
public abstract class StatefulView : BaseDynamicObject
{
    private IDisposable? _observer;

    public ViewAnimator? Animator { get; private set; }

    protected override void OnCreate() => Animator = Node.GetComponent<ViewAnimator>() ?? Node.AddComponent<ViewAnimator>();

    /// <summary>Starts following the room's state changes (the spawner calls it once the view has its id).</summary>
    public void Listen(IRoomLink link) => _observer ??= link.Observe<ObjectStateChangeEvent>(OnStateChange);

    protected virtual void OnStateChange(ObjectStateChangeEvent e)
    {
        if (e.ObjectId.Value == ObjectId)
        {
            Animator!.SetInteger("State", e.State.Value);
        }
    }

    protected override void OnDestroy()
    {
        _observer?.Dispose();
        _observer = null;
    }

    protected bool EnoughArgs(string[] args, int needed)
    {
        if (args.Length < needed)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Incorrect args! Objectid: {0}", ObjectId));
            return false;
        }

        return true;
    }
}

/// <summary>A teleport mark: its state, whether it is the enter point, and its angle.</summary>
public sealed class Teleporter : StatefulView, IInitWithArgs<string>
{
    public float InitialAngleInDeg { get; set; }

    public bool IsEnterPoint { get; private set; }

    public float AngleDeg => ViewTransform.Of(Node).AngleZ;

    public void Init(string[] args)
    {
        if (!EnoughArgs(args, 3))
        {
            return;
        }

        Animator!.SetInteger("State", byte.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte s) ? s : 0);
        IsEnterPoint = int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int enter) && enter != 0;
        float angle = 0f;
        if (args.Length > 3 && !float.TryParse(args[3], NumberStyles.Float, CultureInfo.CurrentCulture, out angle) &&
            !float.TryParse(args[3], NumberStyles.Float, CultureInfo.InvariantCulture, out angle))
        {
            angle = 0f;
        }

        ViewTransform.Of(Node).AngleZ = InitialAngleInDeg + (angle * 57.29578f);
    }
}

/// <summary>A stun wall: its state from the spawn and then from state changes.</summary>
public sealed class StunWall : StatefulView, IInitWithArgs<string>
{
    public void Init(string[] args)
    {
        if (EnoughArgs(args, 2))
        {
            Animator!.SetInteger("State", byte.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte s) ? s : 0);
        }
    }
}

/// <summary>A box that charges, fires and reloads.</summary>
public sealed class ThrowableBox : StatefulView
{
    protected override void OnStateChange(ObjectStateChangeEvent e)
    {
        if (e.ObjectId.Value != ObjectId)
        {
            return;
        }

        string? what = e.State.Value switch { 1 => " Charged", 0 => " Ready", 2 => " Reloading", _ => null };
        if (what != null)
        {
            Log.Info("TB: " + ObjectId + what);
            Animator!.SetInteger("State", e.State.Value);
        }
    }
}

/// <summary>A goal: the team that owns it; the goal of team 1 is mirrored.</summary>
public sealed class Goal : BaseDynamicObject, IInitWithArgs<string>
{
    public byte TeamOwnerId { get; private set; }

    /// <summary>Raised when the spawn arguments named the owning team (the view takes its colour).</summary>
    public event Action<byte>? OwnerSet;

    public void Init(string[] args)
    {
        if (args.Length == 0)
        {
            return;
        }

        TeamOwnerId = byte.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte t) ? t : (byte)0;
        if (TeamOwnerId == 1)
        {
            ViewTransform transform = ViewTransform.Of(Node);
            System.Numerics.Vector3 s = transform.LocalScale;
            transform.LocalScale = new System.Numerics.Vector3(-s.X, s.Y, s.Z);
        }

        OwnerSet?.Invoke(TeamOwnerId);
    }
}

/// <summary>The holder of a goal: mirrored by its first argument, following the goal named by its second.</summary>
public sealed class GoalHolder : BaseDynamicObject, IInitWithArgs<string>
{
    public ViewTransform? HolderSprite { get; set; }

    public void Init(string[] args)
    {
        if (args.Length == 0)
        {
            return;
        }

        if (bool.TryParse(args[0], out bool mirror) && mirror && HolderSprite != null)
        {
            System.Numerics.Vector3 s = HolderSprite.LocalScale;
            HolderSprite.LocalScale = new System.Numerics.Vector3(-s.X, s.Y, s.Z);
        }

        if (args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int goalId) &&
            GameManager.Instance?.WorldObjectManager is { } spawner && spawner.SpawnedObjects.TryGetValue(goalId, out Node? goal))
        {
            FollowTarget follow = Node.GetComponent<FollowTarget>() ?? Node.AddComponent<FollowTarget>();
            follow.Target = goal;
        }
    }
}
