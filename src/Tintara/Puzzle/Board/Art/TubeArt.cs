using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Puzzle.Palette;

namespace Tintara.Puzzle.Board.Art;

/// <summary>
/// The look of tubes and liquid, drawn with plain shapes: translucent glass with a rounded bottom, a bright streak
/// and a rim; liquid bands in the palette colour with a soft shine and shade; the optional colour-blind symbol.
/// Sizes are board units; the tube's rect is 80 × 268 with its centre at the node's position.
/// </summary>
public static class TubeArt
{
    public const float Width = 80f, Height = 268f;
    /// <summary>Glass wall thickness and the liquid's inset from the glass.</summary>
    public const float Wall = 7f;
    /// <summary>Height of one full segment, and the free space between the top segment and the rim.</summary>
    public const float SegmentHeight = 56f, Headroom = 36f;
    public const float BottomRadius = Width / 2f;
    public const float LiquidWidth = Width - 2f * Wall;
    public const float LiquidRadius = LiquidWidth / 2f;

    private static readonly Rgba GlassBack = new(220, 235, 255, 34);
    private static readonly Rgba GlassEdge = new(235, 245, 255, 170);
    private static readonly Rgba GlassStreak = new(255, 255, 255, 120);
    private static readonly Rgba GlassShade = new(10, 20, 40, 40);
    private static readonly Rgba Rim = new(240, 248, 255, 210);
    private static readonly Rgba RimShade = new(120, 140, 170, 160);
    private static readonly Rgba Shine = new(255, 255, 255, 70);
    private static readonly Rgba Shade = new(0, 0, 0, 46);
    private static readonly Rgba Shadow = new(0, 0, 0, 60);

    /// <summary>The palette colour of a colour id (grey for ids outside the palette).</summary>
    public static Rgba ColorOf(int colorId) =>
        LiquidPalette.tryGet(colorId, out var c) ? new Rgba(c.r, c.g, c.b) : new Rgba(128, 128, 128);

    public static Rgba Lighten(Rgba c, float amount) => new(
        (byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    public static Rgba Darken(Rgba c, float amount) => new(
        (byte)(c.R * (1 - amount)), (byte)(c.G * (1 - amount)), (byte)(c.B * (1 - amount)), c.A);

    /// <summary>Soft shadow on the ground and the glass behind the liquid. (x, y) is the rect's top-left, y down.</summary>
    public static void DrawGlassBack(DrawContext ctx, float x, float y, bool shadow)
    {
        if (shadow) ctx.RoundedRect(x + 6f, y + Height - 18f, Width - 12f, 26f, 13f, Shadow);
        ctx.RoundedRect(x, y + 10f, Width, Height - 10f, BottomRadius, GlassBack, CornerFlags.Bottom);
    }

    /// <summary>The glass in front of the liquid: edges, the bright streak, the right-hand shade and the rim.</summary>
    public static void DrawGlassFront(DrawContext ctx, float x, float y)
    {
        float bottomCy = y + Height - BottomRadius;
        // right-hand shade and left streak give the glass its roundness
        ctx.RoundedRect(x + Width - 16f, y + 18f, 9f, Height - BottomRadius - 18f, 4f, GlassShade);
        ctx.RoundedRect(x + 13f, y + 24f, 7f, Height - BottomRadius - 30f, 3.5f, GlassStreak);
        ctx.Circle(x + 16.5f, bottomCy + 6f, 3.5f, GlassStreak);
        // outline: two walls and the round bottom
        ctx.Line(x + 1.5f, y + 8f, x + 1.5f, bottomCy, 3f, GlassEdge);
        ctx.Line(x + Width - 1.5f, y + 8f, x + Width - 1.5f, bottomCy, 3f, GlassEdge);
        ctx.Ring(x + Width / 2f, bottomCy, BottomRadius - 3f, BottomRadius, 0f, 180f, GlassEdge);
        // rim
        ctx.RoundedRect(x - 6f, y, Width + 12f, 13f, 6.5f, Rim);
        ctx.RoundedRect(x - 2f, y + 9f, Width + 4f, 3f, 1.5f, RimShade);
    }

    /// <summary>
    /// One liquid band: <paramref name="top"/> and <paramref name="height"/> in the tube's space (y down), the lowest band
    /// gets the round bottom. Draws the colour, a shine on the left third, a shade on the right edge and, when asked, the symbol.
    /// </summary>
    public static void DrawBand(DrawContext ctx, float x, float top, float height, Rgba color, bool roundBottom, bool isTop,
        ColorSymbol symbol, int surfaceFrame)
    {
        if (height <= 0.5f) return;
        float lx = x + Wall;
        if (roundBottom && height > 2f)
        {
            float r = MathF.Min(LiquidRadius, height);
            ctx.RoundedRect(lx, top, LiquidWidth, height, r, color, CornerFlags.Bottom);
        }
        else ctx.FillRect(lx, top, LiquidWidth, height + 0.6f, color);
        float stripEnd = roundBottom ? height - LiquidRadius * 0.75f : height;
        if (stripEnd > 2f)
        {
            ctx.FillRect(lx + LiquidWidth * 0.14f, top, LiquidWidth * 0.16f, stripEnd, Shine);
            ctx.FillRect(lx + LiquidWidth * 0.80f, top, LiquidWidth * 0.14f, stripEnd, Shade);
        }
        if (isTop)
        {
            // the surface: a lighter lip that ripples while the segment streams out
            var lip = Lighten(color, 0.35f);
            float wave = surfaceFrame < 0 ? 0f : ((surfaceFrame % 4) - 1.5f) * 1.6f;
            ctx.RoundedRect(lx, top - 2f + wave * 0.4f, LiquidWidth, 6f, 3f, lip);
            if (surfaceFrame >= 0)
            {
                float bx = lx + 8f + (surfaceFrame % 6) * (LiquidWidth - 20f) / 5f;
                ctx.Circle(bx, top + 7f, 3f, Shine);
            }
        }
        if (symbol != ColorSymbol.None && height >= SegmentHeight * 0.55f)
            SymbolArt.Draw(ctx, symbol, lx + LiquidWidth / 2f, top + height / 2f, 15f, SymbolInk(color));
    }

    /// <summary>White on dark colours, a dark ink on light ones.</summary>
    public static Rgba SymbolInk(Rgba c)
    {
        float luma = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return luma > 150f ? new Rgba(30, 30, 40, 200) : new Rgba(255, 255, 255, 215);
    }
}
