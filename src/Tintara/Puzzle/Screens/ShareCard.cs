/*
 * Paints the share picture straight into a texture's bytes, four per pixel. Create first fills
 * each pixel with a vertical gradient and a soft glow, then draws four tubes over it. That order
 * matters, because the glass lightens the colours already there.
 */
using Tintara.Platform.Rendering;
using Tintara.Puzzle.Palette;

namespace Tintara.Puzzle.Screens;

/// <summary>The picture shared with the invitation: a deep violet card with four glass tubes of sorted
/// colours, painted in code (540 x 960, 32-bit colour).</summary>
public static class ShareCard
{
    public const int Width = 540, Height = 960;

    public static TextureAsset Create()
    {
        var tex = new TextureAsset(Width, Height);
        var px = tex.Pixels;
        for (int y = 0; y < Height; y++)
        {
            float t = y / (float)(Height - 1);
            byte r = (byte)(64 + 40 * t), g = (byte)(36 + 14 * t), b = (byte)(140 - 50 * t);
            for (int x = 0; x < Width; x++)
            {
                float dx = (x - Width / 2f) / Width, dy = (y - Height * 0.4f) / Height;
                // Peaks at 60 around (270, 384) and reaches zero about 220 pixels sideways or 392
                // up and down.
                float glow = MathF.Max(0f, 1f - (dx * dx + dy * dy) * 6f) * 60f;
                int i = (y * Width + x) * 4;
                px[i] = Clamp(r + glow); px[i + 1] = Clamp(g + glow * 0.7f); px[i + 2] = Clamp(b + glow); px[i + 3] = 255;
            }
        }
        int[] colours = { 0, 1, 2, 3 };
        for (int k = 0; k < 4; k++)
        {
            // Centres fall at 105, 215, 325 and 435. Pixels are written without a bounds check, so
            // the tubes must stay inside the picture.
            int cx = 105 + k * 110, top = 330, bottom = 690, half = 38;
            var c = LiquidPalette.colors[colours[k] % LiquidPalette.Count];
            for (int y = top; y <= bottom + half; y++)
            {
                for (int x = cx - half - 6; x <= cx + half + 6; x++)
                {
                    float ddx = x - cx;
                    // Straight sides down to bottom, then a half circle; the glass is 6 pixels
                    // wider than the liquid.
                    bool inGlass = y <= bottom ? MathF.Abs(ddx) <= half + 6 : ddx * ddx + (y - bottom) * (y - bottom) <= (half + 6) * (half + 6);
                    if (!inGlass) continue;
                    bool inLiquid = (y <= bottom ? MathF.Abs(ddx) <= half : ddx * ddx + (y - bottom) * (y - bottom) <= half * half) && y > top + 60;
                    int i = (y * Width + x) * 4;
                    if (inLiquid)
                    {
                        // A bright stripe left of the centre, from ddx -26 to -16.
                        float shine = ddx < -half * 0.4f && ddx > -half * 0.7f ? 40f : 0f;
                        px[i] = Clamp(c.r + shine); px[i + 1] = Clamp(c.g + shine); px[i + 2] = Clamp(c.b + shine);
                    }
                    else
                    {
                        px[i] = Clamp(px[i] + 50); px[i + 1] = Clamp(px[i + 1] + 50); px[i + 2] = Clamp(px[i + 2] + 60);
                    }
                }
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>
    /// Stops a sum such as 230 + 40 at 255 before the cast.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp(v, 0f, 255f);
}
