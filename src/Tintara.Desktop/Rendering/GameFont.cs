using Raylib_cs;
using Tintara.Platform;
using Tintara.Shell.Language;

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

    /// <summary>The base set loaded from a TrueType file: ASCII, Latin-1 and the few symbols the game uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2009, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    /// <summary>The glyphs of a run in <paramref name="language"/>: the base set, every character that
    /// language's texts and numbers use, and the languages' own names (the language picker lists them all).
    /// Only the active language's letters go into the atlas, so it stays small.</summary>
    public static int[] Codepoints(string language)
    {
        var set = new SortedSet<int>(Codepoints());
        set.UnionWith(Lang.Characters(language));
        foreach (var code in Lang.Codes)
            foreach (var r in Lang.NativeName(code).EnumerateRunes()) set.Add(r.Value);
        return set.ToArray();
    }

    /// <summary>The glyphs of a TrueType file rasterised into an atlas picture: the slow part of loading a
    /// font, which needs no window, so it can run on a worker thread while the window opens.</summary>
    public sealed class Prepared
    {
        internal Prepared(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
        {
            Path = path; Glyphs = glyphs; Recs = recs; Count = count; Atlas = atlas;
            Metrics = ReadMetrics(LoadSize, glyphs, recs, count);
        }

        public string Path { get; }
        /// <summary>The advances the font will be drawn with, ready before the window opens.</summary>
        public FontMetrics Metrics { get; }
        internal GlyphInfo* Glyphs { get; }
        internal Rectangle* Recs { get; }
        internal int Count { get; }
        internal Image Atlas { get; }
        /// <summary>The font files the glyphs came from, the main one first.</summary>
        public string[] Files { get; init; } = Array.Empty<string>();
        /// <summary>The atlas picture's size in pixels (after trimming).</summary>
        public (int Width, int Height) AtlasSize => (Atlas.Width, Atlas.Height);
    }

    /// <summary>Reads and rasterises the font file with the base set; null when it cannot be read.</summary>
    public static Prepared? Prepare(string? path) => Prepare(path, Codepoints(), _ => Array.Empty<string>());

    /// <summary>Reads and rasterises the glyphs of <paramref name="language"/>, each from the main font where it
    /// has one and otherwise from the first system font that does (fontconfig's pick, then well-known files).</summary>
    public static Prepared? Prepare(string? path, string language) => Prepare(path, Codepoints(language), SystemFont.FallbacksFor);

    /// <summary>Reads and rasterises <paramref name="codepoints"/>: from the font at <paramref name="path"/> those
    /// its character map has, the others from the fonts <paramref name="fallbacks"/> names for them, in order;
    /// a character no font has is left out (drawn as "?"). Null when the main font cannot be read.</summary>
    public static Prepared? Prepare(string? path, int[] codepoints, Func<IReadOnlyCollection<int>, IEnumerable<string>> fallbacks)
    {
        if (path == null) return null;
        var mainCovered = FontCoverage.Covered(path, codepoints);
        // a file whose character map cannot be read is asked for everything, as before
        if (mainCovered.Count == 0) mainCovered.UnionWith(codepoints);
        var parts = new List<(string File, int[] Codepoints)> { (path, codepoints.Where(mainCovered.Contains).ToArray()) };
        var missing = codepoints.Where(c => !mainCovered.Contains(c)).ToList();
        if (missing.Count > 0)
        {
            foreach (var file in fallbacks(missing))
            {
                if (missing.Count == 0) break;
                if (file == path || !SystemFont.IsUsable(file)) continue;
                var got = FontCoverage.Covered(file, missing);
                if (got.Count == 0) continue;
                parts.Add((file, missing.Where(got.Contains).ToArray()));
                missing.RemoveAll(got.Contains);
            }
            if (missing.Count > 0) Log.Info("font: no font has " + missing.Count + " of the characters, e.g. U+" + missing[0].ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }

        var loaded = new List<(nint Glyphs, int Count)>();
        try
        {
            for (int p = 0; p < parts.Count; p++)
            {
                var (file, cps) = parts[p];
                if (cps.Length == 0) continue;
                GlyphInfo* g = LoadGlyphs(file, cps);
                if (g == null)
                {
                    if (p == 0) return null; // the main font cannot be read
                    continue;
                }
                loaded.Add(((nint)g, cps.Length));
            }
            int total = loaded.Sum(l => l.Count);
            if (total == 0) return null;
            GlyphInfo* glyphs;
            if (loaded.Count == 1) glyphs = (GlyphInfo*)loaded[0].Glyphs;
            else
            {
                // one array for the atlas and for UnloadFont; the glyph pictures move over, the old arrays go
                glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
                int at = 0;
                foreach (var (g, n) in loaded)
                {
                    Buffer.MemoryCopy((void*)g, glyphs + at, (long)(total - at) * sizeof(GlyphInfo), (long)n * sizeof(GlyphInfo));
                    at += n;
                    Raylib.MemFree((void*)g);
                }
            }
            loaded.Clear();
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, total, LoadSize, GlyphPadding, 0);
            TrimAtlas(&atlas, recs, total);
            // the mipmaps are made here, off the main thread: made by a software renderer on upload they cost
            // the main thread about a tenth of a second
            Raylib.ImageMipmaps(&atlas);
            return new Prepared(path, glyphs, recs, total, atlas) { Files = parts.Where(p => p.Codepoints.Length > 0).Select(p => p.File).ToArray() };
        }
        finally
        {
            foreach (var (g, n) in loaded) Raylib.UnloadFontData((GlyphInfo*)g, n);
        }
    }

    private static GlyphInfo* LoadGlyphs(string file, int[] cps)
    {
        int size = 0;
        byte* data;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(file + "\0"))
            data = Raylib.LoadFileData((sbyte*)name, &size);
        if (data == null || size <= 0) return null;
        try
        {
            fixed (int* cp = cps) return Raylib.LoadFontData(data, size, LoadSize, cp, cps.Length, FontType.Default);
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
    }

    /// <summary>The atlas is cut to a multiple of this height, so every mipmap level down to 1/64 keeps the
    /// same pixels as in the full atlas (the box filter pairs the same rows).</summary>
    private const int AtlasRowStep = 64;

    /// <summary>Cuts off the empty rows below the glyphs. The atlas comes at a power-of-two size whose lower
    /// part stays empty (the game's glyphs fill 612 rows of a 2048 x 1024 atlas), yet costs texture memory with
    /// its mipmaps, and under a software renderer texture memory is the process's own (1.8 MB here). The glyphs
    /// keep their places, so the text looks the same.</summary>
    internal static void TrimAtlas(Image* atlas, Rectangle* recs, int count)
    {
        int used = 0;
        for (int i = 0; i < count; i++)
            used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        int height = Math.Min(atlas->Height, (used + AtlasRowStep - 1) / AtlasRowStep * AtlasRowStep);
        if (height > 0 && height < atlas->Height)
            Raylib.ImageCrop(atlas, new Rectangle(0, 0, atlas->Width, height));
    }

    /// <summary>The padding around each glyph in the atlas, as Raylib's own loader uses.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Loads the system font (the window must be open); falls back to the built-in font.</summary>
    public static GameFont Load(string? path) => Load(path, Prepare(path));

    /// <summary>Finishes a font prepared off the main thread: uploads the atlas (the window must be open).</summary>
    public static GameFont Load(string? path, Prepared? prepared)
    {
        if (prepared != null)
        {
            Texture2D tex = Raylib.LoadTextureFromImage(prepared.Atlas);
            Raylib.UnloadImage(prepared.Atlas);
            var f = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = prepared.Count,
                GlyphPadding = GlyphPadding,
                Texture = tex,
                Recs = prepared.Recs,
                Glyphs = prepared.Glyphs,
            };
            if (f.Texture.Id != 0)
            {
                if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(&tex);
                f.Texture = tex;
                Raylib.SetTextureFilter(f.Texture, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                Log.Info("font: " + string.Join(" + ", prepared.Files.Length > 0 ? prepared.Files : new[] { prepared.Path }) + ", " + prepared.Count + " glyphs, atlas " + prepared.AtlasSize.Width + " x " + prepared.AtlasSize.Height);
                return new GameFont(f, true, prepared.Path);
            }
            Raylib.UnloadFont(f);
            Log.Info("font: could not load " + prepared.Path + ", using the built-in font");
        }
        else if (path != null)
        {
            Log.Info("font: could not load " + path + ", using the built-in font");
        }
        else
        {
            Log.Info("font: no TrueType font found, using the built-in font");
        }
        return new GameFont(Raylib.GetFontDefault(), false, null);
    }

    private static FontMetrics ReadMetrics(Font font) => ReadMetrics(font.BaseSize, font.Glyphs, font.Recs, font.GlyphCount);

    private static FontMetrics ReadMetrics(int baseSize, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        var advances = new List<KeyValuePair<int, float>>(count);
        for (int i = 0; i < count; i++)
        {
            GlyphInfo g = glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width + g.OffsetX;
            advances.Add(new KeyValuePair<int, float>(g.Value, adv));
        }
        return new FontMetrics(Math.Max(1, baseSize), advances);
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
