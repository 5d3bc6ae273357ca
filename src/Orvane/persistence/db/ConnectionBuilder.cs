using MySqlConnector;

namespace Orvane.General.DB;

/// <summary>Turns database settings into a MySqlConnector connection string.</summary>
public static class ConnectionBuilder
{
    /// <summary>The connection string of the four server settings (<paramref name="dataSource"/> a host or host:port).</summary>
    public static string GetMysqlConnection(string dataSource, string user, string password, string initialCatalog) =>
        GetMysqlConnection(DatabaseSettings.FromAddress(dataSource, user, password, initialCatalog));

    /// <summary>
    /// Built by the client library's own builder, so a password holding ";" or "=" is quoted, not split.
    /// User variables are allowed because statements may number rows with one. Never log the result.
    /// </summary>
    public static string GetMysqlConnection(DatabaseSettings settings)
    {
        var builder = new MySqlConnectionStringBuilder
        {
            Server = settings.Host,
            Port = (uint)settings.Port,
            UserID = settings.User,
            Password = settings.Password,
            Database = settings.Catalog,
            AllowUserVariables = true,
            Pooling = true,
            MaximumPoolSize = (uint)Math.Max(1, settings.MaxPoolSize),
            ConnectionTimeout = (uint)Math.Max(1, settings.ConnectTimeoutSeconds),
            DefaultCommandTimeout = (uint)Math.Max(1, settings.CommandTimeoutSeconds),
            CharacterSet = "utf8mb4",
            ConnectionReset = settings.ResetSessionOnOpen,
        };
        return builder.ConnectionString;
    }
}
