/*
 * Sets up the client's scenes on a headless engine for one test and puts back the process-wide
 * settings afterwards. The constructor redirects folders, preferences and the reachability check
 * before it registers the scenes; Load then opens one and runs a frame.
 */
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.Tests.Support;

/// <summary>The client's real scenes on the headless side, with its folders in a temp folder and the menu kept from connecting.</summary>
internal sealed class StartupRig : IDisposable
{
    /// <summary>
    /// Copies taken before the test, as NetworkSettings.Instance is shared and outlives the rig.
    /// </summary>
    private readonly ServerInfo[] _serverList;
    private readonly string _serverId;

    public StartupRig(bool internet = true)
    {
        Folder = new TempFolder();
        ClientPaths.UseRoot(Folder.Path);
        Preferences.Open(System.IO.Path.Combine(Folder.Path, "config", Preferences.FILE_NAME));
        NetHelper.Reachability = () => Internet;
        Internet = internet;
        _serverList = NetworkSettings.Instance.ServerList.ToArray();
        _serverId = NetworkSettings.Instance.ClientServerId;
        Engine = new HeadlessEngine();
        ClientScenes.Register(Engine.Host.Scenes, connectFromMenu: false);
    }

    public TempFolder Folder { get; }

    public HeadlessEngine Engine { get; }

    public bool Internet { get; set; }

    public Scene? Active => Engine.Host.Scenes.ActiveScene;

    public void Load(int index)
    {
        Engine.Host.Scenes.LoadScene(index);
        Engine.Frame();
    }

    /// <summary>
    /// The engine goes first, while its folders still exist; the temp folder goes last, once
    /// ClientPaths no longer points at it.
    /// </summary>
    public void Dispose()
    {
        Engine.Dispose();
        NetHelper.Reachability = NetHelper.DefaultReachability;
        NetworkSettings.Instance.SetServerList(_serverList);
        NetworkSettings.Instance.SetClientServerId(_serverId);
        ClientPaths.UseRoot(null);
        Folder.Dispose();
    }
}
