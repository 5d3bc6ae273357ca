using Quenk.Engine;

namespace Orvane.Client;

/// <summary>The overlay shown while the watcher waits for the connection to come back.</summary>
public static class ConnectionProblemOverlay
{
    public const string TEXT = "Connection problem. Waiting for the server...";

    /// <summary>Drawing order: above the scene and the wait screen, below popups.</summary>
    public const int SORT_ORDER = 950;

    /// <summary>"host:port" of the server the client connects to.</summary>
    public static string ServerTried(NetworkSettings settings) =>
        settings.ServerEndPoint + ":" + settings.ServerPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <param name="server">The server waited for, named on a second line.</param>
    public static Node Build(SceneManager scenes, string? server = null)
    {
        Node node = scenes.CreateNode("ConnectionProblemCanvas");
        node.SortOrder = SORT_ORDER;
        node.AddComponent<ModalLayer>();
        Node box = node.CreateChild("ConnectionProblemBox");
        box.AddComponent<Panel>().PlaceCentered(700, server == null ? 120 : 160);
        Label label = box.CreateChild("ConnectionProblemText").AddComponent<Label>();
        label.Stretch(10);
        label.Text = server == null ? TEXT : TEXT + "\n" + server;
        label.FontSize = 30;
        return node;
    }
}
