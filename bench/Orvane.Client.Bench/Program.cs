using System.Diagnostics;
using System.Globalization;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.Bench;

/// <summary>
/// Plays a whole 3-versus-3 match in the client's real window (run it under xvfb-run) from a synthesised room
/// and then the result screen. With --shots DIR it writes match.png, ability.png, goal.png and result.png; with
/// --bench it prints the frame time median and 99th percentile and the bytes allocated per frame while the
/// match runs steadily (after the goal, before the round's end). --round N sets the stage length in seconds;
/// --headless runs the same match on the headless side of the drawing seam (the client's own share of a frame);
/// --size WxH opens the window at that size instead of 1280x720 (the virtual display must be as large).
/// </summary>
public static class Program
{
    private const float STEADY_FROM = 10.5f;

    public static int Main(string[] args)
    {
        string? shots = Value(args, "--shots");
        bool bench = args.Contains("--bench");
        float round = float.Parse(Value(args, "--round") ?? (bench ? "40" : "9"), CultureInfo.InvariantCulture);
        string folder = Path.Combine(Path.GetTempPath(), "orvane-match-bench-" + Environment.ProcessId);
        ClientPaths.UseRoot(folder);
        Preferences.Open(Path.Combine(folder, "config", Preferences.FILE_NAME));
        ClientExtendedInfo.CurrentRoomId = 7;
        ClientExtendedInfo.SelectedPlayerJoinData.LeagueId = 2;
        ClientExtendedInfo.SelectedPlayerJoinData.FormattedBetPrize = "1.5K";
        ClientExtendedInfo.IsShowBotFakeName = false;

        bool headless = args.Contains("--headless");
        string[] size = (Value(args, "--size") ?? "1280x720").Split('x');
        int width = int.Parse(size[0], CultureInfo.InvariantCulture);
        int height = int.Parse(size[1], CultureInfo.InvariantCulture);
        IRenderBackend backend = headless ? new HeadlessBackend(width, height) : new RaylibBackend(width, height, "Orvane match", vsync: false);
        using var host = new EngineHost(backend, headless ? null : new RaylibAudio());
        Node roomNode = host.Scenes.CreateNode("SyntheticRoom");
        roomNode.KeepAcrossScenes();
        SyntheticRoom room = roomNode.AddComponent<SyntheticRoom>();
        room.RoundSeconds = round;
        bool backInMenu = false;
        host.Scenes.Register(new SceneDefinition(0, "Startup", _ => { }));
        host.Scenes.Register(new SceneDefinition(MainMenuScene.INDEX, MainMenuScene.NAME, _ => backInMenu = true));
        host.Scenes.Register(new SceneDefinition(MatchScene.INDEX, MatchScene.NAME, scene => MatchScene.Build(scene, room, checkInit: false)));
        host.Scenes.Register(new SceneDefinition(GameOverScene.INDEX, GameOverScene.NAME, scene => GameOverScene.BuildScreen(scene)));
        host.Scenes.LoadScene(MatchScene.INDEX);

        var shotsAt = new List<(float At, string Name)>();
        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            shotsAt.AddRange(new[] { (4.6f, "match.png"), (5.25f, "ability.png"), (7.45f, "goal.png") });
        }

        var times = new List<double>(20000);
        long allocated = 0;
        int allocatingFrames = 0;
        int gc0 = 0;
        var watch = new Stopwatch();
        long start = TimeInfo.LocalTimestamp;
        float resultShotAt = -1f;
        float dt = 1f / 60f;
        while (!backend.CloseRequested && !backInMenu)
        {
            float t = (TimeInfo.LocalTimestamp - start) / 1000f;
            if (shotsAt.Count > 0 && t >= shotsAt[0].At)
            {
                host.CaptureNextFrame(Path.Combine(shots!, shotsAt[0].Name));
                shotsAt.RemoveAt(0);
            }

            if (resultShotAt < 0 && host.Scenes.ActiveScene?.Name == GameOverScene.NAME)
            {
                resultShotAt = t + 0.5f;
            }

            if (resultShotAt > 0 && t >= resultShotAt)
            {
                if (shots != null)
                {
                    host.CaptureNextFrame(Path.Combine(shots, "result.png"));
                }

                host.RunFrame(dt);
                break;
            }

            bool steady = bench && t >= STEADY_FROM && t < 3.2f + round - 0.5f;
            int gcBefore = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.RunFrame(dt);
            double ms = watch.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            dt = Math.Clamp((float)ms / 1000f, 0.001f, 0.05f);
            if (steady)
            {
                times.Add(ms);
                allocated += bytes;
                allocatingFrames += bytes > 0 ? 1 : 0;
                gc0 += GC.CollectionCount(0) - gcBefore;
            }
        }

        Console.WriteLine("Result scene reached: " + (host.Scenes.ActiveScene?.Name == GameOverScene.NAME));
        if (bench && times.Count > 0)
        {
            times.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "frames {0}, median {1:0.000} ms, p99 {2:0.000} ms, max {3:0.000} ms, allocated {4:0.0} B/frame, frames that allocated {5}, gen0 collections {6}",
                times.Count, times[times.Count / 2], times[(int)(times.Count * 0.99)], times[^1], allocated / (double)times.Count, allocatingFrames, gc0));
        }

        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
