namespace Orvane.Gameplay.Physics;

/// <summary>Where on its owner a sensor fixture sits, and the owner of any such sensor.</summary>
public abstract class TriggerOnObject
{
    public enum Location
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 3,
        Bottom = 4,
        Center = 5,
    }

    protected TriggerOnObject(Location location)
    {
        CurrentLocation = location;
    }

    public Location CurrentLocation { get; }

    /// <summary>The owner, whatever its type.</summary>
    public abstract PhysicalObject? OwnerObject { get; }
}

/// <summary>
/// User data of a sensor fixture attached to another object's body (the character's foot sensor, the ball's
/// detection area), so a contact with the sensor leads to its owner and says which sensor it was.
/// </summary>
public sealed class TriggerOnObject<T> : TriggerOnObject
    where T : PhysicalObject
{
    public TriggerOnObject(T? owner, Location location)
        : base(location)
    {
        Owner = owner;
    }

    public T? Owner { get; }

    public override PhysicalObject? OwnerObject => Owner;
}
