using Orvane.Client.Tests.Support;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.Tests.Match;

/// <summary>
/// A headless engine on the manual clock with the client's match and result scenes, its preferences in a
/// temp folder, and a scripted room link standing in for the room.
/// </summary>
internal sealed class MatchRig : IDisposable
{
    /// <param name="font">Measures text as the window does (for the layout check); null uses the headless fixed advance.</param>
    public MatchRig(ClientInGameType type = ClientInGameType.Player, int width = 1280, int height = 720, HeadlessFont? font = null)
    {
        Folder = new TempFolder();
        ClientPaths.UseRoot(Folder.Path);
        Preferences.Open(Path.Combine(Folder.Path, "config", Preferences.FILE_NAME));
        ClientExtendedInfo.InGameType = type;
        ClientExtendedInfo.IsShowBotFakeName = false;
        Engine = new HeadlessEngine(width: width, height: height, font: font);
        Scenes.Register(new SceneDefinition(0, "Startup", _ => { }));
        Scenes.Register(new SceneDefinition(MainMenuScene.INDEX, MainMenuScene.NAME, _ => { }));
        Scenes.Register(new SceneDefinition(MatchScene.INDEX, MatchScene.NAME, scene => Parts = MatchScene.Build(scene, Link, checkInit: false)!));
        Scenes.Register(new SceneDefinition(GameOverScene.INDEX, GameOverScene.NAME, scene => Result = GameOverScene.BuildScreen(scene)));
        Scenes.LoadScene(MatchScene.INDEX);
        Engine.Frame();
    }

    public TempFolder Folder { get; }

    public HeadlessEngine Engine { get; }

    public ScriptedRoomLink Link { get; } = new();

    public MatchParts Parts { get; private set; } = null!;

    public GameOverUI? Result { get; private set; }

    public SceneManager Scenes => Engine.Host.Scenes;

    public PreferenceStorage Prefs => Preferences.Storage;

    public void Dispose()
    {
        Engine.Dispose();
        ClientExtendedInfo.InGameType = ClientInGameType.Player;
        ClientExtendedInfo.IsShowBotFakeName = true;
        ClientExtendedInfo.BotNames = Array.Empty<string>();
        ClientPaths.UseRoot(null);
        Folder.Dispose();
    }
}
