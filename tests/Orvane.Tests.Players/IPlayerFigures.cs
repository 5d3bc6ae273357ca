namespace Orvane.Tests.Players;

/// <summary>What a simulated player measures, in milliseconds.</summary>
public enum PlayerFigure
{
    /// <summary>From starting to connect to being connected.</summary>
    Connect,

    /// <summary>From sending the login to its answer.</summary>
    Login,

    /// <summary>From asking to open the daily gift to its answer.</summary>
    Gift,

    /// <summary>From asking for a room to being told one was found.</summary>
    FindRoom,

    /// <summary>Between two world snapshots of one match.</summary>
    SnapshotInterval,
}

/// <summary>
/// Where simulated players put their figures when many share them (a load run's histograms); called from the
/// players' driver threads, so it must take figures from several threads at once.
/// </summary>
public interface IPlayerFigures
{
    void Add(PlayerFigure figure, double ms);
}
