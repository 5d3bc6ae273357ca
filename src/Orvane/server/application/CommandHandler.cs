/*
 * Answers the operator's console lines through the log: HandleCommand matches the text, runs the
 * matching helper and frames its output. Counts and room lists are asked from the application's
 * ContextStorage at each command, so the handler can be made before the contexts exist and then
 * reports no rooms. Stopping and garbage collection act on the whole process. A command runs on
 * the caller's thread, which waits for it to finish.
 */
using System.Globalization;
using System.Text;
using Quenk;
using Quenk.Server.Context;

namespace Orvane.Server;

/// <summary>The operator's console commands of the standalone server. A line is a command only when it equals one exactly.</summary>
public sealed class CommandHandler
{
    private const string FRAME = "#############";
    /// <summary>
    /// Negative widths align left and pad on the right: "rc" gets 18 spaces, so the second column
    /// starts at the same place in each row.
    /// </summary>
    private const string HELP_ROW = "{0, -20} {1, -80}";

    /// <summary>The test-room command; no command starts a test yet, the patterns are kept for it.</summary>
    public const string TEST_ROOM_PATTERN_SHORT = @"^test -r (\d+) -m (\d+) (\w+)$";
    /// <summary>
    /// Takes two more numbers than the short pattern. Both are anchored, so no line matches both:
    /// "test -r 2 -m 5 DMS 1 3" fits only this one, and without "1 3" only the short one.
    /// </summary>
    public const string TEST_ROOM_PATTERN_FULL = @"^test -r (\d+) -m (\d+) (\w+) (\d+) (\d+)$";

    /// <summary>
    /// HelpText prints the rows in this order, the heading first; a new command needs its row here
    /// and its case in HandleCommand.
    /// </summary>
    private static readonly string[,] _help =
    {
        { "[Command]", "[Info]" },
        { "online", "Show online in each context (or input: o)." },
        { "ctrl + c", "Stop server (or input: stop)." },
        { "rc", "Count of room contexts." },
        { "time", "Show current server time." },
        { "roominfo", "Show info for selected room (or input: ri <id>). Full: roominfo <id>" },
        { "roomlist", "Show all room list (or input: rl)." },
        { "bot add", "Add bot to team in room. Full: bot add <count> <team_id> <room_id>" },
        { "bot remove", "Remove bot from team in room. Full: bot remove <bot_id> <team_id> <room_id>" },
        { "test -r -m", "Run test room mode. Full: test -r <count> -m <id> <type> <ability_1> <ability_2>" },
        { "collect garbage", "Run garbage collector for 0, 1, 2 generations." },
    };

    /// <summary>
    /// Kept instead of its ContextStorage, which is still null when ServerApplication.Start makes
    /// this handler.
    /// </summary>
    private readonly ServerApplication _serverApplication;

    public CommandHandler(ServerApplication serverApplication)
    {
        _serverApplication = serverApplication;
    }

    /// <summary>Round-type abbreviations of the test command's type argument.</summary>
    public static IReadOnlyDictionary<string, byte> RoundTypeAbbreviations { get; } = new Dictionary<string, byte>
    {
        ["UND"] = 0,
        ["DMS"] = 1,
        ["DMM"] = 2,
    };

    /// <summary>Runs one console line between two frame lines.</summary>
    public void HandleCommand(string command)
    {
        Log.Info(FRAME);
        // A command that throws is logged and goes no further, so the closing frame still appears
        // and the caller can pass the next line.
        try
        {
            // Case and spaces count: "Online" or "rc " matches no case and leaves just the two
            // frame lines.
            switch (command)
            {
                case "help":
                    Log.Info(HelpText());
                    break;
                case "online":
                case "o":
                    GetOnline();
                    break;
                case "stop":
                    // Returns after ending the worker pools and timers and a 200 ms pause, so the
                    // closing frame is still logged; the listeners are closed by Shutdown, not by
                    // this.
                    ServerApplication.Stop();
                    break;
                case "rc":
                case "roomcount":
                    Log.Info($"Rooms count {Rooms().Count}");
                    break;
                case "time":
                    // Local time of the machine, in the invariant culture so that the format does
                    // not depend on its regional settings.
                    Log.Info(DateTime.Now.ToString(CultureInfo.InvariantCulture));
                    break;
                case "roomlist":
                case "rl":
                    ListRooms();
                    break;
                case "collect garbage":
                    CollectGarbage();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }

        Log.Info(FRAME);
    }

    /// <summary>One line per context class with its peers, then the total.</summary>
    public void GetOnline()
    {
        // Before the context storage exists an empty model stands in, so the command still prints
        // its total line.
        OnlineCounter.Model online = _serverApplication.ContextStorage?.GetOnline() ?? new OnlineCounter.Model();
        foreach (KeyValuePair<string, int> pair in online.Context)
        {
            Log.Info($"{pair.Key}: {pair.Value}");
        }

        Log.Info($"Total: {online.Total}");
    }

    /// <summary>Stops the application; no command calls it.</summary>
    public void StopServer() => ServerApplication.Stop();

    private static string HelpText()
    {
        var text = new StringBuilder();
        for (int row = 0; row < _help.GetLength(0); row++)
        {
            // The line break comes before each row, so the heading starts on a line of its own and
            // the table goes out as one log entry.
            text.Append(Environment.NewLine).Append(Log.Format(HELP_ROW, _help[row, 0], _help[row, 1]));
        }

        return text.ToString();
    }

    /// <summary>
    /// An empty list before the storage exists, so "rc" shows 0 and the room list has no rows.
    /// </summary>
    private List<IListedRoom> Rooms() => _serverApplication.ContextStorage?.GetContextsOf<IListedRoom>() ?? new List<IListedRoom>();

    private void ListRooms()
    {
        List<IListedRoom> rooms = Rooms();
        Log.Info($"> Rooms: {rooms.Count}");
        foreach (IListedRoom room in rooms)
        {
            Log.Info($"Id:[{room.Id}] WorldState:[{(room.WorldStateName ?? "null")}] Players:[{room.PeersAmount}], Bots:[{room.BotsCount}]");
        }
    }

    private static void CollectGarbage()
    {
        // Collecting a generation includes the younger ones, so the last pass, for generation 2,
        // covers them all.
        for (int generation = 0; generation <= 2; generation++)
        {
            GC.Collect(generation);
        }

        // Blocks the console until pending finalizers have run; the memory of the objects they
        // finalize is freed by a later collection, not by this command.
        GC.WaitForPendingFinalizers();
    }
}
