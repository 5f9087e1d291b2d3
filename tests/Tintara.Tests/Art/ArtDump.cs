/*
 * Turns in-memory pictures and samples into files that ordinary viewers and players can open.
 * Sheet blends many pictures into one opaque texture, which WritePam then stores like any single
 * picture; WriteWav handles sound separately. Callers check Folder for null and create the
 * directory first, since the writers only create the file itself.
 */
using Tintara.Platform.Rendering;

namespace Tintara.Tests.Art;

/// <summary>Writes generated pictures and sounds to disk for a person to look at and listen to.
/// Only used when TINTARA_ART_DUMP names a folder.</summary>
internal static class ArtDump
{
    public static string? Folder => Environment.GetEnvironmentVariable("TINTARA_ART_DUMP");

    /// <summary>Uncompressed PAM (RGB_ALPHA), readable by ImageMagick.</summary>
    public static void WritePam(TextureAsset tex, string path)
    {
        using var f = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes(
            $"P7\nWIDTH {tex.Width}\nHEIGHT {tex.Height}\nDEPTH 4\nMAXVAL 255\nTUPLTYPE RGB_ALPHA\nENDHDR\n");
        f.Write(header);
        f.Write(tex.Pixels);
    }

    /// <summary>A sheet of pictures in a grid on a mid-grey (or given) background.</summary>
    public static TextureAsset Sheet(IReadOnlyList<TextureAsset> items, int columns, int cell, Rgba background)
    {
        // Rounds up so a partly filled last row still gets space: 9 items in 8 columns give (9 +
        // 7) / 8 = 2 rows.
        int rows = (items.Count + columns - 1) / columns;
        var sheet = new TextureAsset(columns * cell, rows * cell);
        for (int i = 0; i < sheet.Pixels.Length; i += 4)
        {
            sheet.Pixels[i] = background.R; sheet.Pixels[i + 1] = background.G; sheet.Pixels[i + 2] = background.B; sheet.Pixels[i + 3] = 255;
        }
        for (int k = 0; k < items.Count; k++)
        {
            var t = items[k];
            // Centres each picture in its cell, so no picture may be larger than cell: a 128-pixel
            // picture in a 200-pixel cell starts 36 pixels in.
            int ox = (k % columns) * cell + (cell - t.Width) / 2, oy = (k / columns) * cell + (cell - t.Height) / 2;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    int si = (y * t.Width + x) * 4, di = ((oy + y) * sheet.Width + ox + x) * 4;
                    float a = t.Pixels[si + 3] / 255f;
                    for (int c = 0; c < 3; c++)
                        sheet.Pixels[di + c] = (byte)(t.Pixels[si + c] * a + sheet.Pixels[di + c] * (1 - a) + 0.5f);
                }
        }
        return sheet;
    }

    /// <summary>16-bit mono WAV.</summary>
    public static void WriteWav(short[] samples, int rate, string path)
    {
        using var f = new BinaryWriter(File.Create(path));
        // The RIFF size leaves out its own first 8 bytes, so it is the remaining 36 header bytes
        // plus 2 per sample: 3 samples give 42 in a 50-byte file.
        f.Write("RIFF"u8); f.Write(36 + samples.Length * 2); f.Write("WAVE"u8);
        f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(rate); f.Write(rate * 2); f.Write((short)2); f.Write((short)16);
        f.Write("data"u8); f.Write(samples.Length * 2);
        foreach (var s in samples) f.Write(s);
    }
}
