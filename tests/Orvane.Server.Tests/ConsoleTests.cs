using System.Globalization;
using Orvane.Server.Tests.Support;

namespace Orvane.Server.Tests;

public sealed class ConsoleTests
{
    private static readonly string[] HELP =
    {
        string.Empty,
        "[Command]            [Info]                                                                          ",
        "online               Show online in each context (or input: o).                                      ",
        "ctrl + c             Stop server (or input: stop).                                                   ",
        "rc                   Count of room contexts.                                                         ",
        "time                 Show current server time.                                                       ",
        "roominfo             Show info for selected room (or input: ri <id>). Full: roominfo <id>            ",
        "roomlist             Show all room list (or input: rl).                                              ",
        "bot add              Add bot to team in room. Full: bot add <count> <team_id> <room_id>              ",
        "bot remove           Remove bot from team in room. Full: bot remove <bot_id> <team_id> <room_id>     ",
        "test -r -m           Run test room mode. Full: test -r <count> -m <id> <type> <ability_1> <ability_2>",
        "collect garbage      Run garbage collector for 0, 1, 2 generations.                                  ",
    };

    [Fact]
    public void Every_console_command_prints_its_exact_lines_between_the_frames()
    {
        using var server = new ServerProcess();
        using GameClient client = new();
        client.Connect(server.UdpPort);
        client.Authorize();

        var table = new (string Command, string[] Lines)[]
        {
            ("help", HELP),
            ("online", new[] { "AuthContext: 0", "LobbyContext: 1", "Total: 1" }),
            ("o", new[] { "AuthContext: 0", "LobbyContext: 1", "Total: 1" }),
            ("rc", new[] { "Rooms count 0" }),
            ("roomcount", new[] { "Rooms count 0" }),
            ("rl", new[] { "> Rooms: 0" }),
            ("roomlist", new[] { "> Rooms: 0" }),
            ("collect garbage", Array.Empty<string>()),
            ("Help", Array.Empty<string>()),
            ("help ", Array.Empty<string>()),
            ("ROOMLIST", Array.Empty<string>()),
            ("roominfo", Array.Empty<string>()),
            ("bot add", Array.Empty<string>()),
            ("ctrl + c", Array.Empty<string>()),
            ("test -r -m", Array.Empty<string>()),
        };

        foreach ((string command, string[] lines) in table)
        {
            Assert.Equal(lines, server.RunCommand(command));
        }

        string time = Assert.Single(server.RunCommand("time"));
        Assert.True(DateTime.TryParse(time, CultureInfo.CurrentCulture, out _), time);
    }

    [Fact]
    public void Stop_ends_the_pools_inside_the_frame_and_the_console_still_answers()
    {
        using var server = new ServerProcess();

        List<string> stop = server.RunCommand("stop");

        Assert.Equal("ServerApplication Stop", stop[0]);
        Assert.All(stop.Skip(1), l => Assert.Matches("^#Thread, .+ terminated$", l));
        Assert.Single(server.RunCommand("time"));
        Assert.False(server.HasExited);
    }

    [Fact]
    public void With_its_input_closed_the_server_goes_on_serving()
    {
        using var server = new ServerProcess();

        server.CloseInput();
        Assert.NotNull(server.WaitLine(l => l.StartsWith("Console input ended", StringComparison.Ordinal)));
        using GameClient client = new();
        client.Connect(server.UdpPort);

        Assert.True(client.Authorize() > 0);
        Assert.False(server.HasExited);
    }

    [Fact]
    public void Sigterm_stops_the_server_cleanly_telling_its_clients()
    {
        using var server = new ServerProcess();
        using GameClient client = new();
        client.Connect(server.UdpPort);
        client.Authorize();

        server.Terminate();

        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(20)), "the server did not exit");
        Assert.Equal(0, server.ExitCode);
        Wait.Until(() => !client.IsConnected, "the client to be disconnected", client.Pump);
        string log = File.ReadAllText(Path.Combine(server.RunFolder, "logs", "log.txt"));
        Assert.Contains("Server stopped.", log);
        Assert.Contains("ServerApplication Stop", log);
    }
}
