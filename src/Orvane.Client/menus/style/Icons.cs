/*
 * Draws the menus' icons from circles, triangles, lines and rectangles, scaled to whatever
 * rectangle they are given. An IconSprite carries a glyph and two colours; IconView passes its
 * sprite and its own rectangle to IconPainter on each draw. The painter keeps no state and works
 * from back to front, first the plate and then the glyph's shapes, so later calls cover earlier
 * ones. Glyph values above Ability are handed on to AbilityIcons.
 */
using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>The shapes our icons are drawn from.</summary>
public enum IconGlyph : byte
{
    /// <summary>
    /// Has no case in the painter's switch, so only the plate shows; the grade card backgrounds in
    /// UISettings use it that way.
    /// </summary>
    None = 0,
    Disc = 1,
    Star = 2,
    Bolt = 3,
    Shield = 4,
    Arrow = 5,
    Ring = 6,
    Diamond = 7,
    Coin = 8,
    Gem = 9,
    Lock = 10,
    Check = 11,
    Cup = 12,
    Gift = 13,
    Swirl = 14,

    /// <summary>Base of the abilities' own icons: this value plus an ability's id (see <see cref="AbilityIcons"/>).</summary>
    Ability = 64,
}

/// <summary>A picture of the menus: a glyph in a colour on a round plate, drawn with shapes at any size.</summary>
public readonly record struct IconSprite(IconGlyph Glyph, Color32 Color, Color32 Plate);

/// <summary>Shows an <see cref="IconSprite"/> in its rectangle.</summary>
public sealed class IconView : Widget
{
    public IconSprite? Sprite { get; set; }

    protected override void Draw(IRenderBackend backend)
    {
        // A null sprite draws nothing.
        if (Sprite is IconSprite sprite)
        {
            IconPainter.Draw(backend, sprite, Rect);
        }
    }
}

/// <summary>Draws icon glyphs.</summary>
public static class IconPainter
{
    public static void Draw(IRenderBackend backend, IconSprite sprite, RectF rect)
    {
        // The shorter side decides the radius, so the icon stays round and centred: a 100 by 60
        // rectangle gives 30.
        float r = Math.Min(rect.Width, rect.Height) / 2f;
        Vector2 c = rect.Center;
        if (sprite.Plate.A > 0)
        {
            backend.DrawCircle(c, r, sprite.Plate);
        }

        // The glyph's half-size, which leaves a margin inside the plate: a radius of 50 gives 31.
        // Without a visible plate the marked square shrinks to the glyph, from 100 to 62 wide.
        float g = r * 0.62f;
        float marked = sprite.Plate.A > 0 ? r : g;
        backend.MarkIcon(new RectF(c.X - marked, c.Y - marked, marked * 2f, marked * 2f), round: true);
        Color32 col = sprite.Color;
        switch (sprite.Glyph)
        {
            case IconGlyph.Disc:
                backend.DrawCircle(c, g * 0.8f, col);
                break;
            case IconGlyph.Star:
                // Each point is a triangle from a tip at g to two inner corners at 0.4g, 36
                // degrees to either side. The first tip is at -90 degrees, which is up because y
                // grows downwards.
                for (int i = 0; i < 5; i++)
                {
                    float a = (-MathF.PI / 2f) + (i * MathF.Tau / 5f);
                    float b = a + (MathF.Tau / 10f);
                    float d = a - (MathF.Tau / 10f);
                    backend.DrawTriangle(c + Dir(a, g), c + Dir(b, g * 0.4f), c + Dir(d, g * 0.4f), col);
                }

                // The five triangles leave the middle open; this disc reaches just past their
                // inner corners and fills it.
                backend.DrawCircle(c, g * 0.42f, col);
                break;
            case IconGlyph.Bolt:
                backend.DrawTriangle(c + new Vector2(g * 0.3f, -g), c + new Vector2(-g * 0.55f, g * 0.15f), c + new Vector2(g * 0.1f, g * 0.1f), col);
                // The first triangle mirrored through the centre.
                backend.DrawTriangle(c + new Vector2(-g * 0.1f, -g * 0.1f), c + new Vector2(g * 0.55f, -g * 0.15f), c + new Vector2(-g * 0.3f, g), col);
                break;
            case IconGlyph.Shield:
                backend.DrawRoundedRect(new RectF(c.X - (g * 0.7f), c.Y - g, g * 1.4f, g * 1.1f), g * 0.2f, col);
                backend.DrawTriangle(c + new Vector2(-g * 0.7f, g * 0.1f), c + new Vector2(g * 0.7f, g * 0.1f), c + new Vector2(0, g), col);
                break;
            case IconGlyph.Arrow:
                backend.DrawLine(c + new Vector2(-g, 0), c + new Vector2(g * 0.3f, 0), g * 0.4f, col);
                backend.DrawTriangle(c + new Vector2(g * 0.1f, -g * 0.6f), c + new Vector2(g, 0), c + new Vector2(g * 0.1f, g * 0.6f), col);
                break;
            case IconGlyph.Ring:
                backend.DrawCircle(c, g, col);
                // The hole is painted, not cut out: it takes the plate's colour, or the card
                // colour when there is no plate.
                backend.DrawCircle(c, g * 0.6f, sprite.Plate.A > 0 ? sprite.Plate : MenuStyle.Card);
                break;
            case IconGlyph.Diamond:
            case IconGlyph.Gem:
                backend.DrawTriangle(c + new Vector2(0, -g), c + new Vector2(g * 0.8f, 0), c + new Vector2(-g * 0.8f, 0), col);
                backend.DrawTriangle(c + new Vector2(-g * 0.8f, 0), c + new Vector2(g * 0.8f, 0), c + new Vector2(0, g), col.Scaled(0.8f));
                break;
            case IconGlyph.Coin:
                backend.DrawCircle(c, g, col.Scaled(0.8f));
                backend.DrawCircle(c, g * 0.78f, col);
                backend.DrawRect(new RectF(c.X - (g * 0.12f), c.Y - (g * 0.45f), g * 0.24f, g * 0.9f), col.Scaled(0.7f));
                break;
            case IconGlyph.Lock:
                // The order matters: disc, then hole, then body. The ring reaches down to 0.2g
                // below the centre, and the body, starting 0.1g above it, hides that part and
                // leaves a shackle.
                backend.DrawCircle(c - new Vector2(0, g * 0.3f), g * 0.5f, col);
                backend.DrawCircle(c - new Vector2(0, g * 0.3f), g * 0.28f, sprite.Plate.A > 0 ? sprite.Plate : MenuStyle.Card);
                backend.DrawRoundedRect(new RectF(c.X - (g * 0.7f), c.Y - (g * 0.1f), g * 1.4f, g), g * 0.15f, col);
                break;
            case IconGlyph.Check:
                backend.DrawLine(c + new Vector2(-g * 0.7f, 0), c + new Vector2(-g * 0.15f, g * 0.55f), g * 0.3f, col);
                backend.DrawLine(c + new Vector2(-g * 0.15f, g * 0.55f), c + new Vector2(g * 0.75f, -g * 0.6f), g * 0.3f, col);
                break;
            case IconGlyph.Cup:
                backend.DrawRoundedRect(new RectF(c.X - (g * 0.7f), c.Y - g, g * 1.4f, g * 1.1f), g * 0.5f, col);
                backend.DrawRect(new RectF(c.X - (g * 0.12f), c.Y, g * 0.24f, g * 0.6f), col);
                backend.DrawRect(new RectF(c.X - (g * 0.5f), c.Y + (g * 0.6f), g, g * 0.3f), col);
                break;
            case IconGlyph.Gift:
                backend.DrawRoundedRect(new RectF(c.X - g, c.Y - (g * 0.4f), g * 2f, g * 1.3f), g * 0.15f, col);
                backend.DrawRect(new RectF(c.X - (g * 0.15f), c.Y - (g * 0.4f), g * 0.3f, g * 1.3f), col.Scaled(0.6f));
                backend.DrawCircle(c + new Vector2(-g * 0.35f, -g * 0.6f), g * 0.3f, col.Scaled(0.6f));
                backend.DrawCircle(c + new Vector2(g * 0.35f, -g * 0.6f), g * 0.3f, col.Scaled(0.6f));
                break;
            // Ability itself is excluded, and a value TryGetAbility rejects leaves just the plate.
            // These pictures get 0.68 of the radius instead of 0.62.
            case > IconGlyph.Ability when AbilityIcons.TryGetAbility(sprite.Glyph, out Orvane.Gameplay.GameplayConfig.Ability.Names ability):
                AbilityIcons.Draw(backend, ability, c, r * 0.68f, col, sprite.Plate.A > 0 ? sprite.Plate : MenuStyle.Card);
                break;
            case IconGlyph.Swirl:
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.Tau / 3f;
                    // The brightness factors are 1, 0.85 and 1, so the second disc alone is
                    // darker.
                    backend.DrawCircle(c + Dir(a, g * 0.45f), g * 0.42f, i == 0 ? col : col.Scaled(0.7f + (0.15f * i)));
                }

                break;
        }
    }

    /// <summary>
    /// Turns an angle in radians into an offset from the centre; zero points right and growing
    /// angles turn clockwise on screen.
    /// </summary>
    private static Vector2 Dir(float angle, float length) => new(MathF.Cos(angle) * length, MathF.Sin(angle) * length);
}
