using Quenk.Engine;

namespace PleaseStandByWindow;

/// <summary>The wait screen: a modal layer over the active scene with a "please stand by" line whose dots move.</summary>
public sealed class WaitScreen : Component
{
    /// <summary>Drawing order of the wait screen: above scenes, below popups.</summary>
    public const int SORT_ORDER = 900;

    public const string TEXT = "Please stand by";

    private static readonly string[] Frames = { TEXT, TEXT + ".", TEXT + "..", TEXT + "..." };

    private Label _label = null!;

    /// <summary>Makes the wait screen as a root of the active scene.</summary>
    public static Node Build(SceneManager scenes)
    {
        Node node = scenes.CreateNode("PleaseStandByCanvas");
        node.SortOrder = SORT_ORDER;
        node.AddComponent<WaitScreen>();
        return node;
    }

    protected override void OnCreate()
    {
        Node.AddComponent<ModalLayer>();
        _label = Node.CreateChild("PleaseStandByText").AddComponent<Label>();
        _label.PlaceCentered(600, 80);
        _label.FontSize = 36;
        _label.Text = TEXT;
    }

    protected override void Update() => _label.Text = Frames[(int)(TimeInfo.LocalTimestamp / 400 % Frames.Length)];
}
