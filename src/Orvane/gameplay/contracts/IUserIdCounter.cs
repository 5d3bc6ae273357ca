namespace Orvane.Gameplay.Contracts;

/// <summary>The server's user-id source: every read returns a new id, so ids never repeat within a run.</summary>
public interface IUserIdCounter
{
    /// <summary>Adds one and returns the new value.</summary>
    int IdCounter { get; }
}
