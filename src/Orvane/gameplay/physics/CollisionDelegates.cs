using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Orvane.Gameplay.Units;

/// <summary>A begin- or end-of-contact handler; the first object is always the one of the first registered category.</summary>
public delegate void CollisionDelegate(object a, object b, Contact c);

/// <summary>A contact-filter handler for one pair of categories.</summary>
public delegate bool ShouldCollideDelegate(object a, object b);

/// <summary>A contact handler and whether the engine's fixture order must be swapped for it.</summary>
public readonly record struct CollisionDelegateInfo(CollisionDelegate CollisionDelegate, bool NeedFlipArgs);

/// <summary>A filter handler and whether the engine's fixture order must be swapped for it.</summary>
public readonly record struct ShouldCollideDelegateInfo(ShouldCollideDelegate ShouldCollideDelegate, bool NeedFlipArgs);
