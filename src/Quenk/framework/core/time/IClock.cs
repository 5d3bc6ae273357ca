namespace Quenk;

/// <summary>A source of local time in milliseconds since the Unix epoch.</summary>
public interface IClock
{
    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, fraction cut off.</summary>
    long LocalTimestamp { get; }
}
