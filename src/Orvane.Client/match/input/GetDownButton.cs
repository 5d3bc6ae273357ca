using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// The on-screen get-down button: a click (as the S key does) asks the room to let the player's character drop
/// through the one-way platform it stands on. The local character's animation shows it while the character stands
/// on a platform and hides it otherwise. One per match scene.
/// </summary>
public sealed class GetDownButton : Component
{
    private bool _started;

    public static GetDownButton? Instance { get; private set; }

    public bool IsHideOnStart { get; set; } = true;

    /// <summary>The button's widget (its image).</summary>
    public Button? Image { get; set; }

    public bool IsShown => Image != null && Image.Enabled;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>The button's click: the same request the get-down key sends.</summary>
    public void GetDown_OnClick() => PlayerInputHandler.Instance?.SendGetDownRequest();

    protected override void OnCreate() => Instance = this;

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            if (IsHideOnStart)
            {
                Hide();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void SetShown(bool shown)
    {
        if (Image == null)
        {
            return;
        }

        Image.Enabled = shown;
        IReadOnlyList<Node> children = Image.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].ActiveSelf = shown;
        }
    }
}

/// <summary>A down-pointing chevron over a line: the get-down button's picture.</summary>
public sealed class DropMark : Widget
{
    public Color32 Color { get; set; } = new(255, 226, 90);

    protected override void Draw(IRenderBackend backend)
    {
        Vector2 c = Rect.Center;
        float r = Math.Min(Rect.Width, Rect.Height) / 2f;
        float t = Math.Max(2f, r * 0.22f);
        backend.DrawLine(c + new Vector2(-r * 0.6f, -r * 0.45f), c + new Vector2(0f, r * 0.15f), t, Color);
        backend.DrawLine(c + new Vector2(0f, r * 0.15f), c + new Vector2(r * 0.6f, -r * 0.45f), t, Color);
        backend.DrawRect(new RectF(c.X - (r * 0.8f), c.Y + (r * 0.5f), r * 1.6f, t), Color.WithAlpha(150));
    }
}
