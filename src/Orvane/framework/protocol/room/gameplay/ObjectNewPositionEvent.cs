namespace Orvane.Network.Room.Gameplay;

/// <summary>Moves an object; sent with its arguments empty, and decoded by every receiver as an <see cref="ObjectSpawnEvent"/>.</summary>
public sealed class ObjectNewPositionEvent : SpawnLayoutEvent<ObjectNewPositionEvent>
{
}
