namespace Orvane.Server;

/// <summary>Something that reports the server's state somewhere.</summary>
public interface IReporter
{
    void Report();

    /// <summary>Ends the periodic reports.</summary>
    void Stop();
}
