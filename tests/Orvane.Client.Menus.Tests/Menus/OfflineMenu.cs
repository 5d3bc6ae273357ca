/*
 * Builds the main menu on a headless engine with real network objects that are never told to
 * connect, so tests can call its windows directly. The constructor points the client's paths and
 * preferences at a temporary folder and installs the menu services before creating the menu.
 * Dispose must run, because those services, paths and the ClientExtendedInfo data are static and
 * would reach the next test.
 */
using Orvane.Client.Gameplay;
using Orvane.Client.Tests.Support;
using Orvane.Network;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;
using Quenk.Network.GameServer;

namespace Orvane.Client.Tests.Menus;

/// <summary>The main menu built on the headless side without a connection: windows are fed server events by hand.</summary>
internal sealed class OfflineMenu : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly NetworkEngine _network = new();
    private readonly Hero _hero = new();
    private readonly ConnectionManager _connection;

    public OfflineMenu()
    {
        ClientPaths.UseRoot(_folder.Path);
        Preferences.Open(Path.Combine(_folder.Path, "config", Preferences.FILE_NAME));
        _network.Init(ProtocolCatalogue.Register(new NetworkOperationFactory()));
        _connection = new ConnectionManager(_network, _hero, new NetworkSettings());
        // There is no watcher here, and a request to start the connection does nothing.
        MenuServices.Use(new MenuServices(_network, _connection, () => null, () => { }));
        Engine = new HeadlessEngine();
        // An empty scene gives the canvas node somewhere to live without running the client's
        // start-up scenes.
        Engine.Host.Scenes.Register(new SceneDefinition(1, "Menu", _ => { }));
        Engine.Host.Scenes.LoadScene(1);
        Engine.Frame();
        Node canvas = Engine.Host.Scenes.CreateNode("MainMenuCanvas");
        Menu = MainMenu.Create(canvas);
        Engine.Frame();
    }

    public HeadlessEngine Engine { get; }

    public MainMenu Menu { get; }

    public void Dispose()
    {
        Engine.Dispose();
        MenuServices.Use(null);
        _connection.Dispose();
        _hero.Dispose();
        ClientExtendedInfo.DailyGiftData.Clear();
        ClientExtendedInfo.DailyQuestData.Clear();
        ClientExtendedInfo.CharactersToSelect.Clear();
        ClientExtendedInfo.SelectedPlayerJoinData = new ClientExtendedInfo.PlayerJoinData();
        ClientExtendedInfo.SelectedMapId = Orvane.Config.MapTool.MapConfig.Identifier.VestanLikeMap;
        MenuModel.Renew();
        ClientPaths.UseRoot(null);
        // Goes last, once the client's paths no longer point into the folder.
        _folder.Dispose();
    }
}
