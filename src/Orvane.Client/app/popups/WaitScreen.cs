using System.Numerics;
using Orvane.Client.UI;
using Quenk;
using Quenk.Engine;

namespace PleaseStandByWindow;

/// <summary>The wait screen: a dimmed, input-blocking layer with a panel holding a turning spinner and "Please stand by".</summary>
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
        Node panel = Node.CreateChild("PleaseStandByPanel");
        panel.AddComponent<RoundedPanel>().Centered(520, 200);
        panel.CreateChild("PleaseStandBySpinner").AddComponent<Spinner>().Centered(64, 64, 0, -38);
        _label = panel.CreateChild("PleaseStandByText").AddComponent<Label>();
        _label.PlaceCentered(440, 56, 0, 48);
        _label.FontSize = 36;
        _label.Text = TEXT;
    }

    protected override void Update() => _label.Text = Frames[(int)(TimeInfo.LocalTimestamp / 400 % Frames.Length)];
}

/// <summary>A ring of dots whose bright head goes round once a second: the sign that something is under way.</summary>
public sealed class Spinner : Widget
{
    private const int DOTS = 10;

    protected override void Draw(IRenderBackend backend)
    {
        float radius = Math.Min(Rect.Width, Rect.Height) / 2f;
        float dot = radius * 0.17f;
        Vector2 centre = Rect.Center;
        int head = (int)(TimeInfo.LocalTimestamp / (1000 / DOTS) % DOTS);
        for (int i = 0; i < DOTS; i++)
        {
            float angle = MathF.PI * 2f * i / DOTS;
            var at = new Vector2(centre.X + (MathF.Sin(angle) * (radius - dot)), centre.Y - (MathF.Cos(angle) * (radius - dot)));
            int behind = ((head - i) % DOTS + DOTS) % DOTS;
            byte alpha = (byte)(255 - (behind * 200 / DOTS));
            backend.DrawCircle(at, dot * (behind == 0 ? 1.25f : 1f), MenuStyle.Accent.WithAlpha(alpha));
        }

        backend.MarkIcon(Rect, round: true);
    }
}
