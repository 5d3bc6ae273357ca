using System.Xml;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.MetaGame;
using Orvane.Server.Room;
using Quenk;

namespace Orvane.Server.Launcher;

/// <summary>
/// Loads every configuration text the server needs, in its fixed order: the gameplay configs (once per process;
/// a missing one the game needs stops the start, naming it), server.xml with its room sections, metagame.xml.
/// A missing server.xml or metagame.xml is logged and the start goes on.
/// </summary>
public sealed class ServerContent
{
    /// <summary>server.xml and metagame.xml lie at the root of the content folder, beside the Configs folder.</summary>
    public const string SERVER_TEXT = "server";
    public const string METAGAME_TEXT = "metagame";

    private readonly GameplayConfigLoader _loader;

    public ServerContent(GameplayConfigLoader loader)
    {
        _loader = loader;
    }

    /// <summary>The gameplay configs, then server.xml and metagame.xml.</summary>
    public void LoadConfigs(ServerConfig serverConfig, MetaGameConfig metaGameConfig)
    {
        // A content folder with gameplay configs of its own plays with them; one without plays with the shipped ones.
        bool ownConfigs = _loader.LoadXMLDocument(null, nameof(GameplayConfig.ConfigNames.gameworld)) != null;
        GameplayConfig.LoadStartupConfigs(ownConfigs ? _loader : null);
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

    /// <summary>
    /// The root's parameters go to the server config; each room section makes its round type's room config. The
    /// room configs are this file's alone: what an earlier start in the same process read is forgotten.
    /// </summary>
    public void LoadServerXml(XmlElement root, ServerConfig serverConfig)
    {
        RoomBasicConfig.ResetInstance();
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
}
