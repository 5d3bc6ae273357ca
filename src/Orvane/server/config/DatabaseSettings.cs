namespace Orvane.Server;

/// <summary>Where the database is and how to sign in to it. The password is never logged.</summary>
public sealed record DatabaseSettings(string? Ip, string? User, string? Password, string? Catalog)
{
    /// <summary>Nothing loaded yet.</summary>
    public static readonly DatabaseSettings None = new(null, null, null, null);

    /// <summary>The host and the catalog are known.</summary>
    public bool IsComplete => !string.IsNullOrEmpty(Ip) && !string.IsNullOrEmpty(Catalog);

    /// <summary>Keeps the password out of every printed form of the record.</summary>
    public override string ToString() => "ip = " + Ip + "; user = " + User + "; catalog = " + Catalog;
}
