/*
 * Starts the server as a separate process and judges it from outside: by the lines it prints, its
 * exit code, the answers a GameClient gets over UDP and the rows it leaves in the database. The
 * fixture supplies a working database; tests that need it missing point the server at a local port
 * where nothing listens. Startup runs alongside the test, so a test waits for the server's line
 * about the database before it goes on.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Orvane.General.DB;
using Orvane.Network.Lobby;
using Orvane.Server.Tests.Support;

namespace Orvane.Server.Tests;

/// <summary>What the server program says and does at start: its database, its status row, its ports.</summary>
public sealed class StartupTests : IClassFixture<ServerDatabase>
{
    private readonly ServerDatabase _fixture;

    public StartupTests(ServerDatabase fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void A_server_says_that_its_database_answers_and_its_first_status_report_is_written()
    {
        // An old date makes the server's own report recognisable: a year after 2000 can come only
        // from a later write.
        _fixture.Database.Execute("UPDATE STATUS_REPORT SET LAST_REPORT_DATETIME = '2000-01-01 00:00:00'");
        DatabaseSettings database = _fixture.Database.Settings;
        using var server = new ServerProcess(database);

        Assert.NotNull(server.WaitLine(l => l.Contains("Database " + database.Host + ":" + database.Port + " answers"), TimeSpan.FromSeconds(20)));
        // Polled, because the report is written on the server's own time and may come after the
        // line about the database.
        Wait.Until(() => Convert.ToDateTime(_fixture.Database.Scalar("SELECT LAST_REPORT_DATETIME FROM STATUS_REPORT LIMIT 1"), CultureInfo.InvariantCulture).Year > 2000, "the first status report");
        Assert.DoesNotContain(server.Lines, l => l.Contains("Fail on report status."));
    }

    [Fact]
    public void A_server_whose_database_does_not_answer_says_so_and_answers_registration_and_login_with_a_failure()
    {
        // Port 0 lets the system pick a free port. The listener is then stopped, so the number is
        // known but nothing answers on it.
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // The short connect timeout lets a failed attempt end well inside the 20 second waits
        // below.
        var down = new DatabaseSettings { Host = "127.0.0.1", Port = port, User = "nobody", Password = "none", Catalog = "none", ConnectTimeoutSeconds = 2 };
        using var server = new ServerProcess(down);
        Assert.NotNull(server.WaitLine(l => l.Contains("Database 127.0.0.1:" + port + " does not answer"), TimeSpan.FromSeconds(20)));

        using GameClient client = new();
        client.Connect(server.UdpPort);
        client.Authorize();
        client.Register("nobody_here");
        // The client could connect and authorize, so the server serves its UDP port without a
        // database; only the operations that need one report failure.
        Assert.Equal((byte)RegistrationResult.SomethingWentWront, client.WaitEvent<RegistrationCallback>(timeout: TimeSpan.FromSeconds(20)).Result.Value);
        client.Login(new string('A', 64));
        Assert.Equal((byte)LoginResult.Failed, client.WaitEvent<LoginCallbackEvent>(timeout: TimeSpan.FromSeconds(20)).Result.Value);
    }

    [Fact]
    public void A_server_started_before_its_database_answers_serves_once_it_does_and_pays_the_first_gift()
    {
        DatabaseSettings real = _fixture.Database.Settings;
        // Nothing listens on this port until the forwarder opens it further down. The other
        // settings are the real ones, so the server reaches the fixture's database without being
        // restarted.
        int port = TcpForward.FreePort();
        var later = new DatabaseSettings { Host = "127.0.0.1", Port = port, User = real.User, Password = real.Password, Catalog = real.Catalog, ConnectTimeoutSeconds = 2 };
        using var server = new ServerProcess(later);
        Assert.NotNull(server.WaitLine(l => l.Contains("Database 127.0.0.1:" + port + " does not answer"), TimeSpan.FromSeconds(20)));

        using GameClient early = new();
        early.Connect(server.UdpPort);
        early.Authorize();
        early.Register("early" + _fixture.Suffix);
        // Confirms that the outage is real for clients before the database is brought up.
        Assert.Equal((byte)RegistrationResult.SomethingWentWront, early.WaitEvent<RegistrationCallback>(timeout: TimeSpan.FromSeconds(20)).Result.Value);

        // The database comes up on the port the server was given: the server asks again by itself, on its timer, and
        // says so. The line ends the wait; the limit only stops a hang.
        using TcpForward up = TcpForward.Open(port, real.Host, real.Port);
        Assert.NotNull(server.WaitLine(l => l.Contains("Database 127.0.0.1:" + port + " answers (after "), TimeSpan.FromMinutes(2)));

        // A new player's first gift then pays day 0 of the calendar the lobby read once the database answered.
        using GameClient player = new();
        player.Connect(server.UdpPort);
        player.Authorize();
        // The suffix comes from the fixture, and the prefix differs from the early client's, so
        // the two registrations do not share a name.
        string nickname = "later" + _fixture.Suffix;
        string key = player.RegisterForKey(nickname);
        player.Login(key);
        Assert.Equal((byte)LoginResult.Succes, player.WaitEvent<LoginCallbackEvent>().Result.Value);
        player.Send(new OnPlayerGiftTryOpenRequest());
        byte opened = player.WaitEvent<DailyGiftOpenResultEvent>(timeout: TimeSpan.FromSeconds(20)).Result.Value;
        // On failure the message carries the gift's result and the server's output, since the
        // cause lies in the other process.
        Assert.True(opened == (byte)DailyGiftOpenResult.Successful, "the gift answered " + (DailyGiftOpenResult)opened + ":\n" + string.Join(Environment.NewLine, server.Lines));
        long id = Convert.ToInt64(_fixture.Database.Scalar("SELECT ID FROM Players WHERE NICKNAME = @n", new SqlParam("n", nickname)), CultureInfo.InvariantCulture);
        // Looks past the answer to the stored effect: the gift must have left character 0 unlocked
        // for this player.
        Assert.Equal(1L, Convert.ToInt64(_fixture.Database.Scalar("SELECT UNLOCKED FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 0", new SqlParam("id", id)), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_server_that_cannot_bind_its_port_says_why_and_exits_non_zero()
    {
        // Unlike the closed listener above, this socket is held open until the test ends, so the
        // server's own bind to the port has to fail.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        string runFolder = Path.Combine(Path.GetTempPath(), "orvane-server-runs", Guid.NewGuid().ToString("N"));
        try
        {
            (int? exitCode, List<string> lines) = ServerProcess.RunToExit(
                new[] { "--udp-port", port.ToString(CultureInfo.InvariantCulture), "--tcp-port", "0", "--bind", "127.0.0.1", "--run-folder", runFolder },
                TimeSpan.FromSeconds(30));

            // The pattern also rejects null, so a run without an exit code fails here as well.
            Assert.True(exitCode is > 0, "exit code " + exitCode + ": " + string.Join(Environment.NewLine, lines));
            Assert.Contains(lines, l => l.Contains("cannot listen on UDP " + port));
        }
        finally
        {
            // The server may exit before it creates the folder, and deleting a missing directory
            // would throw and hide the test's own result.
            if (Directory.Exists(runFolder))
            {
                Directory.Delete(runFolder, true);
            }
        }
    }
}
