using System.Xml;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.MetaGame;
using Orvane.Server.Room;
using Quenk;

namespace Orvane.Server.Launcher;

/// <summary>
/// Loads every configuration text the server needs, in its fixed order: the gameplay configs, server.xml with
/// its room sections, metagame.xml. A missing text is logged and the load goes on.
/// </summary>
public sealed class ServerContent
{
    private const string CONFIG_FOLDER = "config";

    /// <summary>server.xml and metagame.xml lie at the root of the content folder, beside the Configs folder.</summary>
    public const string SERVER_TEXT = "server";
    public const string METAGAME_TEXT = "metagame";

    /// <summary>The ability configs in their load order. The "с" of the catch ability's name is Cyrillic U+0441.</summary>
    public static readonly GameplayConfig.ConfigNames[] AbilityLoadOrder =
    {
        GameplayConfig.ConfigNames.ability_dash,
        GameplayConfig.ConfigNames.ability_fallout,
        GameplayConfig.ConfigNames.ability_gravitypoint,
        GameplayConfig.ConfigNames.ability_home_teleport,
        GameplayConfig.ConfigNames.ability_jump_forward,
        GameplayConfig.ConfigNames.ability_stun,
        GameplayConfig.ConfigNames.ability_\u0441atch_throw,
        GameplayConfig.ConfigNames.ability_getoverhere,
        GameplayConfig.ConfigNames.ability_fastball_carrying,
        GameplayConfig.ConfigNames.ability_increase_ball_size,
        GameplayConfig.ConfigNames.ability_freeze_ball,
        GameplayConfig.ConfigNames.ability_hide_ball,
        GameplayConfig.ConfigNames.ability_hide_me,
        GameplayConfig.ConfigNames.ability_freeze_closed_character,
        GameplayConfig.ConfigNames.ability_hold_the_goal,
        GameplayConfig.ConfigNames.ability_additional_jumps,
        GameplayConfig.ConfigNames.ability_dash_to_character,
        GameplayConfig.ConfigNames.ability_reverse_gravity_point,
        GameplayConfig.ConfigNames.ability_static_clone,
        GameplayConfig.ConfigNames.ability_portable_teleport_point,
        GameplayConfig.ConfigNames.ability_punch,
        GameplayConfig.ConfigNames.ability_toss,
        GameplayConfig.ConfigNames.ability_move_through_ball,
        GameplayConfig.ConfigNames.ability_swap_ball,
    };

    private readonly GameplayConfigLoader _loader;

    public ServerContent(GameplayConfigLoader loader)
    {
        _loader = loader;
    }

    /// <summary>A new config object of the ability with that config name, from the ability table; null when it has no class.</summary>
    public static IConfig? NewAbilityConfig(GameplayConfig.ConfigNames configName)
    {
        foreach (GameplayConfig.Ability.Names ability in Enum.GetValues<GameplayConfig.Ability.Names>())
        {
            GameplayConfig.Ability.Entry? entry = GameplayConfig.Ability.GetEntry(ability);
            if (entry?.ConfigName == configName && entry.ConfigClass != null)
            {
                return (IConfig?)Activator.CreateInstance(entry.ConfigClass);
            }
        }

        return null;
    }

    /// <summary>The gameplay configs, then server.xml and metagame.xml.</summary>
    public void LoadConfigs(ServerConfig serverConfig, MetaGameConfig metaGameConfig)
    {
        LoadGameplayConfigs();
        XmlElement? server = _loader.LoadXmlResource(SERVER_TEXT)?.DocumentElement;
        if (server == null)
        {
            Log.Error("> server.xml XML config not loaded!");
            return;
        }

        LoadServerXml(server, serverConfig);
        XmlElement? metagame = _loader.LoadXmlResource(METAGAME_TEXT)?.DocumentElement;
        if (metagame == null)
        {
            Log.Error("> metagame.xml XML config not loaded!");
            return;
        }

        var args = new Dictionary<string, string>();
        _loader.LoadParamsFromXmlElement(metagame, ref args);
        metaGameConfig.LoadParams(args);
    }

    /// <summary>The root's parameters go to the server config; each room section makes its round type's room config.</summary>
    public void LoadServerXml(XmlElement root, ServerConfig serverConfig)
    {
        var args = new Dictionary<string, string>();
        try
        {
            _loader.LoadParamsFromXmlElement(WithoutRepeatedRoomSections(root), ref args);
            serverConfig.LoadParams(args);
        }
        catch (ArgumentException ex)
        {
            // A key written twice: the settings are ambiguous, so none of the root's is taken; the start goes on.
            Log.Error("server.xml: " + ex.Message);
        }

        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement section || section.Name is not ("room_small" or "room_massive"))
            {
                continue;
            }

            var room = new Dictionary<string, string>();
            _loader.LoadParamsFromXmlElement(section, ref room);
            RoomBasicConfig config = RoomBasicConfig.Instance ?? new RoomBasicConfig();
            config.AddConfig(room, section.Name == "room_small" ? GameRoundType.DeadMatchSmall : GameRoundType.DeadMatchMassive);
        }
    }

    /// <summary>
    /// The root as the server config reads it: a repeated room section is a room matter (the first stays in
    /// force), so it appears once among the root's parameters.
    /// </summary>
    private static XmlElement WithoutRepeatedRoomSections(XmlElement root)
    {
        var seen = new HashSet<string>();
        var clone = (XmlElement)root.CloneNode(true);
        foreach (XmlNode node in clone.ChildNodes.Cast<XmlNode>().ToList())
        {
            if (node is XmlElement { Name: "room_small" or "room_massive" } section && !seen.Add(section.Name))
            {
                clone.RemoveChild(section);
            }
        }

        return clone;
    }

    /// <summary>
    /// The world, ball, characters, grades and abilities. The registry is process-wide and read-only once filled,
    /// so a second start in the same process (the client's local server started again) keeps what the first loaded.
    /// </summary>
    public void LoadGameplayConfigs()
    {
        Dictionary<string, IConfig> storage = GameplayConfig.PrimaryStorage;
        LoadOnce(GameplayConfig.ConfigNames.gameworld.ToString(), static () => new GameWorldConfig(), storage);
        LoadOnce(GameplayConfig.ConfigNames.unit_ball.ToString(), static () => new BallConfig(), storage);
        if (GameplayConfig.CharacterConfigsKeys.Count == 0)
        {
            _loader.LoadNumbered(GameplayConfig.GetCharacterConfigName, static () => new CharacterConfig(), storage, CONFIG_FOLDER, GameplayConfig.CharacterConfigsKeys);
        }

        if (GameplayConfig.CharacterGradeConfigsKeys.Count == 0)
        {
            _loader.LoadNumbered(GameplayConfig.GetGradeConfigName, static () => new CharacterGradeConfig(), storage, CONFIG_FOLDER, GameplayConfig.CharacterGradeConfigsKeys);
        }

        foreach (GameplayConfig.ConfigNames name in AbilityLoadOrder)
        {
            IConfig? config = NewAbilityConfig(name);
            if (config != null)
            {
                LoadOnce(name.ToString(), () => config, storage);
            }
        }
    }

    private void LoadOnce(string name, Func<IConfig> newConfig, Dictionary<string, IConfig> storage)
    {
        if (!storage.ContainsKey(name))
        {
            _loader.Load(name, newConfig(), storage, CONFIG_FOLDER);
        }
    }
}
