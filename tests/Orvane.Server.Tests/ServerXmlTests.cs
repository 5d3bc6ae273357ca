/*
 * Feeds server.xml content to the loading code and checks what reaches ServerConfig, the room
 * configurations and the log. Load parses a string and hands its root element to
 * ServerContent.LoadServerXml: flat keys fill the ServerConfig passed in, while room sections go
 * to the process-wide RoomBasicConfig.Instance. That instance outlives a test, so the tests that
 * read rooms reset it before loading. Bad input shows up as log lines and unset values, not as
 * exceptions, which is why a LogCapture is opened ahead of the load.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.MetaGame;
using Orvane.Server.Launcher;
using Orvane.Server.Room;
using Orvane.Server.Tests.Support;
using Quenk;

namespace Orvane.Server.Tests;

public sealed class ServerXmlTests
{
    /// <summary>
    /// Holds the uneven cases on purpose: an XML comment, a massive room without a bot count, and
    /// an unknown section whose inner key is one that room sections use.
    /// </summary>
    private const string SERVER_XML = """
        <server>
          <!-- comment -->
          <max_threads>12</max_threads>
          <ip_address>10.0.0.7</ip_address>
          <user>game</user>
          <password>very-secret-pw</password>
          <initial_catalog>orvane</initial_catalog>
          <transport_key>abcdefghijklmnopqrstuvwxyz012345</transport_key>
          <room_small><max_players_amount>4</max_players_amount><max_bots_amount>3</max_bots_amount><max_wait_time>6000</max_wait_time></room_small>
          <room_massive><max_players_amount>8</max_players_amount><max_wait_time>9000</max_wait_time></room_massive>
          <other><max_players_amount>1</max_players_amount></other>
        </server>
        """;

    [Fact]
    public void Both_room_sections_and_the_database_keys_are_read_and_the_sections_are_unknown_server_keys()
    {
        RoomBasicConfig.ResetInstance();
        var config = new ServerConfig();
        using LogCapture log = LogCapture.Begin();

        Load(SERVER_XML, config);

        Assert.Equal(12, config.MaxThreads);
        // The address in the text has no port, so 3306 is filled in.
        Assert.Equal(("10.0.0.7", 3306, "game", "very-secret-pw", "orvane"), (config.Database!.Host, config.Database.Port, config.Database.User, config.Database.Password, config.Database.Catalog));
        IReadOnlyDictionary<GameRoundType, RoomConfig> rooms = RoomBasicConfig.Instance!.Configs;
        // Sorted because a dictionary promises no key order. Exactly two keys also shows that the
        // section named other made no room.
        Assert.Equal(new[] { GameRoundType.DeadMatchSmall, GameRoundType.DeadMatchMassive }, rooms.Keys.OrderBy(k => k));
        Assert.Equal((0, 4, 3, 6000), Tuple(rooms[GameRoundType.DeadMatchSmall]));
        // The missing bot count becomes 0, and the map is 0 because the section names none.
        Assert.Equal((0, 8, 0, 9000), Tuple(rooms[GameRoundType.DeadMatchMassive]));
        // Room sections also pass through the reader of flat keys, which reports them as incorrect
        // although their rooms load. These lines are below error level, as the zero error count
        // confirms.
        Assert.True(log.Contains("[ServerConfig] Incorrect key 'room_small'!"));
        Assert.True(log.Contains("[ServerConfig] Incorrect key 'room_massive'!"));
        Assert.True(log.Contains("[ServerConfig] Incorrect key 'other'!"));
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Theory]
    [InlineData("10.0.0.7", "10.0.0.7", 3306)]
    [InlineData("db.example:3307", "db.example", 3307)]
    [InlineData("127.0.0.1:24001", "127.0.0.1", 24001)]
    public void The_database_address_is_a_host_with_an_optional_port(string address, string host, int port)
    {
        var config = new ServerConfig();
        // Gives the keys straight to LoadParams, without XML. For db.example:3307 the part after
        // the colon becomes the port; without a colon the port is 3306.
        config.LoadParams(new Dictionary<string, string> { ["ip_address"] = address, ["initial_catalog"] = "orvane" });

        Assert.Equal((host, port), (config.Database!.Host, config.Database.Port));
    }

    [Fact]
    public void Secrets_of_server_xml_never_reach_the_log()
    {
        RoomBasicConfig.ResetInstance();
        using LogCapture log = LogCapture.Begin();

        Load(SERVER_XML, new ServerConfig());

        Assert.False(log.Contains("very-secret-pw"));
        Assert.False(log.Contains("abcdefghijklmnopqrstuvwxyz012345"));
        // Shows that the load did write settings to the captured log, so the two absences above
        // are not the result of an empty log.
        Assert.True(log.Contains("10.0.0.7"));
        // A configuration that has loaded nothing has no database settings at all, so callers must
        // expect null.
        Assert.Null(new ServerConfig().Database);
    }

    [Fact]
    public void A_second_section_of_one_room_type_leaves_the_first_in_force()
    {
        RoomBasicConfig.ResetInstance();
        using LogCapture log = LogCapture.Begin();

        // Both sections are in one document: 4 is registered first, and the later 6 is turned down
        // with a log line that is not an error.
        Load("<s><room_small><max_players_amount>4</max_players_amount></room_small><room_small><max_players_amount>6</max_players_amount></room_small></s>", new ServerConfig());

        Assert.Equal(4, RoomBasicConfig.Instance!.Configs[GameRoundType.DeadMatchSmall].MaxPlayersAmount);
        Assert.True(log.Contains("RoomBasicConfig: Room Config already exist!"));
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void A_second_start_in_the_process_plays_with_its_own_room_sections_not_the_first_ones()
    {
        RoomBasicConfig.ResetInstance();
        using LogCapture log = LogCapture.Begin();
        Load(SERVER_XML, new ServerConfig());

        // There is deliberately no reset between the two loads. Within one load a repeated section
        // keeps the first values, but a new load starts over, so the small room changes from 4 to
        // 6 players and the massive room disappears.
        Load("<s><room_small><max_players_amount>6</max_players_amount><max_bots_amount>5</max_bots_amount><max_wait_time>7000</max_wait_time></room_small></s>", new ServerConfig());

        IReadOnlyDictionary<GameRoundType, RoomConfig> rooms = RoomBasicConfig.Instance!.Configs;
        Assert.Equal((0, 6, 5, 7000), Tuple(Assert.Single(rooms, r => r.Key == GameRoundType.DeadMatchSmall).Value));
        Assert.False(rooms.ContainsKey(GameRoundType.DeadMatchMassive));
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void A_setting_written_twice_is_refused_whole_and_the_rooms_still_load()
    {
        RoomBasicConfig.ResetInstance();
        var config = new ServerConfig();
        using LogCapture log = LogCapture.Begin();

        Load("<s><user>a</user><user>b</user><room_small><max_players_amount>4</max_players_amount></room_small></s>", config);

        // Neither a nor b is taken: a repeated flat key leaves the flat settings unset, while the
        // room section of the same document is still read.
        Assert.Null(config.DBUser);
        Assert.True(log.Contains("server.xml: Parameter 'user' is repeated", Log.Level.Error));
        Assert.Equal(4, RoomBasicConfig.Instance!.Configs[GameRoundType.DeadMatchSmall].MaxPlayersAmount);
    }

    /// <summary>
    /// In each case a value that is not a number meets an integer setting. In the first,
    /// max_threads stands before ip_address, so an unset address shows that reading stopped there;
    /// in the second, the valid player count does not save a room whose bot count is bad.
    /// </summary>
    [Theory]
    [InlineData("<s><max_threads>many</max_threads><ip_address>h</ip_address></s>", "ServerConfig: Error while setting config args! ")]
    [InlineData("<s><room_small><max_players_amount>4</max_players_amount><max_bots_amount>x</max_bots_amount></room_small></s>", "RoomBasicConfig: Error while setting config args! ")]
    public void A_value_that_does_not_parse_stops_its_section_with_the_stack_trace(string xml, string errorText)
    {
        RoomBasicConfig.ResetInstance();
        var config = new ServerConfig();
        using LogCapture log = LogCapture.Begin();

        Load(xml, config);

        Assert.True(log.Contains(errorText, Log.Level.Error));
        LogCapture.Line error = Assert.Single(log.Lines, l => l.Level == Log.Level.Error);
        // The fixed text must be followed directly by a line break, with the stack trace on the
        // lines after it; the check for " at " looks for a trace frame.
        Assert.StartsWith(errorText + Environment.NewLine, error.Message);
        Assert.Contains(" at ", error.Message);
        Assert.Null(config.DBIp);
        // The instance may be null here, since no room was registered; that counts as the room
        // being absent.
        Assert.False(RoomBasicConfig.Instance?.Configs.ContainsKey(GameRoundType.DeadMatchSmall) ?? false);
    }

    [Fact]
    public void Without_server_xml_the_meta_game_settings_are_not_read()
    {
        // The folder holds metagame.xml but no server.xml. The value 77 would show up if the file
        // were read, so the 0 below proves that loading ended before it.
        using var content = new TempContent().Write("metagame.xml", "<m><initial_player_balance_hard>77</initial_player_balance_hard></m>");
        MetaGameConfig metaGame = MetaGameConfigForTest();
        using LogCapture log = LogCapture.Begin();

        new ServerContent(new GameplayConfigLoader(new ContentTextResources(content.Root))).LoadConfigs(new ServerConfig(), metaGame);

        Assert.True(log.Contains("> server.xml XML config not loaded!", Log.Level.Error));
        Assert.Equal(0, metaGame.InitialPlayerBalanceHard);
    }

    [Fact]
    public void The_authored_server_xml_gives_both_room_types_and_every_database_setting()
    {
        RoomBasicConfig.ResetInstance();
        var config = new ServerConfig();
        using LogCapture log = LogCapture.Begin();
        var loader = new GameplayConfigLoader(ContentTextResources.Default);

        // Reads the server.xml found through the default text resources instead of a string, so an
        // edit to that file can fail this test.
        new ServerContent(loader).LoadServerXml(loader.LoadXmlResource(ServerContent.SERVER_TEXT)!.DocumentElement!, config);

        Assert.NotNull(config.Database);
        Assert.False(string.IsNullOrEmpty(config.TransportKey));
        foreach (RoomConfig room in RoomBasicConfig.Instance!.Configs.Values)
        {
            // At least one bot, and at least one place left for a person: a room of 4 may have 1
            // to 3 bots.
            Assert.InRange(room.MaxBotsAmount, 1, room.MaxPlayersAmount - 1);
            Assert.True(room.MaxWaitOtherPlayerTime > RoomConfig.BOT_WAIT_TIME_FOR_FIRST_SESSION_MS);
        }

        // Needed beside the loop, which would pass without checking anything if no rooms had
        // loaded.
        Assert.Equal(2, RoomBasicConfig.Instance.Configs.Count);
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    private static void Load(string xml, ServerConfig config)
    {
        var document = new System.Xml.XmlDocument();
        document.LoadXml(xml);
        // The temp folder is just a root for the loader to be built with; the XML under test comes
        // from the string.
        new ServerContent(new GameplayConfigLoader(new ContentTextResources(Path.GetTempPath()))).LoadServerXml(document.DocumentElement!, config);
    }

    /// <summary>
    /// Puts map, players, bots and wait time into one value, so a single assertion compares the
    /// four and shows them together on failure.
    /// </summary>
    private static (int, int, int, int) Tuple(RoomConfig c) => (c.MapId, c.MaxPlayersAmount, c.MaxBotsAmount, c.MaxWaitOtherPlayerTime);

    /// <summary>
    /// CreateForTest is not public, so it is found by name through reflection. Renaming it still
    /// compiles and fails here at run time.
    /// </summary>
    private static MetaGameConfig MetaGameConfigForTest() =>
        (MetaGameConfig)typeof(MetaGameConfig).GetMethod("CreateForTest", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, null)!;
}
