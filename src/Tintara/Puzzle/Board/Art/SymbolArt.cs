/*
 * Turns a ColorSymbol into a few circles, rectangles, triangles, lines and rings, so that liquid
 * colours can also be told apart by shape. TubeArt.DrawBand calls it for bands tall enough,
 * passing the band's centre and an ink picked to contrast with the liquid. Draw issues the shapes
 * itself and leaves the star and the regular polygons to Polygon. Nothing is stored between calls,
 * so a symbol is drawn afresh each time.
 */
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Puzzle.Palette;

namespace Tintara.Puzzle.Board.Art;

/// <summary>The colour-blind symbols, drawn with shapes around a centre (node space, y down).</summary>
public static class SymbolArt
{
    /// <summary>
    /// Offsets are fractions of r and stay within r of the centre on each axis, so r is half the
    /// symbol's box: DrawBand's 15 gives about 30 units across.
    /// </summary>
    public static void Draw(DrawContext ctx, ColorSymbol symbol, float cx, float cy, float r, Rgba ink)
    {
        // A value with no case, such as None, draws nothing.
        switch (symbol)
        {
            case ColorSymbol.Circle: ctx.Circle(cx, cy, r * 0.8f, ink); break;
            case ColorSymbol.Square: ctx.FillRect(cx - r * 0.7f, cy - r * 0.7f, r * 1.4f, r * 1.4f, ink); break;
            case ColorSymbol.Triangle: ctx.Triangle(cx, cy - r, cx + r, cy + r * 0.8f, cx - r, cy + r * 0.8f, ink); break;
            case ColorSymbol.Diamond:
                ctx.Triangle(cx, cy - r, cx + r * 0.75f, cy, cx - r * 0.75f, cy, ink);
                ctx.Triangle(cx - r * 0.75f, cy, cx + r * 0.75f, cy, cx, cy + r, ink);
                break;
            case ColorSymbol.Star: Polygon(ctx, cx, cy, r, 5, ink, star: true); break;
            case ColorSymbol.Heart:
                ctx.Circle(cx - r * 0.42f, cy - r * 0.25f, r * 0.5f, ink);
                ctx.Circle(cx + r * 0.42f, cy - r * 0.25f, r * 0.5f, ink);
                ctx.Triangle(cx - r * 0.9f, cy - r * 0.05f, cx + r * 0.9f, cy - r * 0.05f, cx, cy + r, ink);
                break;
            case ColorSymbol.Cross:
                ctx.Line(cx - r * 0.75f, cy - r * 0.75f, cx + r * 0.75f, cy + r * 0.75f, r * 0.4f, ink);
                ctx.Line(cx + r * 0.75f, cy - r * 0.75f, cx - r * 0.75f, cy + r * 0.75f, r * 0.4f, ink);
                break;
            case ColorSymbol.Plus:
                ctx.FillRect(cx - r, cy - r * 0.22f, r * 2f, r * 0.44f, ink);
                ctx.FillRect(cx - r * 0.22f, cy - r, r * 0.44f, r * 2f, ink);
                break;
            case ColorSymbol.Hexagon: Polygon(ctx, cx, cy, r, 6, ink); break;
            case ColorSymbol.Pentagon: Polygon(ctx, cx, cy, r, 5, ink); break;
            case ColorSymbol.Moon:
                // Angles are in degrees from the right, growing clockwise on screen, as in the
                // tube's round bottom (0 to 180). The 110-degree gap from 350 round to 100
                // therefore opens to the lower right.
                ctx.Ring(cx, cy, r * 0.55f, r, 100f, 350f, ink);
                break;
            case ColorSymbol.Drop:
                ctx.Circle(cx, cy + r * 0.3f, r * 0.62f, ink);
                // The base corners lie just inside the circle (0.58r against about 0.587r at that
                // height), so the sides run into it without a step.
                ctx.Triangle(cx, cy - r, cx + r * 0.58f, cy + r * 0.1f, cx - r * 0.58f, cy + r * 0.1f, ink);
                break;
            case ColorSymbol.Ring: ctx.Ring(cx, cy, r * 0.45f, r * 0.85f, 0f, 360f, ink); break;
            case ColorSymbol.Bolt:
                ctx.Triangle(cx + r * 0.3f, cy - r, cx - r * 0.6f, cy + r * 0.15f, cx + r * 0.1f, cy + r * 0.05f, ink);
                // The first triangle turned half a turn about the centre; change both together.
                ctx.Triangle(cx - r * 0.3f, cy + r, cx + r * 0.6f, cy - r * 0.15f, cx - r * 0.1f, cy - r * 0.05f, ink);
                break;
            case ColorSymbol.Spade:
                ctx.Circle(cx - r * 0.4f, cy + r * 0.15f, r * 0.45f, ink);
                ctx.Circle(cx + r * 0.4f, cy + r * 0.15f, r * 0.45f, ink);
                ctx.Triangle(cx, cy - r, cx + r * 0.85f, cy + r * 0.1f, cx - r * 0.85f, cy + r * 0.1f, ink);
                ctx.Triangle(cx, cy + r * 0.2f, cx + r * 0.35f, cy + r, cx - r * 0.35f, cy + r, ink);
                break;
            case ColorSymbol.Club:
                ctx.Circle(cx, cy - r * 0.45f, r * 0.42f, ink);
                ctx.Circle(cx - r * 0.45f, cy + r * 0.15f, r * 0.42f, ink);
                ctx.Circle(cx + r * 0.45f, cy + r * 0.15f, r * 0.42f, ink);
                ctx.Triangle(cx, cy, cx + r * 0.3f, cy + r, cx - r * 0.3f, cy + r, ink);
                break;
            case ColorSymbol.Flower:
                for (int i = 0; i < 5; i++)
                {
                    // Petals sit 72 degrees apart; the quarter turn back puts the first one at the
                    // top.
                    float a = i * MathF.Tau / 5f - MathF.PI / 2f;
                    ctx.Circle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.38f, ink);
                }
                break;
            case ColorSymbol.Arrow:
                ctx.Triangle(cx, cy - r, cx + r * 0.85f, cy, cx - r * 0.85f, cy, ink);
                // Starts 0.05r above the head's base so no seam shows, and still ends at cy + r.
                ctx.FillRect(cx - r * 0.28f, cy - r * 0.05f, r * 0.56f, r * 1.05f, ink);
                break;
            case ColorSymbol.Leaf:
                ctx.Triangle(cx - r * 0.8f, cy + r * 0.8f, cx + r * 0.8f, cy - r * 0.8f, cx + r * 0.5f, cy + r * 0.5f, ink);
                ctx.Triangle(cx - r * 0.8f, cy + r * 0.8f, cx + r * 0.8f, cy - r * 0.8f, cx - r * 0.5f, cy - r * 0.5f, ink);
                break;
            case ColorSymbol.Sun:
                ctx.Circle(cx, cy, r * 0.48f, ink);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    // Rays start at 0.65r, leaving a gap around the 0.48r disc: with r = 15, disc
                    // 7.2, rays from 9.75 to 15.
                    ctx.Line(cx + c * r * 0.65f, cy + s * r * 0.65f, cx + c * r, cy + s * r, r * 0.18f, ink);
                }
                break;
        }
    }

    /// <summary>
    /// Fills the outline as a fan of triangles around the centre, first corner at the top.
    /// </summary>
    private static void Polygon(DrawContext ctx, float cx, float cy, float r, int sides, Rgba ink, bool star = false)
    {
        // A star has an inner corner between each two tips: 5 sides give 10 points, 36 degrees
        // apart.
        int points = star ? sides * 2 : sides;
        float step = MathF.Tau / points;
        for (int i = 0; i < points; i++)
        {
            float a0 = -MathF.PI / 2f + i * step, a1 = a0 + step;
            float r0 = star && (i & 1) == 1 ? r * 0.45f : r;
            // The end corner is point i + 1, so its parity test is the reverse of r0's;
            // neighbouring triangles then share an edge and the last one closes on the first tip.
            float r1 = star && (i & 1) == 0 ? r * 0.45f : r;
            ctx.Triangle(cx, cy, cx + MathF.Cos(a0) * r0, cy + MathF.Sin(a0) * r0, cx + MathF.Cos(a1) * r1, cy + MathF.Sin(a1) * r1, ink);
        }
    }
}
