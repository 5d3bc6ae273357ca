/*
 * Maps abilities to icon glyphs and back, and paints an ability's icon from lines, triangles,
 * circles and rings. Draw derives a faded colour and a stroke width, then one switch case composes
 * the picture from backend calls and the private shape helpers. Offsets are fractions of g, with x
 * to the right and y downwards, so an icon scales with its size. Shapes are painted in call order,
 * and details in the back colour look like holes only because they come after the shape they cut.
 * No state is kept between calls.
 */
using System.Numerics;
using Quenk.Engine;
using AbilityName = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.UI;

/// <summary>
/// The abilities' own icons, one picture per ability drawn with shapes in the icon's colour: the glyph of
/// <see cref="IconGlyph.Ability"/> plus the ability's id.
/// </summary>
public static class AbilityIcons
{
    /// <summary>The glyph value of an ability's icon.</summary>
    public static IconGlyph GlyphOf(AbilityName ability) => (IconGlyph)((int)IconGlyph.Ability + (int)ability);

    /// <summary>True when <paramref name="glyph"/> is an ability's icon; <paramref name="ability"/> is which.</summary>
    public static bool TryGetAbility(IconGlyph glyph, out AbilityName ability)
    {
        // Reverses GlyphOf: the glyph at Ability + 3 gives id 3, while glyphs below Ability give a
        // negative id.
        int id = (int)glyph - (int)IconGlyph.Ability;
        ability = (AbilityName)id;
        // The base glyph itself (id 0) is no ability, and IsDefined rejects ids beyond the known
        // ones. The out value is set even when the result is false, so callers must check the
        // result first.
        return id > 0 && Enum.IsDefined(ability);
    }

    /// <summary>Draws the icon of <paramref name="ability"/> centred on <paramref name="c"/>, <paramref name="g"/> pixels from centre to edge.</summary>
    public static void Draw(IRenderBackend backend, AbilityName ability, Vector2 c, float g, Color32 col, Color32 back)
    {
        // Secondary parts keep the icon's colour at 55% of its alpha, so an alpha of 255 becomes
        // 140 and a faded icon fades as a whole.
        Color32 soft = col.WithAlpha((byte)(col.A * 0.55f));
        // Strokes grow with the icon but never get thinner than 1.5: g = 20 gives 3.2, while g = 8
        // would give 1.28 and is raised.
        float line = Math.Max(1.5f, g * 0.16f);
        switch (ability)
        {
            case AbilityName.CatchThrow:
                Ball(backend, c + new Vector2(-g * 0.25f, g * 0.25f), g * 0.42f, col, back);
                // The arc runs from 300 degrees through the top to 410, which is 50. The head
                // therefore sits at 50 and points at 140, a quarter turn further, along the
                // direction of travel.
                Arc(backend, c, g * 0.85f, line, col, 300f, 110f);
                Head(backend, c + Polar(50f, g * 0.85f), 140f, g * 0.3f, col);
                break;
            case AbilityName.Dash:
                for (int i = 0; i < 3; i++)
                {
                    // The rows lie at -0.42g, 0 and 0.42g. All start at -g, but the outer two end
                    // at -0.45g and the middle one at -0.2g, following the slant of the arrow
                    // head.
                    float y = (i - 1) * g * 0.42f;
                    backend.DrawLine(c + new Vector2(-g, y), c + new Vector2((-g * 0.2f) - (Math.Abs(i - 1) * g * 0.25f), y), line, soft);
                }

                Head(backend, c + new Vector2(g * 0.75f, 0f), 90f, g * 0.75f, col);
                break;
            case AbilityName.JumpForward:
                // The sweep ends at 430, or 70 degrees, on a circle lowered by 0.35g; that is
                // close to the head's tip, which points almost straight down at the ground line.
                Arc(backend, c + new Vector2(0f, g * 0.35f), g * 0.8f, line, col, 280f, 150f);
                Head(backend, c + new Vector2(g * 0.72f, g * 0.1f), 170f, g * 0.35f, col);
                backend.DrawLine(c + new Vector2(-g, g * 0.8f), c + new Vector2(g, g * 0.8f), line, soft);
                break;
            case AbilityName.HomeTeleport:
                backend.DrawTriangle(c + new Vector2(-g * 0.8f, -g * 0.05f), c + new Vector2(0f, -g * 0.85f), c + new Vector2(g * 0.8f, -g * 0.05f), col);
                // The walls start at -0.1g, slightly above the roof's base at -0.05g, so no seam
                // shows between them.
                backend.DrawRect(new RectF(c.X - (g * 0.55f), c.Y - (g * 0.1f), g * 1.1f, g * 0.85f), col);
                // The door must follow the walls it cuts into; both end at 0.75g, so it stands on
                // the floor.
                backend.DrawRoundedRect(new RectF(c.X - (g * 0.18f), c.Y + (g * 0.2f), g * 0.36f, g * 0.55f), g * 0.18f, back);
                break;
            case AbilityName.GetOverHere:
                backend.DrawLine(c + new Vector2(g * 0.9f, -g * 0.6f), c + new Vector2(-g * 0.2f, g * 0.1f), line, col);
                // Bends a hook from 20 to 250 degrees around the lower end of the line, leaving
                // its upper left open.
                Arc(backend, c + new Vector2(-g * 0.45f, g * 0.3f), g * 0.38f, line, col, 20f, 230f);
                Head(backend, c + new Vector2(-g * 0.1f, g * 0.62f), 120f, g * 0.3f, col);
                break;
            case AbilityName.Stun:
                // The two halves of the bolt are the same triangle turned by half a turn around
                // the centre; change the corners of both together, with opposite signs.
                backend.DrawTriangle(c + new Vector2(g * 0.3f, -g), c + new Vector2(-g * 0.55f, g * 0.15f), c + new Vector2(g * 0.1f, g * 0.1f), col);
                backend.DrawTriangle(c + new Vector2(-g * 0.1f, -g * 0.1f), c + new Vector2(g * 0.55f, -g * 0.15f), c + new Vector2(-g * 0.3f, g), col);
                Star(backend, c + new Vector2(-g * 0.7f, -g * 0.6f), g * 0.22f, soft);
                Star(backend, c + new Vector2(g * 0.75f, g * 0.55f), g * 0.18f, soft);
                break;
            case AbilityName.GravityPoint:
            case AbilityName.ReverseGravityPoint:
                backend.DrawRing(c, new Vector2(g * 0.95f, g * 0.95f), line * 0.7f, soft);
                backend.DrawRing(c, new Vector2(g * 0.6f, g * 0.6f), line * 0.7f, soft);
                backend.DrawCircle(c, g * 0.22f, col);
                for (int i = 0; i < 4; i++)
                {
                    // Four heads on the diagonals at 45, 135, 225 and 315 degrees tell the two
                    // abilities apart. Reverse puts the tips at 0.95g pointing outwards; otherwise
                    // they sit at 0.42g and turn by 180, so the first points at 225, towards the
                    // centre.
                    float a = 45f + (i * 90f);
                    bool outward = ability == AbilityName.ReverseGravityPoint;
                    Head(backend, c + Polar(a, outward ? g * 0.95f : g * 0.42f), outward ? a : a + 180f, g * 0.28f, col);
                }

                break;
            case AbilityName.Fallout:
                backend.DrawLine(c + new Vector2(0f, -g), c + new Vector2(0f, g * 0.1f), line * 1.4f, col);
                // With its tip at 0.45g, the head's base lies near 0.02g, so the stem ending at
                // 0.1g runs into it without a gap.
                Head(backend, c + new Vector2(0f, g * 0.45f), 180f, g * 0.5f, col);
                backend.DrawLine(c + new Vector2(-g, g * 0.85f), c + new Vector2(g, g * 0.85f), line, col);
                backend.DrawTriangle(c + new Vector2(-g * 0.9f, g * 0.75f), c + new Vector2(-g * 0.55f, g * 0.2f), c + new Vector2(-g * 0.35f, g * 0.75f), soft);
                backend.DrawTriangle(c + new Vector2(g * 0.35f, g * 0.75f), c + new Vector2(g * 0.55f, g * 0.2f), c + new Vector2(g * 0.9f, g * 0.75f), soft);
                break;
            case AbilityName.FastBallCarrying:
                Ball(backend, c + new Vector2(g * 0.3f, 0f), g * 0.55f, col, back);
                for (int i = 0; i < 3; i++)
                {
                    // The lines lie at -0.4g, 0 and 0.4g and stop at -0.35g, leaving 0.1g before
                    // the ball's left edge at -0.25g.
                    float y = (i - 1) * g * 0.4f;
                    backend.DrawLine(c + new Vector2(-g, y), c + new Vector2(-g * 0.35f, y), line, soft);
                }

                break;
            case AbilityName.IncreaseBallSize:
                // The balls overlap slightly, so the small faded one is drawn first and the large
                // one covers its edge.
                Ball(backend, c + new Vector2(-g * 0.55f, g * 0.45f), g * 0.3f, soft, back);
                Ball(backend, c + new Vector2(g * 0.2f, -g * 0.1f), g * 0.72f, col, back);
                break;
            case AbilityName.FreezeBall:
                Ball(backend, c, g * 0.6f, soft, back);
                // Drawn over the faded ball, with arms reaching 0.95g, well past the ball's 0.6g.
                Flake(backend, c, g * 0.95f, line * 0.8f, col);
                break;
            case AbilityName.HideBall:
                for (int i = 0; i < 8; i++)
                {
                    // A 25 degree piece every 45 degrees leaves gaps of 20, which makes a dashed
                    // outline.
                    Arc(backend, c, g * 0.8f, line, col, i * 45f, 25f);
                }

                backend.DrawCircle(c, g * 0.18f, soft);
                break;
            case AbilityName.HideMe:
                backend.DrawEllipse(c, new Vector2(g * 0.95f, g * 0.5f), col);
                // The order builds an eye: this smaller ellipse hollows the first into a rim, then
                // the pupil goes inside and the slash crosses everything.
                backend.DrawEllipse(c, new Vector2(g * 0.7f, g * 0.32f), back);
                backend.DrawCircle(c, g * 0.26f, col);
                backend.DrawLine(c + new Vector2(-g * 0.85f, g * 0.75f), c + new Vector2(g * 0.85f, -g * 0.75f), line * 1.2f, col);
                break;
            case AbilityName.FreezeClosedCharacter:
                Flake(backend, c + new Vector2(g * 0.2f, -g * 0.2f), g * 0.75f, line * 0.8f, col);
                Figure(backend, c + new Vector2(-g * 0.45f, g * 0.25f), g * 0.6f, soft);
                break;
            case AbilityName.HoldTheGoal:
                backend.DrawRoundedRect(new RectF(c.X - (g * 0.7f), c.Y - g, g * 1.4f, g * 1.1f), g * 0.2f, col);
                // Continues the rounded plate from its lower edge at 0.1g down to a point at g,
                // forming a shield.
                backend.DrawTriangle(c + new Vector2(-g * 0.7f, g * 0.1f), c + new Vector2(g * 0.7f, g * 0.1f), c + new Vector2(0, g), col);
                backend.DrawRect(new RectF(c.X - (g * 0.35f), c.Y - (g * 0.55f), g * 0.7f, g * 0.1f), back);
                // Shares its top edge at -0.55g with the bar above, so the two cut a T into the
                // shield.
                backend.DrawRect(new RectF(c.X - (g * 0.05f), c.Y - (g * 0.55f), g * 0.1f, g * 0.9f), back);
                break;
            case AbilityName.AdditionalJumps:
                Chevron(backend, c + new Vector2(0f, g * 0.05f), g * 0.8f, line * 1.3f, col);
                Chevron(backend, c + new Vector2(0f, -g * 0.55f), g * 0.8f, line * 1.3f, col);
                backend.DrawLine(c + new Vector2(-g * 0.8f, g * 0.85f), c + new Vector2(g * 0.8f, g * 0.85f), line, soft);
                break;
            case AbilityName.DashToCharacter:
                Figure(backend, c + new Vector2(g * 0.5f, 0f), g * 0.7f, col);
                backend.DrawLine(c + new Vector2(-g, 0f), c + new Vector2(-g * 0.15f, 0f), line * 1.2f, soft);
                // The tip at -0.05g stays clear of the figure, whose body begins at 0.29g.
                Head(backend, c + new Vector2(-g * 0.05f, 0f), 90f, g * 0.35f, soft);
                break;
            case AbilityName.StaticClone:
                // A body is 0.6 of the figure's height, here 0.51g wide, so shifts of 0.35g to
                // either side leave 0.19g between the two.
                Figure(backend, c + new Vector2(-g * 0.35f, 0f), g * 0.85f, soft);
                Figure(backend, c + new Vector2(g * 0.35f, 0f), g * 0.85f, col);
                break;
            case AbilityName.PortableTeleportPoint:
                // Unequal radii flatten the ring so that it looks like a spot on the ground, with
                // the arrow above pointing down at it.
                backend.DrawRing(c + new Vector2(0f, g * 0.3f), new Vector2(g * 0.85f, g * 0.35f), line, col);
                backend.DrawCircle(c + new Vector2(0f, g * 0.3f), g * 0.15f, col);
                backend.DrawLine(c + new Vector2(0f, -g), c + new Vector2(0f, -g * 0.2f), line, soft);
                Head(backend, c + new Vector2(0f, -g * 0.1f), 180f, g * 0.3f, soft);
                break;
            case AbilityName.Punch:
                backend.DrawRoundedRect(new RectF(c.X - (g * 0.55f), c.Y - (g * 0.45f), g * 1.0f, g * 0.9f), g * 0.25f, col);
                // Reaches from -0.95g to -0.45g and so overlaps the larger block by 0.1g, which
                // keeps the two joined.
                backend.DrawRoundedRect(new RectF(c.X - (g * 0.95f), c.Y - (g * 0.2f), g * 0.5f, g * 0.4f), g * 0.12f, col);
                for (int i = 0; i < 3; i++)
                {
                    // Three short grooves at -0.3g, 0 and 0.3g, in the back colour, so they must
                    // follow the block they mark.
                    backend.DrawLine(c + new Vector2(g * 0.1f, (-g * 0.3f) + (i * g * 0.3f)), c + new Vector2(g * 0.4f, (-g * 0.3f) + (i * g * 0.3f)), line * 0.6f, back);
                }

                backend.DrawTriangle(c + new Vector2(g * 0.6f, -g * 0.6f), c + new Vector2(g, -g * 0.2f), c + new Vector2(g * 0.55f, -g * 0.25f), soft);
                backend.DrawTriangle(c + new Vector2(g * 0.55f, g * 0.25f), c + new Vector2(g, g * 0.2f), c + new Vector2(g * 0.6f, g * 0.6f), soft);
                break;
            case AbilityName.Toss:
                Ball(backend, c + new Vector2(-g * 0.45f, g * 0.5f), g * 0.35f, col, back);
                Arc(backend, c + new Vector2(g * 0.2f, g * 0.5f), g * 0.75f, line, col, 275f, 95f);
                Head(backend, c + new Vector2(g * 0.95f, g * 0.45f), 180f, g * 0.3f, col);
                break;
            case AbilityName.MoveThroughBall:
                Ball(backend, c, g * 0.6f, soft, back);
                // Painted after the ball, so the arrow visibly passes across it.
                backend.DrawLine(c + new Vector2(-g, 0f), c + new Vector2(g * 0.45f, 0f), line * 1.2f, col);
                Head(backend, c + new Vector2(g * 0.7f, 0f), 90f, g * 0.4f, col);
                break;
            case AbilityName.SwapBall:
                Arc(backend, c, g * 0.72f, line, col, 300f, 130f);
                Head(backend, c + Polar(70f, g * 0.72f), 160f, g * 0.3f, col);
                // Repeats the first arc and head turned by 180 degrees. Both sweeps end under
                // their heads: 300 + 130 is 70 after a full turn, and 120 + 130 is 250.
                Arc(backend, c, g * 0.72f, line, col, 120f, 130f);
                Head(backend, c + Polar(250f, g * 0.72f), 340f, g * 0.3f, col);
                backend.DrawCircle(c, g * 0.25f, col);
                break;
            // An ability without a case of its own still shows a plain disc instead of nothing.
            default:
                backend.DrawCircle(c, g * 0.6f, col);
                break;
        }
    }

    /// <summary>The point <paramref name="length"/> from the centre at <paramref name="deg"/> degrees (0 up, clockwise).</summary>
    private static Vector2 Polar(float deg, float length)
    {
        float a = deg * MathF.PI / 180f;
        // The cosine is negated because y grows downwards: 0 degrees gives (0, -length) and 90
        // gives (length, 0).
        return new Vector2(MathF.Sin(a) * length, -MathF.Cos(a) * length);
    }

    /// <summary>
    /// Adds half the width to the radius so that the stroke is centred on it: radius 10 with width
    /// 4 passes 12 as the outer radius. Angles follow Polar, and a sweep may run past 360.
    /// </summary>
    private static void Arc(IRenderBackend backend, Vector2 c, float radius, float width, Color32 col, float startDeg, float sweepDeg) =>
        backend.DrawRing(c, new Vector2(radius + (width / 2f), radius + (width / 2f)), width, col, startDeg, sweepDeg);

    /// <summary>An arrow head at <paramref name="tip"/> pointing at <paramref name="deg"/> degrees (0 up, clockwise).</summary>
    private static void Head(IRenderBackend backend, Vector2 tip, float deg, float size, Color32 col) =>
        backend.DrawTriangle(tip, tip + Polar(deg + 150f, size), tip + Polar(deg - 150f, size), col);

    private static void Ball(IRenderBackend backend, Vector2 c, float radius, Color32 col, Color32 back)
    {
        backend.DrawCircle(c, radius, col);
        // A highlight in the back colour over the top of the ball, from 300 to 60 degrees; its
        // width never drops below 1, so it stays visible on small icons.
        backend.DrawRing(c, new Vector2(radius * 0.55f, radius * 0.55f), Math.Max(1f, radius * 0.14f), back, 300f, 120f);
    }

    /// <summary>
    /// Four thin spikes, each with a base 0.6 of the radius wide through the centre, together form
    /// a four-pointed star.
    /// </summary>
    private static void Star(IRenderBackend backend, Vector2 c, float radius, Color32 col)
    {
        backend.DrawTriangle(c + new Vector2(0f, -radius), c + new Vector2(radius * 0.3f, 0f), c + new Vector2(-radius * 0.3f, 0f), col);
        backend.DrawTriangle(c + new Vector2(0f, radius), c + new Vector2(-radius * 0.3f, 0f), c + new Vector2(radius * 0.3f, 0f), col);
        backend.DrawTriangle(c + new Vector2(-radius, 0f), c + new Vector2(0f, -radius * 0.3f), c + new Vector2(0f, radius * 0.3f), col);
        backend.DrawTriangle(c + new Vector2(radius, 0f), c + new Vector2(0f, radius * 0.3f), c + new Vector2(0f, -radius * 0.3f), col);
    }

    private static void Flake(IRenderBackend backend, Vector2 c, float radius, float width, Color32 col)
    {
        for (int i = 0; i < 3; i++)
        {
            // Lines through the centre at 0, 60 and 120 degrees give six arms, since each extends
            // to both sides.
            Vector2 d = Polar(i * 60f, radius);
            backend.DrawLine(c - d, c + d, width, col);
        }

        // Covers the crossing of the three lines with a round hub slightly wider than they are.
        backend.DrawCircle(c, width * 1.2f, col);
    }

    /// <summary>
    /// An upward angle around c: the tip lies 0.2 of the width above and the feet 0.3 below, so it
    /// is half as high as wide. Both strokes must share the tip.
    /// </summary>
    private static void Chevron(IRenderBackend backend, Vector2 c, float width, float line, Color32 col)
    {
        backend.DrawLine(c + new Vector2(-width / 2f, width * 0.3f), c + new Vector2(0f, -width * 0.2f), line, col);
        backend.DrawLine(c + new Vector2(0f, -width * 0.2f), c + new Vector2(width / 2f, width * 0.3f), line, col);
    }

    /// <summary>A small standing figure: a round head over a rounded body.</summary>
    private static void Figure(IRenderBackend backend, Vector2 c, float height, Color32 col)
    {
        // The height is a scale, not the full extent: the head starts 0.83 of it above c and the
        // body ends 0.58 below, with a gap of 0.05 between head and body.
        backend.DrawCircle(c + new Vector2(0f, -height * 0.55f), height * 0.28f, col);
        backend.DrawRoundedRect(new RectF(c.X - (height * 0.3f), c.Y - (height * 0.22f), height * 0.6f, height * 0.8f), height * 0.22f, col);
    }
}
