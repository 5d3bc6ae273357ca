namespace Orvane.General.MetaGame;

/// <summary>Counts events toward a player's goals of each kind.</summary>
public interface ITracker<T>
{
    /// <summary>One event of that kind.</summary>
    void Update(T type);

    /// <summary><paramref name="n"/> events of that kind.</summary>
    void Update(T type, int n);

    /// <summary>Stores the progress counted so far.</summary>
    void SaveState();
}
