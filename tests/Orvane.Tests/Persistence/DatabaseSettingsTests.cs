using Orvane.General.DB;

namespace Orvane.Tests.Persistence;

public sealed class DatabaseSettingsTests
{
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
        Assert.DoesNotContain("secret", settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_file_of_the_scripts_is_read_back()
    {
        string file = Path.Combine(Path.GetTempPath(), "orvane-client-" + Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(file, "# comment\nhost=127.0.0.1\nport=31000\nsocket=/tmp/x.sock\nuser=orvane\npassword=a=b;c\ndatabase=orvane\n");
        try
        {
            DatabaseSettings settings = LocalDatabase.TryRead(file)!;
            Assert.Equal(("127.0.0.1", 31000, "orvane", "a=b;c", "orvane"), (settings.Host, settings.Port, settings.User, settings.Password, settings.Catalog));

            File.WriteAllText(file, "host=127.0.0.1\nport=x\n");
            Assert.Null(LocalDatabase.TryRead(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
