namespace Orvane.Network.Room.Gameplay;

/// <summary>A world object appeared.</summary>
public sealed class ObjectSpawnEvent : SpawnLayoutEvent<ObjectSpawnEvent>
{
}
