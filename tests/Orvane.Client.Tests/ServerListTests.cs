/*
 * Checks how the client gets its server list and start-up settings: parsing the list text,
 * applying it, and fetching the whole configuration from a web endpoint or a local file. The
 * parser tests look at the outcome and the servers returned, while the others read the shared
 * NetworkSettings and ClientExtendedInfo that the facade writes to. The fetch tests need a
 * StartupRig, set the endpoint's address, and run FetchUntilAnswered, which pumps engine frames
 * until the facade calls back. Because the settings are shared, the tests reset the address and
 * the time-out in finally blocks.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orvane.Client.Tests.Support;
using Quenk.Tests.Support;
using Quenk.Engine;

namespace Orvane.Client.Tests;

public sealed class ServerListTests
{
    /// <summary>
    /// The outer keys eu and us differ from the Id values on purpose, so a test shows which of them
    /// is used. The second server has no PortTCP.
    /// </summary>
    private const string TWO_SERVERS = "{ \"eu\": {\"Id\":\"EU1\",\"IP\":\"10.0.0.7\",\"PortUDP\":\"6060\",\"PortTCP\":\"6061\",\"Description\":\"Europe one\"}, \"us\": {\"Id\":\"US1\",\"IP\":\"192.168.1.20\",\"PortUDP\":\"6060\",\"Description\":\"America\"} }";

    /// <summary>
    /// One entry out of shape refuses the whole text: a dash in a description is enough, and so is
    /// a scheme in front of the address. An object without entries counts as Empty, not Malformed.
    /// Field names are accepted in lower case too, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(TWO_SERVERS, ServerListParser.Outcome.Parsed, "EU1,US1")]
    [InlineData("{\"a\":{\"Id\":\"EU1\",\"IP\":\"10.0.0.7\",\"Description\":\"Europe-one\"}}", ServerListParser.Outcome.Malformed, "")]
    [InlineData("{\"a\":{\"Id\":\"EU1\",\"IP\":\"http://10.0.0.7\"}}", ServerListParser.Outcome.Malformed, "")]
    [InlineData("{}", ServerListParser.Outcome.Empty, "")]
    [InlineData("", ServerListParser.Outcome.Malformed, "")]
    [InlineData("[1,2,3]", ServerListParser.Outcome.Malformed, "")]
    [InlineData("{\"a\":{\"id\":\"lower\",\"ip\":\"1.2.3.4\"}}", ServerListParser.Outcome.Parsed, "lower")]
    public void The_server_list_text_is_taken_only_when_it_has_the_agreed_shape(string json, ServerListParser.Outcome outcome, string ids)
    {
        Assert.Equal(outcome, ServerListParser.Parse(json, out List<ServerInfo> servers));
        // Reads the list whatever the outcome, so the parser must hand back an empty list and not
        // null when it refuses a text.
        Assert.Equal(ids, string.Join(",", servers.Select(s => s.Id)));
    }

    [Fact]
    public void Fields_missing_from_an_entry_are_empty_and_the_rest_is_read()
    {
        Assert.Equal(ServerListParser.Outcome.Parsed, ServerListParser.Parse(TWO_SERVERS, out List<ServerInfo> servers));

        // Servers keep the order of the text, so index 1 is the second entry. Its missing port
        // comes out as an empty string, which callers have to expect before they turn it into a
        // number.
        ServerInfo us = servers[1];
        Assert.Equal(("US1", "192.168.1.20", "6060", "", "America"), (us.Id, us.IP, us.PortUDP, us.PortTCP, us.Description));
    }

    [Theory]
    [InlineData(40)]
    [InlineData(5000)]
    public void A_hostile_text_that_would_backtrack_for_ever_is_refused_within_the_match_time_limit(int digits)
    {
        // The dash can never match, so the pattern fails at the end of the digits and goes back to
        // try other ways of dividing them. The outcome TimedOut, not Malformed, shows that even
        // 5000 digits pass the length check and reach the pattern.
        string hostile = "{\"a\":{\"Id\":\"" + new string('1', digits) + "-\"}}";
        var watch = Stopwatch.StartNew();

        ServerListParser.Outcome outcome = ServerListParser.Parse(hostile, out List<ServerInfo> servers);

        // Twenty digits already make the pattern backtrack for far longer than a start-up can wait.
        Assert.Equal(ServerListParser.Outcome.TimedOut, outcome);
        Assert.Empty(servers);
        // The bound of 2 seconds leaves room for a slow machine, yet still fails if the limit on
        // the match is removed.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), "took " + watch.Elapsed);
    }

    [Fact]
    public void A_text_over_the_length_limit_is_refused_unread()
    {
        // The entries have a valid shape and come to about 112,000 characters, so their length is
        // the one reason to refuse them. The check below fails first if the limit is ever raised
        // above that.
        string huge = "{" + string.Join(",", Enumerable.Range(0, 3000).Select(i => "\"s" + i + "\":{\"Id\":\"S" + i + "\",\"IP\":\"1.2.3.4\"}")) + "}";
        Assert.True(huge.Length > ServerListParser.MAX_TEXT_LENGTH);

        Assert.Equal(ServerListParser.Outcome.Malformed, ServerListParser.Parse(huge, out _));
    }

    [Theory]
    [InlineData("{}", "No one server info loaded. Changes not approved!")]
    [InlineData("{\"a\":{\"Id\":\"X\",\"Description\":\"bad-name\"}}", "Incorrect server list JSON!")]
    public void A_list_that_yields_no_server_keeps_the_built_in_list_and_says_why(string json, string warning)
    {
        using LogCapture log = LogCapture.Begin();
        // ToArray takes a copy. Comparing the live list with itself would pass even if the update
        // had changed it.
        ServerInfo[] before = NetworkSettings.Instance.ServerList.ToArray();

        RemoteConfigFacade.UpdateServerList(json);

        Assert.Equal(before, NetworkSettings.Instance.ServerList);
        Assert.True(log.Contains(warning, Log.Level.Warning));
    }

    /// <summary>
    /// Two spaces in a row give an empty name between them, so a stray space in the configured text
    /// becomes a bot without a name.
    /// </summary>
    [Theory]
    [InlineData("Ann Bob", new[] { "Ann", "Bob" })]
    [InlineData("Ann  Bob", new[] { "Ann", "", "Bob" })]
    [InlineData("", new[] { "" })]
    public void Bot_names_split_at_every_single_space(string text, string[] names)
    {
        RemoteConfigFacade.LoadBotNames(text);
        Assert.Equal(names, ClientExtendedInfo.BotNames);
    }

    [Fact]
    public async System.Threading.Tasks.Task The_game_servers_web_answer_replaces_the_list_the_choice_and_the_bot_names()
    {
        using LogCapture log = LogCapture.Begin();
        using var rig = new StartupRig();
        // The server list travels as JSON text inside a JSON string, so it must be quoted and
        // escaped once more. Written as a plain nested object, it would not be the string the
        // client gets here.
        string answer = "{\"SERVER_LIST\":" + Newtonsoft.Json.JsonConvert.ToString(TWO_SERVERS) + ",\"SELECTED_SERVER\":\"US1\",\"SHOW_BOT_FAKE_NAME\":true,\"BOT_NAMES\":\"Ada Lin\"}";
        // The web server has to stay up until the fetch has completed, so it is disposed in the
        // finally block after the frames have run.
        LocalHttpServer web = await LocalHttpServer.StartAsync(app => app.MapGet("/remote-config", () => Results.Text(answer, "application/json")));
        try
        {
            NetworkSettings.Instance.RemoteConfigUrl = web.BaseUrl + "/remote-config";
            FetchUntilAnswered(rig);
        }
        finally
        {
            NetworkSettings.Instance.RemoteConfigUrl = string.Empty;
            await web.DisposeAsync();
        }

        Assert.Equal(new[] { "EU1", "US1" }, NetworkSettings.Instance.ServerList.Select(s => s.Id));
        Assert.Equal("US1", NetworkSettings.Instance.ClientServerId);
        Assert.Equal(new[] { "Ada", "Lin" }, ClientExtendedInfo.BotNames);
        Assert.True(ClientExtendedInfo.IsShowBotFakeName);
        Assert.True(log.Contains("New settings loaded this session; update values accordingly."));
        Assert.True(log.Contains("Server list successfully fetched!"));
    }

    [Fact]
    public void Without_an_answering_endpoint_the_local_file_stands_in_and_without_it_the_defaults_stay()
    {
        using LogCapture log = LogCapture.Begin();
        using var rig = new StartupRig();
        // Nothing is expected to listen on port 1 of the local machine, so the request fails
        // without leaving it.
        NetworkSettings.Instance.RemoteConfigUrl = "http://127.0.0.1:1/remote-config";
        try
        {
            // This fetch must come before the file is written: it covers the case with neither an
            // answer nor a file, where the local server stays selected.
            FetchUntilAnswered(rig);
            Assert.True(log.Contains("No settings loaded this session; using default values."));
            Assert.Equal(ServerInfo.LOCAL_ID, NetworkSettings.Instance.ClientServerId);

            // WriteAllText does not create folders, so the config folder has to exist first.
            Directory.CreateDirectory(ClientPaths.ConfigFolder);
            File.WriteAllText(RemoteConfigService.LocalFilePath, "{\"SELECTED_SERVER\":\"EU1\",\"SERVER_LIST\":" + Newtonsoft.Json.JsonConvert.ToString(TWO_SERVERS) + "}");
            FetchUntilAnswered(rig);
        }
        finally
        {
            NetworkSettings.Instance.RemoteConfigUrl = string.Empty;
        }

        Assert.Equal("EU1", NetworkSettings.Instance.ClientServerId);
        Assert.Equal(2, NetworkSettings.Instance.ServerList.Count);
    }

    [Fact]
    public void A_server_missing_from_the_list_aborts_the_connect_with_a_warning()
    {
        using LogCapture log = LogCapture.Begin();
        using var rig = new StartupRig();
        // The id is stored without a check against the list. The miss shows up at connect time, as
        // a warning and a false result, not as an exception.
        NetworkSettings.Instance.SetClientServerId("NOPE");

        Assert.False(MainMenuScene.ConnectToSelectedServer());
        Assert.True(log.Contains("ServerInfo is null. Connect to server been aborted.", Log.Level.Warning));
    }

    // The answer (or the refused connection) comes in real time on the web client's threads. Its limits are the
    // client's own defence against an endpoint that never answers: the 3 s on the engine's manual clock, which
    // frames run far faster than real time, and the same 3 s of real time for the request, which a loaded machine
    // can outlast. Here the clock stands and the request may take a minute, so only the answer ends the fetch.
    // The answer is handed to the game only by a frame's poll of the web client's queue, which gives no signal of
    // its own when an answer arrives: frames are run until it is handed out, 2 ms apart so as not to spin a core.
    private static void FetchUntilAnswered(StartupRig rig)
    {
        // Kept so that the finally block can restore it, since later tests share the same settings
        // object.
        int timeoutMs = NetworkSettings.Instance.RemoteConfigTimeoutMs;
        NetworkSettings.Instance.RemoteConfigTimeoutMs = 60_000;
        try
        {
            RemoteConfigFacade facade = rig.Engine.Host.Scenes.CreateNode("Facade").AddComponent<RemoteConfigFacade>();
            bool done = false;
            facade.Fetch(() => done = true);
            var watch = Stopwatch.StartNew();
            // The loop has the same bound of one minute as the request, so a callback that never
            // comes ends in the assertion below and not in a hang.
            while (!done && watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                // A step of zero runs a frame without moving the engine's clock, so the
                // engine-side time limit cannot end the fetch.
                rig.Engine.Host.RunFrame(0f);
                Thread.Sleep(2);
            }

            Assert.True(done, "the fetch never completed");
            // A test may fetch more than once on the same rig, so each call removes the facade it
            // made and runs a frame to finish that.
            facade.Node.Destroy();
            rig.Engine.Frame();
        }
        finally
        {
            NetworkSettings.Instance.RemoteConfigTimeoutMs = timeoutMs;
        }
    }
}
