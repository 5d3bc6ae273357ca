namespace Orvane.Gameplay;

/// <summary>A match world could not be built from its map or configuration; the room gets no world.</summary>
public sealed class WorldBuildException : Exception
{
    public WorldBuildException(string message)
        : base(message)
    {
    }

    public WorldBuildException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
