using System.Globalization;
using Tintara.Platform;
using Tintara.Platform.Imaging;
using Tintara.Platform.Rendering;
using Tintara.Shell;

namespace Tintara.Online.Leaderboards;

/// <summary>
/// The packaged flags (<c>assets/flags</c>, built by the content tool), one picture per two-letter code of
/// <see cref="UIGlobals.countryShortNameList"/>, and the default flag for anything else. Pictures are cut
/// out of the atlas on first use and kept.
/// </summary>
public static class FlagAtlas
{
    private static RgbaImage? s_atlas;
    private static Dictionary<string, (int X, int Y, int W, int H)>? s_rects;
    private static readonly Dictionary<string, TextureAsset> s_cut = new(StringComparer.Ordinal);
    private static TextureAsset? s_default;
    private static bool s_loaded;

    static FlagAtlas() => EngineStatics.Register(() => s_cut.Clear());

    /// <summary>The flag shown when a country has none: a plain pennant on a pole.</summary>
    public static TextureAsset DefaultFlag => s_default ??= MakeDefault();

    /// <summary>The number of codes with a packaged flag.</summary>
    public static int Count { get { Load(); return s_rects?.Count ?? 0; } }

    /// <summary>The flag named by <paramref name="code"/> (upper case, as in the list), or null.</summary>
    public static TextureAsset? Get(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        if (s_cut.TryGetValue(code, out var t)) return t;
        Load();
        if (s_atlas == null || s_rects == null || !s_rects.TryGetValue(code, out var r)) return null;
        var px = new byte[r.W * r.H * 4];
        for (int y = 0; y < r.H; y++)
            Buffer.BlockCopy(s_atlas.Pixels, ((r.Y + y) * s_atlas.Width + r.X) * 4, px, y * r.W * 4, r.W * 4);
        t = new TextureAsset(r.W, r.H, px);
        s_cut[code] = t;
        return t;
    }

    /// <summary>The flag of a country name of the list; the default flag for a name not in it.</summary>
    public static TextureAsset ForCountry(string? country) => Get(UIGlobals.CountryCode(country)) ?? DefaultFlag;

    private static void Load()
    {
        if (s_loaded) return;
        s_loaded = true;
        try
        {
            var asm = typeof(FlagAtlas).Assembly;
            using var png = asm.GetManifestResourceStream("Tintara.flags.png");
            using var txt = asm.GetManifestResourceStream("Tintara.flags.txt");
            if (png == null || txt == null)
            {
                Log.Error("The flag atlas is not packaged; every flag is the default one");
                return;
            }
            using var ms = new MemoryStream();
            png.CopyTo(ms);
            var atlas = PngDecoder.Decode(ms.ToArray());
            var rects = new Dictionary<string, (int, int, int, int)>(StringComparer.Ordinal);
            using var reader = new StreamReader(txt);
            while (reader.ReadLine() is { } line)
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length != 5) continue;
                if (!int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int x)
                    || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int y)
                    || !int.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    || !int.TryParse(f[4], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) continue;
                if (w <= 0 || h <= 0 || x + w > atlas.Width || y + h > atlas.Height) continue;
                rects[f[0]] = (x, y, w, h);
            }
            s_atlas = atlas;
            s_rects = rects;
        }
        catch (Exception e)
        {
            Log.Exception(e, "loading the flag atlas");
        }
    }

    private static TextureAsset MakeDefault()
    {
        const int w = 96, h = 64;
        var t = new TextureAsset(w, h);
        var cloth = new Rgba(236, 240, 246);
        var edge = new Rgba(150, 162, 184);
        var mark = new Rgba(108, 124, 156);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool border = x < 3 || y < 3 || x >= w - 3 || y >= h - 3;
                float dx = x - w / 2f + 0.5f, dy = y - h / 2f + 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                bool globe = d < 20f && (d > 16f || MathF.Abs(dx) < 2f || MathF.Abs(dy) < 2f);
                t.SetPixel(x, y, border ? edge : globe ? mark : cloth);
            }
        return t;
    }
}
