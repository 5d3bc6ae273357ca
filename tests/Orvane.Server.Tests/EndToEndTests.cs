using System.Globalization;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Server.Tests.Support;

namespace Orvane.Server.Tests;

/// <summary>The real server program with the real database, reached by real clients of the client network layer.</summary>
public sealed class EndToEndTests : IClassFixture<ServerDatabase>
{
    private readonly ServerDatabase _fixture;

    public EndToEndTests(ServerDatabase fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void A_player_registers_logs_in_and_after_a_restart_logs_in_again_to_the_same_balance()
    {
        string nickname = "e2e" + _fixture.Suffix;
        string key;
        long soft;
        string runFolder = Path.Combine(Path.GetTempPath(), "orvane-server-runs", Guid.NewGuid().ToString("N"));
        using (var server = new ServerProcess(_fixture.Database.Settings, runFolder: runFolder))
        using (var client = new GameClient())
        {
            client.Connect(server.UdpPort);
            client.Authorize();
            client.Register(nickname);
            RegistrationCallback registered = client.WaitEvent<RegistrationCallback>();
            Assert.Equal((byte)RegistrationResult.Succes, registered.Result.Value);
            key = registered.SecretKey.Value!;
            client.Login(key, nickname);
            Assert.Equal((byte)LoginResult.Succes, client.WaitEvent<LoginCallbackEvent>().Result.Value);
            soft = client.Balance(MoneyType.Soft);
            Assert.True(soft > 0);
        }

        using var restarted = new ServerProcess(_fixture.Database.Settings, runFolder: runFolder);
        using var first = new GameClient();
        using var second = new GameClient();
        first.Connect(restarted.UdpPort);
        first.Authorize("first");
        first.Login(key, nickname);
        LoginCallbackEvent again = first.WaitEvent<LoginCallbackEvent>();
        Assert.Equal((byte)LoginResult.Succes, again.Result.Value);
        Assert.Equal(2, again.SessionNumber.Value);
        Assert.Equal(soft, first.Balance(MoneyType.Soft));

        second.Connect(restarted.UdpPort);
        second.Authorize("second");
        second.Login(key, nickname);
        Assert.Equal((byte)LoginResult.Succes, second.WaitEvent<LoginCallbackEvent>().Result.Value);
        Wait.Until(() => !first.IsConnected, "the first session to end", first.Pump);
        Assert.Contains(first.Events, e => e is KickOutEvent);
        Assert.Equal(soft, second.Balance(MoneyType.Soft));
        string[] logs = Directory.GetFiles(Path.Combine(runFolder, "logs"));
        Assert.Equal(2, logs.Length);
        Assert.DoesNotContain(logs, l => File.ReadAllText(l).Contains(key, StringComparison.Ordinal));
        Assert.DoesNotContain(logs, l => File.ReadAllText(l).Contains(_fixture.Database.Settings.Password, StringComparison.Ordinal));
        Directory.Delete(runFolder, true);
    }

    [Fact]
    public void Sigterm_while_players_register_loses_no_answered_registration()
    {
        const int CLIENTS = 20;
        using var server = new ServerProcess(_fixture.Database.Settings);
        var clients = new List<GameClient>();
        try
        {
            for (int i = 0; i < CLIENTS; i++)
            {
                var client = new GameClient();
                clients.Add(client);
                client.Connect(server.UdpPort);
                client.Authorize("sig" + i);
            }

            for (int i = 0; i < CLIENTS; i++)
            {
                clients[i].Register("sig" + i + _fixture.Suffix);
            }

            // The stop lands once the first registration is answered, while the others are still under way; a fixed
            // pause instead found none answered yet on a loaded machine.
            Assert.True(Poll.Until(() => clients.Any(c => c.Events.OfType<RegistrationCallback>().Any()), null, () => clients.ForEach(c => c.Pump())),
                "no registration was answered");
            server.Terminate();
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server did not exit");
            Poll.Until(() => clients.All(c => !c.IsConnected), TimeSpan.FromSeconds(10), () => clients.ForEach(c => c.Pump()));

            List<string> keys = clients.SelectMany(c => c.Events.OfType<RegistrationCallback>())
                .Where(r => r.Result.Value == (byte)RegistrationResult.Succes).Select(r => r.SecretKey.Value!).ToList();
            Assert.NotEmpty(keys);
            foreach (string key in keys)
            {
                object? id = _fixture.Database.Scalar("SELECT ID FROM Players WHERE SECRET_KEY = @k", new SqlParam("k", PlayerParamExtension.HashAccountKey(key)));
                Assert.NotNull(id);
                Assert.Equal(2L, Convert.ToInt64(_fixture.Database.Scalar("SELECT COUNT(*) FROM PLAYERS_WALLET WHERE ID = @id", new SqlParam("id", id)), CultureInfo.InvariantCulture));
            }

            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

}
