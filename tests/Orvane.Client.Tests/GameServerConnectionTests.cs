using Orvane.Client.Tests.Support;

namespace Orvane.Client.Tests;

/// <summary>The connection chain against the game server program itself, started inside the test as the client's "LOC" server starts.</summary>
public sealed class GameServerConnectionTests
{
    [Fact]
    public void The_chain_reaches_authorized_against_the_in_process_game_server()
    {
        using LogCapture log = LogCapture.Begin();
        using var client = new ClientRig(SharedGameServer.Port);

        client.ConnectAndAuthorize();

        Assert.True(client.Hero.Authenticated);
        Assert.True(client.Hero.UserId > 0);
        Assert.True(log.Contains("Auth completed with successful == true"));
        client.Engine.RunSeconds(2.5);
        client.FramesUntil(() => client.TimeSync.EventsTaken > 0, "the server's time-sync events");
        Assert.Equal(string.Empty, string.Join("\n", log.Lines.Where(l => l.Level == Log.Level.Error).Select(l => l.Message)));
    }
}
