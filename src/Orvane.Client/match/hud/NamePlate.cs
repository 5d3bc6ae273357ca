using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// The plate behind a nickname: a dark rounded panel rimmed in the character's team colour (grey before it has a
/// team) and, for the player's own character, a bright rim and a pointer down to the head.
/// </summary>
public sealed class NamePlate : Widget
{
    public static readonly Color32 OwnMark = new(255, 226, 90);
    public static readonly Color32 NoTeam = new(150, 156, 168);

    public Color32 TeamColor { get; set; } = NoTeam;

    public bool IsOwn { get; set; }

    /// <summary>Opacity 0..1 of the whole plate.</summary>
    public float Alpha { get; set; } = 1f;

    protected override void Draw(IRenderBackend backend)
    {
        byte a = (byte)(255 * Math.Clamp(Alpha, 0f, 1f));
        if (a == 0)
        {
            return;
        }

        float s = Scale;
        float radius = Rect.Height / 2f;
        backend.DrawRoundedRect(Rect, radius, new Color32(12, 16, 26, (byte)(a * 190 / 255)));
        Color32 rim = IsOwn ? OwnMark : TeamColor;
        backend.DrawRoundedRectLines(Rect, radius, Math.Max(1f, (IsOwn ? 3f : 2f) * s), rim.WithAlpha(a));

        // A team stripe at the plate's left end, so the team reads even on the player's own plate.
        float dot = Rect.Height * 0.32f;
        backend.DrawCircle(new Vector2(Rect.X + radius, Rect.Y + (Rect.Height / 2f)), dot, TeamColor.WithAlpha(a));
        if (IsOwn)
        {
            float cx = Rect.X + (Rect.Width / 2f);
            float top = Rect.Bottom + (2f * s);
            backend.DrawTriangle(new Vector2(cx - (7f * s), top), new Vector2(cx + (7f * s), top), new Vector2(cx, top + (8f * s)), OwnMark.WithAlpha(a));
        }
    }
}
