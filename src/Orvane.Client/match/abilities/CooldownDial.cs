using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// The radial cooldown over an ability's icon: the part of the time still to wait is shaded like a clock hand
/// sweeping back, with a bright arc at its rim; drawn over the icon only, never over the name below it. It also
/// draws the button's flash, a ring round the icon that fades out.
/// </summary>
public sealed class CooldownDial : Widget
{
    /// <summary>Share 0..1 of the cooldown still to wait.</summary>
    public float Fill { get; set; }

    public Color32 FlashColor { get; set; }

    /// <summary>Shades the whole icon (the button cannot be pressed now).</summary>
    public bool Dimmed { get; set; }

    /// <summary>Opacity 0..1 of the flash ring now.</summary>
    public float FlashAlpha { get; set; }

    protected override void Draw(IRenderBackend backend)
    {
        float radius = Math.Min(Rect.Width, Rect.Height) / 2f;
        Vector2 centre = Rect.Center;
        if (Dimmed)
        {
            backend.DrawCircle(centre, radius, new Color32(8, 10, 18, 90));
        }

        if (Fill > 0f)
        {
            float sweep = 360f * Math.Clamp(Fill, 0f, 1f);

            // A band as thick as the radius is a pie: the waiting share, from twelve o'clock back.
            backend.DrawRing(centre, new Vector2(radius, radius), radius, new Color32(8, 10, 18, 170), 360f - sweep, sweep);
            backend.DrawRing(centre, new Vector2(radius + (3f * Scale), radius + (3f * Scale)), 3f * Scale, new Color32(255, 214, 90), 360f - sweep, sweep);
        }

        if (FlashAlpha > 0f)
        {
            float grow = (1f - FlashAlpha) * 8f * Scale;
            byte a = (byte)(255 * Math.Clamp(FlashAlpha, 0f, 1f));
            backend.DrawRing(centre, new Vector2(radius + grow + (4f * Scale), radius + grow + (4f * Scale)), 4f * Scale, FlashColor.WithAlpha(a));
        }
    }
}
