namespace Quenk.Engine;

/// <summary>
/// A full-screen layer that dims what lies beneath and keeps the mouse and the keyboard focus from
/// reaching it: only the layer's own children (drawn after it) and what is drawn above take input.
/// </summary>
public sealed class ModalLayer : Widget
{
    public ModalLayer()
    {
        AnchorMax = System.Numerics.Vector2.One;
    }

    public Color32 Backdrop { get; set; } = UiTheme.Backdrop;

    public override bool BlocksPointer => true;

    protected internal override void Draw(IRenderBackend backend)
    {
        if (Backdrop.A > 0)
        {
            backend.DrawRect(Rect, Backdrop);
        }
    }
}
