/*
 * Turns the output of the icon, wallpaper and sound generators into files that can be judged by
 * eye and ear. Run reads the arguments, creates the folder, then passes each picture through
 * WritePng and each clip through WriteWav; both return the path so that the closing message can
 * count the files. Sheet lays the icons out on one picture first, once per background colour.
 */
using Spectre.Console;
using Tintara.Platform.Imaging;
using Tintara.Platform.Rendering;
using Tintara.Shell.Art;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;

namespace Tintara.Content;

/// <summary>
/// <c>art-review --out DIR</c>: writes everything the game draws and plays from code, for a person to look at
/// and listen to — the icon sheet on a dark and on a light background, every wallpaper as a PNG file, and
/// every sound clip as a WAV file.
/// </summary>
public static class ArtReview
{
    public static int Run(string[] args)
    {
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The extra increment steps over the folder name. An --out with nothing after it fails
            // the length test and is reported as an unknown option with exit code 2.
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else
            {
                AnsiConsole.MarkupLineInterpolated($"[red]unknown option {args[i]}[/]");
                return 2;
            }
        }
        if (output == null)
        {
            Console.WriteLine("usage: Tintara.Content art-review --out DIR");
            return 2;
        }
        Directory.CreateDirectory(output);
        var written = new List<string>();

        var icons = IconFactory.All.Select(IconFactory.Get).ToList();
        written.Add(WritePng(Sheet(icons, 8, 200, new Rgba(70, 60, 110)), Path.Combine(output, "icons.png")));
        written.Add(WritePng(Sheet(icons, 8, 200, new Rgba(230, 230, 235)), Path.Combine(output, "icons_light.png")));
        for (int i = 0; i < WallpaperGenerator.Count; i++)
            written.Add(WritePng(WallpaperGenerator.Create(i), Path.Combine(output, $"wallpaper{i}.png")));
        foreach (var clip in SoundBank.Create().All)
            written.Add(WriteWav(clip.Samples, clip.SampleRate, Path.Combine(output, clip.Name + ".wav")));

        AnsiConsole.MarkupLineInterpolated($"Wrote [green]{written.Count}[/] files to [green]{output}[/]");
        return 0;
    }

    private static string WritePng(TextureAsset tex, string path)
    {
        File.WriteAllBytes(path, PngEncoder.Encode(tex.Width, tex.Height, tex.Pixels));
        return path;
    }

    /// <summary>Pictures in a grid of <paramref name="cell"/>-pixel cells on an opaque background.</summary>
    public static TextureAsset Sheet(IReadOnlyList<TextureAsset> items, int columns, int cell, Rgba background)
    {
        // Rounds up so that a part-filled last row still gets its cells: 17 pictures in 8 columns
        // give (17 + 7) / 8 = 3 rows.
        int rows = (items.Count + columns - 1) / columns;
        var sheet = new TextureAsset(columns * cell, rows * cell);
        for (int i = 0; i < sheet.Pixels.Length; i += 4)
        {
            sheet.Pixels[i] = background.R; sheet.Pixels[i + 1] = background.G; sheet.Pixels[i + 2] = background.B; sheet.Pixels[i + 3] = 255;
        }
        for (int k = 0; k < items.Count; k++)
        {
            var t = items[k];
            // Centres the picture in its cell: a 128-pixel picture in a 200-pixel cell starts 36
            // pixels in. Pictures must fit the cell, since the copy below does not clip.
            int ox = (k % columns) * cell + (cell - t.Width) / 2, oy = (k / columns) * cell + (cell - t.Height) / 2;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    int si = (y * t.Width + x) * 4, di = ((oy + y) * sheet.Width + ox + x) * 4;
                    // Blends by the picture's own alpha over the background; the sheet's alpha
                    // stays 255. Adding 0.5 makes the byte cast round instead of truncate.
                    float a = t.Pixels[si + 3] / 255f;
                    for (int c = 0; c < 3; c++)
                        sheet.Pixels[di + c] = (byte)(t.Pixels[si + c] * a + sheet.Pixels[di + c] * (1 - a) + 0.5f);
                }
        }
        return sheet;
    }

    /// <summary>16-bit mono PCM WAV.</summary>
    private static string WriteWav(short[] samples, int rate, string path)
    {
        using var f = new BinaryWriter(File.Create(path));
        // The RIFF size leaves out its own 8-byte header: 36 bytes of remaining headers plus 2 per
        // sample, so 100 samples give 236.
        f.Write("RIFF"u8); f.Write(36 + samples.Length * 2); f.Write("WAVE"u8);
        f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(rate); f.Write(rate * 2); f.Write((short)2); f.Write((short)16);
        f.Write("data"u8); f.Write(samples.Length * 2);
        foreach (var s in samples) f.Write(s);
        return path;
    }
}
