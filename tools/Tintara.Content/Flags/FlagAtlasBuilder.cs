using System.Globalization;
using System.Text;
using StbImageSharp;
using Tintara.Platform.Imaging;
using Tintara.Shell;

namespace Tintara.Content.Flags;

/// <summary>
/// Packs one flag picture per country code of the game's country list into a single atlas: each flag is
/// scaled (box filter) to fit a cell of <see cref="CellWidth"/> x <see cref="CellHeight"/> keeping its shape,
/// and placed in a grid. Writes <c>flags.png</c> (8-bit RGBA) and <c>flags.txt</c> (one line per flag:
/// code, x, y, width, height in the atlas).
/// </summary>
public static class FlagAtlasBuilder
{
    public const int CellWidth = 96;
    public const int CellHeight = 64;
    public const int Columns = 16;

    /// <summary>Builds the atlas from <paramref name="sourceDir"/>, which holds <c>xx.png</c> per lower-case code.
    /// Returns the codes that had no picture (they get none; the game shows its default flag).</summary>
    public static IReadOnlyList<string> Build(string sourceDir, string outDir)
    {
        var codes = UIGlobals.CountryCodes;
        int rows = (codes.Length + Columns - 1) / Columns;
        int aw = Columns * CellWidth, ah = rows * CellHeight;
        var atlas = new byte[aw * ah * 4];
        var index = new StringBuilder();
        var missing = new List<string>();
        for (int i = 0; i < codes.Length; i++)
        {
            string code = codes[i];
            string file = Path.Combine(sourceDir, code.ToLowerInvariant() + ".png");
            if (!File.Exists(file)) { missing.Add(code); continue; }
            var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            float scale = MathF.Min((float)CellWidth / img.Width, (float)CellHeight / img.Height);
            int w = Math.Max(1, (int)MathF.Round(img.Width * scale)), h = Math.Max(1, (int)MathF.Round(img.Height * scale));
            int cx = i % Columns * CellWidth, cy = i / Columns * CellHeight;
            Resample(img.Data, img.Width, img.Height, atlas, aw, cx, cy, w, h);
            index.Append(code).Append(' ')
                .Append(cx.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(cy.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(w.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(h.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        Directory.CreateDirectory(outDir);
        File.WriteAllBytes(Path.Combine(outDir, "flags.png"), PngEncoder.Encode(aw, ah, atlas));
        File.WriteAllText(Path.Combine(outDir, "flags.txt"), index.ToString());
        return missing;
    }

    /// <summary>Area-averaging resample of a whole RGBA picture into a w x h box of the atlas.</summary>
    private static void Resample(byte[] src, int sw, int sh, byte[] dst, int dstStride, int dx, int dy, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            float y0 = (float)y * sh / h, y1 = (float)(y + 1) * sh / h;
            for (int x = 0; x < w; x++)
            {
                float x0 = (float)x * sw / w, x1 = (float)(x + 1) * sw / w;
                float r = 0, g = 0, b = 0, a = 0, area = 0;
                for (int sy = (int)y0; sy < Math.Min(sh, (int)MathF.Ceiling(y1)); sy++)
                {
                    float fy = MathF.Min(y1, sy + 1) - MathF.Max(y0, sy);
                    for (int sx = (int)x0; sx < Math.Min(sw, (int)MathF.Ceiling(x1)); sx++)
                    {
                        float f = fy * (MathF.Min(x1, sx + 1) - MathF.Max(x0, sx));
                        int k = (sy * sw + sx) * 4;
                        float al = src[k + 3] / 255f * f;
                        r += src[k] * al; g += src[k + 1] * al; b += src[k + 2] * al; a += al; area += f;
                    }
                }
                int o = ((dy + y) * dstStride + dx + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)Math.Clamp(MathF.Round(r / a), 0, 255);
                    dst[o + 1] = (byte)Math.Clamp(MathF.Round(g / a), 0, 255);
                    dst[o + 2] = (byte)Math.Clamp(MathF.Round(b / a), 0, 255);
                }
                dst[o + 3] = (byte)Math.Clamp(MathF.Round(a / MathF.Max(area, 1e-6f) * 255f), 0, 255);
            }
        }
    }
}
