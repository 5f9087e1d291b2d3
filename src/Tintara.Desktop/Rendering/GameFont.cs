using Raylib_cs;
using Tintara.Platform;

namespace Tintara.Desktop.Rendering;

/// <summary>The one font the game's text is drawn with, and its metrics.</summary>
public sealed unsafe class GameFont : IDisposable
{
    public const int LoadSize = 96;

    private bool _owned;

    private GameFont(Font font, bool owned, string? path)
    {
        Font = font;
        _owned = owned;
        Path = path;
        Metrics = ReadMetrics(font);
    }

    public Font Font { get; }
    public FontMetrics Metrics { get; }
    /// <summary>The file it came from; null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>Codepoints loaded from a TrueType file: ASCII, Latin-1 and the few symbols the game uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2009, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    /// <summary>Loads the system font (the window must be open); falls back to the built-in font.</summary>
    public static GameFont Load(string? path)
    {
        if (path != null)
        {
            var cps = Codepoints();
            Font f = Raylib.LoadFontEx(path, LoadSize, cps, cps.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0 && f.BaseSize > 0)
            {
                Texture2D tex = f.Texture;
                Raylib.GenTextureMipmaps(&tex);
                f.Texture = tex;
                Raylib.SetTextureFilter(f.Texture, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                Log.Info("font: " + path);
                return new GameFont(f, true, path);
            }
            Log.Info("font: could not load " + path + ", using the built-in font");
        }
        else
        {
            Log.Info("font: no TrueType font found, using the built-in font");
        }
        return new GameFont(Raylib.GetFontDefault(), false, null);
    }

    private static FontMetrics ReadMetrics(Font font)
    {
        var advances = new List<KeyValuePair<int, float>>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            advances.Add(new KeyValuePair<int, float>(g.Value, adv));
        }
        return new FontMetrics(Math.Max(1, font.BaseSize), advances);
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
            _owned = false;
        }
    }
}
