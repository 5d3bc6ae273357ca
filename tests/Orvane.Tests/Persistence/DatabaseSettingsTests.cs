/*
 * Checks how DatabaseSettings are made and copied: parsed from an address, read from a settings
 * file by LocalDatabase, and derived through the With builders. The builder test uses reflection
 * to visit each writable public property, so a newly added setting is checked without editing the
 * loop. It starts from settings that all differ from their defaults, because a value lost in
 * copying would otherwise look unchanged.
 */
using System.Reflection;
using Orvane.General.DB;

namespace Orvane.Tests.Persistence;

public sealed class DatabaseSettingsTests
{
    /// <summary>
    /// Surrounding spaces are trimmed. Text after a colon is a port only if it is a valid number up
    /// to 65535; otherwise the whole text stays the host with port 3306. The several colons of
    /// "::1" are likewise kept as host.
    /// </summary>
    [Theory]
    [InlineData("db.example.org", "db.example.org", 3306)]
    [InlineData(" 127.0.0.1:38153 ", "127.0.0.1", 38153)]
    [InlineData("::1", "::1", 3306)]
    [InlineData("host:notaport", "host:notaport", 3306)]
    [InlineData("host:70000", "host:70000", 3306)]
    public void A_server_address_may_carry_its_port(string address, string host, int port)
    {
        DatabaseSettings settings = DatabaseSettings.FromAddress(address, "u", "secret", "orvane");

        Assert.Equal((host, port), (settings.Host, settings.Port));
        // The password must not show up when settings are printed, for example in a log line.
        Assert.DoesNotContain("secret", settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_file_of_the_scripts_is_read_back()
    {
        string file = Path.Combine(Path.GetTempPath(), "orvane-client-" + Guid.NewGuid().ToString("N") + ".conf");
        // The password holds both "=" and ";", so a line may be split only at its first "=". The
        // comment and the socket entry must not stop the reading.
        File.WriteAllText(file, "# comment\nhost=127.0.0.1\nport=31000\nsocket=/tmp/x.sock\nuser=orvane\npassword=a=b;c\ndatabase=orvane\n");
        try
        {
            DatabaseSettings settings = LocalDatabase.TryRead(file)!;
            Assert.Equal(("127.0.0.1", 31000, "orvane", "a=b;c", "orvane"), (settings.Host, settings.Port, settings.User, settings.Password, settings.Catalog));

            File.WriteAllText(file, "host=127.0.0.1\nport=x\n");
            // An unusable file, here with a port that is no number and no user or password, gives
            // null rather than an exception.
            Assert.Null(LocalDatabase.TryRead(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Each row names a builder and the only properties it may change; a builder that gains a
    /// setting needs its row extended.
    /// </summary>
    [Theory]
    [InlineData(nameof(DatabaseSettings.WithCatalog), new[] { nameof(DatabaseSettings.Catalog) })]
    [InlineData(nameof(DatabaseSettings.WithTimeouts), new[] { nameof(DatabaseSettings.ConnectTimeoutSeconds), nameof(DatabaseSettings.CommandTimeoutSeconds) })]
    [InlineData(nameof(DatabaseSettings.WithSessionReset), new[] { nameof(DatabaseSettings.ResetSessionOnOpen) })]
    [InlineData(nameof(DatabaseSettings.WithMaxWaitingStatements), new[] { nameof(DatabaseSettings.MaxWaitingStatements) })]
    public void A_builder_changes_its_own_settings_and_keeps_every_other(string builder, string[] changed)
    {
        DatabaseSettings original = NoneAtItsDefault();

        // The arguments differ from what NoneAtItsDefault assigns, and the flag is inverted, so a
        // listed setting must visibly change.
        DatabaseSettings built = builder switch
        {
            nameof(DatabaseSettings.WithCatalog) => original.WithCatalog("other"),
            nameof(DatabaseSettings.WithTimeouts) => original.WithTimeouts(77, 78),
            nameof(DatabaseSettings.WithSessionReset) => original.WithSessionReset(!original.ResetSessionOnOpen),
            nameof(DatabaseSettings.WithMaxWaitingStatements) => original.WithMaxWaitingStatements(79),
            _ => throw new ArgumentOutOfRangeException(nameof(builder)),
        };

        foreach (PropertyInfo setting in Settings())
        {
            object? before = setting.GetValue(original);
            object? after = setting.GetValue(built);
            // Listed settings must differ and the others must match. This also catches a builder
            // that alters the original and returns it, since before and after would then be equal.
            if (changed.Contains(setting.Name))
            {
                Assert.NotEqual(before, after);
            }
            else
            {
                // Assert.True is used for its message, which names the builder and the lost
                // setting.
                Assert.True(Equals(before, after), builder + " lost " + setting.Name + ": " + before + " became " + after);
            }
        }
    }

    // Every setting a value of its own that no default has, so a builder that forgets one shows it.
    private static DatabaseSettings NoneAtItsDefault()
    {
        var settings = new DatabaseSettings();
        var defaults = new DatabaseSettings();
        int n = 0;
        foreach (PropertyInfo setting in Settings())
        {
            n++;
            // The third property would get "s3" or 1003 by its type. A bool has just two values,
            // so it takes the opposite of its default. An unknown type throws, so that a new kind
            // of setting cannot go untested.
            object value = setting.PropertyType switch
            {
                Type t when t == typeof(string) => "s" + n,
                Type t when t == typeof(int) => 1000 + n,
                Type t when t == typeof(bool) => !(bool)setting.GetValue(defaults)!,
                _ => throw new InvalidOperationException("no test value for a setting of type " + setting.PropertyType),
            };
            setting.SetValue(settings, value);
        }

        return settings;
    }

    /// <summary>
    /// Properties without a setter are left out, because NoneAtItsDefault has to assign each one
    /// returned.
    /// </summary>
    private static IEnumerable<PropertyInfo> Settings() =>
        typeof(DatabaseSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite);
}
