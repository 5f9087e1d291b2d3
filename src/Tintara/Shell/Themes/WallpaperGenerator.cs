/*
 * Turns a picture index into a texture by running the matching recipe from a table. Create checks
 * the index, makes a blank canvas and a generator seeded from the index, lets the recipe paint,
 * and converts the canvas to bytes with a dither seeded the same way. Get does this at the default
 * size and keeps the result in a cache shared between threads under a lock, while Create keeps
 * nothing. Each recipe lays a smooth ground gradient, adds its detail, and finally hands the same
 * gradient to CalmCentre, which must come last to soften whatever was painted in the middle.
 */
using Tintara.Platform.Rendering;

namespace Tintara.Shell.Themes;

/// <summary>
/// The game-screen wallpapers, painted in code (portrait, opaque RGBA, the same pixels on every
/// run). Each keeps the middle, where the tubes stand, calm and not too bright. Index k is the
/// k-th wallpaper picture ("WallpaperId" k).
/// </summary>
public static class WallpaperGenerator
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// The generator is a struct, so it goes by reference to advance one shared state. A ref
    /// parameter cannot be captured by a lambda, so recipes draw random numbers outside their Fill
    /// callbacks.
    /// </summary>
    private delegate void Recipe(WallpaperCanvas c, ref Rng rng);

    /// <summary>
    /// Position is identity: the index is the stored wallpaper id and also feeds the seeds, so
    /// inserting or reordering entries changes what a saved choice shows. The table must stay above
    /// Names, because static initialisers run in textual order.
    /// </summary>
    private static readonly (string Name, Recipe Paint)[] s_recipes =
    {
        ("Twilight", Twilight),
        ("Bokeh", Bokeh),
        ("Ocean Waves", Waves),
        ("Soft Stripes", Stripes),
        ("Starry Night", StarryNight),
        ("Aurora", Aurora),
        ("Terrazzo", Terrazzo),
        ("Low Poly", LowPoly),
        ("Dunes", Dunes),
        ("Deep Sea", DeepSea),
    };

    /// <summary>
    /// Holds default-size pictures only; access goes through s_gate because a worker thread and the
    /// main thread may both ask.
    /// </summary>
    private static readonly Dictionary<int, TextureAsset> s_cache = new();
    private static readonly object s_gate = new();

    /// <summary>How many wallpapers there are.</summary>
    public static int Count => s_recipes.Length;

    /// <summary>The names, in index order.</summary>
    public static IReadOnlyList<string> Names { get; } = s_recipes.Select(r => r.Name).ToArray();

    public static string Name(int index) => s_recipes[CheckIndex(index)].Name;

    /// <summary>A fresh wallpaper at the given size (the default is 540 x 960; smaller for thumbnails).</summary>
    public static TextureAsset Create(int index, int width = DefaultWidth, int height = DefaultHeight)
    {
        var (_, paint) = s_recipes[CheckIndex(index)];
        var canvas = new WallpaperCanvas(width, height);
        // The seed depends on the index alone (0 gives 101, 1 gives 8020), and recipes make the
        // same number of draws at any size, so a thumbnail shows the same layout as the full
        // picture.
        var rng = new Rng((uint)(index * 7919 + 101));
        paint(canvas, ref rng);
        // The product wraps at 32 bits, which spreads neighbouring indexes to distant dither
        // seeds: index 1 gives 1013904226.
        return canvas.ToTexture((uint)(index + 1) * 2654435761u);
    }

    /// <summary>The wallpaper at its default size, painted once and kept.</summary>
    public static TextureAsset Get(int index)
    {
        CheckIndex(index);
        // Painting happens inside the lock, so a picture is made once and a second caller waits
        // for it, even when it wants another index. If painting throws, nothing is stored and the
        // next call tries again.
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(index, out var tex))
                s_cache[index] = tex = Create(index);
            return tex;
        }
    }

    private static int CheckIndex(int index)
    {
        // One unsigned comparison covers both ends, since -1 becomes 4294967295.
        if ((uint)index >= (uint)s_recipes.Length) throw new ArgumentOutOfRangeException(nameof(index));
        return index;
    }

    /// <summary>A small seeded generator.</summary>
    private struct Rng(uint seed)
    {
        /// <summary>
        /// A zero state would stay zero through every xor and shift, so it is replaced by 1.
        /// </summary>
        private uint _s = seed == 0 ? 1u : seed;

        public float Unit()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            // Keeps the top 24 bits, which a float holds exactly, so the result is at least 0 and
            // stays below 1 (at most 16777215/16777216).
            return (_s >> 8) * (1f / 16777216f);
        }

        public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
    }

    /// <summary>
    /// An S-curve with zero slope at both ends: 0.25 gives about 0.156 and 0.5 gives 0.5. The clamp
    /// lets callers pass values outside 0..1.
    /// </summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Both halves meet at b when v is 0.5, and their slope is zero there, so no crease shows. At v
    /// = 0.25 the colour is halfway between a and b.
    /// </summary>
    private static Col Gradient3(Col a, Col b, Col c, float v) =>
        v < 0.5f ? Col.Lerp(a, b, Smooth(v * 2)) : Col.Lerp(b, c, Smooth(v * 2 - 1));

    // ---- recipes --------------------------------------------------------------------------

    private static void Twilight(WallpaperCanvas c, ref Rng rng)
    {
        Col top = Col.Hex(0x1B1840), mid = Col.Hex(0x3A2459), low = Col.Hex(0x7A3E66);
        Col Ground(float u, float v) => Gradient3(top, mid, low, v);
        c.Fill((u, v) =>
        {
            var g = Ground(u, v);
            // The glow is centred just below the picture, at v = 1.05: at u = 0.3 it is about 0.98
            // on the bottom edge and 0.07 at half height.
            float glow = MathF.Exp(-((u - 0.3f) * (u - 0.3f) * 3 + (v - 1.05f) * (v - 1.05f) * 9));
            float grain = (WallpaperCanvas.ValueNoise(u * 300, v * 530, 3) - 0.5f) * 0.015f;
            return g + Col.Hex(0xE07A5F) * (glow * 0.35f) + new Col(grain, grain, grain);
        });
        c.SoftDisc(0.85f, 0.08f, 0.45f, Col.Hex(0x5B4B9A), 0.25f, 1f);
        c.CalmCentre(Ground, 0.5f, 0.12f);
    }

    private static void Bokeh(WallpaperCanvas c, ref Rng rng)
    {
        Col Ground(float u, float v) => Col.Lerp(Col.Hex(0x0F2233), Col.Hex(0x1B1536), Smooth(v * 0.8f + u * 0.2f));
        c.Fill(Ground);
        Col[] tints = { Col.Hex(0xF2C57C), Col.Hex(0x7FD1C7), Col.Hex(0xE58FB2), Col.Hex(0x8FA8F2) };
        for (int i = 0; i < 70; i++)
        {
            // Four in five lights are then squeezed towards an edge: v = 0.4 becomes 0.14 and v =
            // 0.6 becomes 0.86. The order of the draws fixes the picture, so moving one changes
            // everything after it.
            float u = rng.Unit(), v = rng.Unit();
            // Most of the light sits near the top and bottom edges.
            if (rng.Unit() < 0.8f) v = v < 0.5f ? v * 0.35f : 1 - (1 - v) * 0.35f;
            float r = rng.Range(0.03f, 0.14f);
            var tint = tints[(int)(rng.Unit() * tints.Length) % tints.Length];
            // Overlapping lights add up and may pass 1 in a channel; the canvas keeps the excess
            // until ToTexture clamps it.
            c.SoftDisc(u, v * 1f, r, tint, rng.Range(0.05f, 0.2f), rng.Range(0.15f, 0.6f), add: true);
        }
        c.CalmCentre(Ground, 0.75f, 0.15f);
    }

    private static void Waves(WallpaperCanvas c, ref Rng rng)
    {
        Col Ground(float u, float v) => Col.Lerp(Col.Hex(0x0E3A4F), Col.Hex(0x123452), v);
        c.Fill(Ground);
        Col[] bottom = { Col.Hex(0x1A5A6E), Col.Hex(0x1F6F7F), Col.Hex(0x2A8790), Col.Hex(0x36A2A0) };
        for (int k = 0; k < bottom.Length; k++)
        {
            // Each band starts lower than the one before and covers it to the bottom edge, so the
            // loop must run from the highest to the lowest. Reversed, the band at 0.78 would hide
            // the others.
            float baseV = 0.78f + k * 0.055f, amp = 0.018f + 0.006f * k, freq = 1.3f + 0.45f * k, phase = rng.Range(0, MathF.Tau);
            WaveBand(c, baseV, amp, freq, phase, bottom[k], down: true);
        }
        Col[] top = { Col.Hex(0x16465F), Col.Hex(0x1C5470) };
        for (int k = 0; k < top.Length; k++)
        {
            float baseV = 0.16f - k * 0.06f, amp = 0.015f + 0.005f * k, freq = 1.1f + 0.5f * k, phase = rng.Range(0, MathF.Tau);
            WaveBand(c, baseV, amp, freq, phase, top[k], down: false);
        }
        c.CalmCentre(Ground, 0.6f, 0.1f);
    }

    /// <summary>Paints everything below (or above) a wavy line, anti-aliased, with a light crest.</summary>
    private static void WaveBand(WallpaperCanvas c, float baseV, float amp, float freq, float phase, Col col, bool down)
    {
        for (int x = 0; x < c.W; x++)
        {
            float u = (x + 0.5f) / c.W;
            // The edge is a pixel row; the second, faster sine adds 40% of the amplitude, so the
            // line strays at most 1.4 * amp from baseV.
            float edge = (baseV + amp * MathF.Sin(MathF.Tau * freq * u + phase) + amp * 0.4f * MathF.Sin(MathF.Tau * freq * 2.3f * u + phase * 1.7f)) * c.H;
            for (int y = 0; y < c.H; y++)
            {
                // Signed vertical distance from the line to the pixel centre, positive inside the
                // band. Coverage then runs from 0 at -0.5 to 1 at 0.5, a one-pixel soft edge.
                float d = down ? y + 0.5f - edge : edge - (y + 0.5f);
                if (d < -1) continue;
                float a = Math.Clamp(d + 0.5f, 0f, 1f);
                // Shading goes from 12% brighter at the line to 15% darker at a fifth of the
                // picture height, and stays there.
                float depth = MathF.Min(1f, MathF.Max(0, d) / (c.H * 0.2f));
                var shade = Col.Lerp(col * 1.12f, col * 0.85f, depth);
                c.Blend(x, y, shade, a);
            }
        }
    }

    private static void Stripes(WallpaperCanvas c, ref Rng rng)
    {
        Col Ground(float u, float v) => Col.Lerp(Col.Hex(0x2B2150), Col.Hex(0x1D3557), Smooth(v));
        c.Fill((u, v) =>
        {
            var g = Ground(u, v);
            // Scaling v by the aspect measures both axes in picture widths, so the stripes run at
            // 45 degrees at any size. The pattern repeats every 2 units of s, or 120 pixels across
            // at width 540.
            float s = (u + v * c.Aspect) * 9f;
            float band = 0.5f + 0.5f * MathF.Sin(s * MathF.PI);
            // Stretches the sine into flat stripes: below 0.3 is fully dark, above 0.7 fully
            // light, with a smooth step between.
            band = Smooth((band - 0.3f) / 0.4f);
            return g * (1 + 0.13f * band);
        });
        c.CalmCentre(Ground, 0.55f, 0.1f);
    }

    private static void StarryNight(WallpaperCanvas c, ref Rng rng)
    {
        Col Ground(float u, float v) => Gradient3(Col.Hex(0x070B1E), Col.Hex(0x0E1635), Col.Hex(0x1E2450), v);
        c.Fill((u, v) =>
        {
            var g = Ground(u, v);
            // A faint band of the milky way, across the top.
            float band = MathF.Exp(-MathF.Pow((v - 0.22f + (u - 0.5f) * 0.35f) / 0.09f, 2));
            float cloud = WallpaperCanvas.Fbm(u * 5, v * 9, 17);
            return g + Col.Hex(0x6C5BA8) * (band * cloud * 0.35f);
        });
        for (int i = 0; i < 420; i++)
        {
            float u = rng.Unit(), v = rng.Unit();
            float size = rng.Unit();
            // Cubing makes large stars rare: 0.5 becomes 0.125, and only draws above about 0.74
            // pass the 0.4 limit for a halo.
            size = size * size * size;
            float r = 0.0018f + 0.005f * size;
            var col = Col.Lerp(Col.Hex(0xFFFFFF), rng.Unit() < 0.5f ? Col.Hex(0xBFD4FF) : Col.Hex(0xFFE2B8), rng.Unit());
            c.SoftDisc(u, v, r, col, rng.Range(0.35f, 0.95f), 0.7f);
            if (size > 0.4f) c.SoftDisc(u, v, r * 5, col, 0.08f, 1f, add: true);
        }
        c.CalmCentre(Ground, 0.6f, 0.1f);
    }

    private static void Aurora(WallpaperCanvas c, ref Rng rng)
    {
        Col Ground(float u, float v) => Col.Lerp(Col.Hex(0x06141F), Col.Hex(0x0B2530), v);
        Col green = Col.Hex(0x3FE0A0), violet = Col.Hex(0x8C6CF0);
        // What depends on the column alone is worked out once per column.
        var centres = new float[2, c.W];
        var hills = new float[c.W];
        for (int x = 0; x < c.W; x++)
        {
            float u = (x + 0.5f) / c.W;
            for (int k = 0; k < 2; k++)
                centres[k, x] = 0.2f + 0.1f * k + 0.06f * MathF.Sin(u * 5.5f + k * 2.1f) + 0.04f * (WallpaperCanvas.ValueNoise(u * 3, k * 7.3f, 5) - 0.5f);
            hills[x] = 0.9f + 0.03f * MathF.Sin(u * 7 + 1) + 0.02f * MathF.Sin(u * 17);
        }
        c.Fill((u, v) =>
        {
            // Fill passes pixel centres, so this recovers the column whose values were worked out
            // above; Min guards against rounding up past the last one.
            int x = Math.Min(c.W - 1, (int)(u * c.W));
            var g = Ground(u, v);
            float curtain = 0;
            for (int k = 0; k < 2; k++)
            {
                // v grows downwards, so a positive dy is below the curtain's line. At 0.05 below,
                // the light has dropped to about 0.12; at 0.05 above, it is still about 0.81.
                float dy = v - centres[k, x];
                // Soft lower edge, a longer fade upwards.
                float shape = dy > 0 ? MathF.Exp(-dy * dy / 0.0012f) : MathF.Exp(-dy * dy / 0.012f);
                if (shape < 1e-4f) continue;
                float rays = 0.6f + 0.4f * WallpaperCanvas.ValueNoise(u * 40 + k * 13, v * 2, 9);
                curtain += shape * rays * (k == 0 ? 1f : 0.6f);
            }
            // Green from v = 0.24 down, violet from 0.08 up, blended between.
            var tint = Col.Lerp(green, violet, Smooth((0.24f - v) / 0.16f));
            // Dark hills along the bottom.
            float hill = hills[x];
            var col = g + tint * (curtain * 0.45f);
            // The division by 2 makes the hill reach full darkness two pixels below its edge,
            // whatever the height.
            if (v > hill) col = Col.Lerp(col, Col.Hex(0x03090E), Smooth((v - hill) * c.H / 2f));
            return col;
        });
        for (int i = 0; i < 120; i++)
            c.SoftDisc(rng.Unit(), rng.Unit() * 0.6f, 0.0025f, Col.Hex(0xE8F4FF), rng.Range(0.3f, 0.8f), 0.7f);
        c.CalmCentre(Ground, 0.65f, 0.1f);
    }

    private static void Terrazzo(WallpaperCanvas c, ref Rng rng)
    {
        Col Ground(float u, float v) => Col.Lerp(Col.Hex(0x3B3A45), Col.Hex(0x2C2B36), v);
        c.Fill((u, v) =>
        {
            float paper = (WallpaperCanvas.Fbm(u * 60, v * 106, 23, 3) - 0.5f) * 0.05f;
            return Ground(u, v) + new Col(paper, paper, paper);
        });
        var layer = c.NewLayer();
        Rgba[] chips = { new(214, 140, 120), new(120, 170, 160), new(230, 200, 140), new(150, 140, 200), new(210, 210, 205) };
        for (int i = 0; i < 260; i++)
        {
            float cx = rng.Unit() * c.W, cy = rng.Unit() * c.H;
            // Sizes are in pixels of a 540-wide picture and are scaled to the real width, so a
            // 9-pixel chip is 3 pixels in a 180-wide thumbnail.
            float size = (rng.Unit() < 0.85f ? rng.Range(4, 10) : rng.Range(12, 24)) * c.W / 540f;
            int sides = 3 + (int)(rng.Unit() * 4);
            float rot = rng.Range(0, MathF.Tau);
            var pts = new (float, float)[sides];
            for (int k = 0; k < sides; k++)
            {
                // The jitter cannot swap corners: two neighbours close in by at most 0.6 radians,
                // while even six sides are about 1.05 apart.
                float a = rot + MathF.Tau * k / sides + rng.Range(-0.3f, 0.3f);
                float rad = size * rng.Range(0.6f, 1f);
                pts[k] = (cx + rad * MathF.Cos(a), cy + rad * MathF.Sin(a));
            }
            var col = chips[(int)(rng.Unit() * chips.Length) % chips.Length];
            layer.Color = col with { A = (byte)rng.Range(150, 230) };
            layer.FillPolygon(pts);
        }
        c.Composite(layer, 0.85f);
        c.CalmCentre(Ground, 0.88f, 0.12f);
    }

    private static void LowPoly(WallpaperCanvas c, ref Rng rng)
    {
        Col Ground(float u, float v) => Gradient3(Col.Hex(0x24305E), Col.Hex(0x3B2F63), Col.Hex(0x1F4E66), v);
        c.Fill(Ground);
        int cols = 7, rows = 12;
        var pts = new (float X, float Y)[(cols + 1) * (rows + 1)];
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= cols; i++)
            {
                // Border points stay on their edge so the mesh reaches the whole picture. Inner
                // points move at most 0.35 of a cell, so neighbours cannot change places.
                float jx = i == 0 || i == cols ? 0 : rng.Range(-0.35f, 0.35f);
                float jy = j == 0 || j == rows ? 0 : rng.Range(-0.35f, 0.35f);
                pts[j * (cols + 1) + i] = ((i + jx) * c.W / cols, (j + jy) * c.H / rows);
            }
        var layer = c.NewLayer();
        void Tri((float X, float Y) a, (float X, float Y) b, (float X, float Y) d, float shade)
        {
            // The ground colour is sampled at the triangle's centroid, which gives each one a
            // single flat tone that still follows the gradient.
            float u = (a.X + b.X + d.X) / 3 / c.W, v = (a.Y + b.Y + d.Y) / 3 / c.H;
            var g = Ground(u, v) * shade;
            layer.Color = new Rgba(ToByte(g.R), ToByte(g.G), ToByte(g.B));
            layer.FillPolygon(new[] { a, b, d });
        }
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                var p00 = pts[j * (cols + 1) + i];
                var p10 = pts[j * (cols + 1) + i + 1];
                var p01 = pts[(j + 1) * (cols + 1) + i];
                var p11 = pts[(j + 1) * (cols + 1) + i + 1];
                Tri(p00, p10, p11, rng.Range(0.82f, 1.22f));
                Tri(p00, p11, p01, rng.Range(0.82f, 1.22f));
            }
        c.Composite(layer);
        c.CalmCentre(Ground, 0.72f, 0.1f);
    }

    /// <summary>
    /// Clamps before the cast, because a byte would wrap: 1.22 gives 311, which becomes 255 instead
    /// of 55.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static void Dunes(WallpaperCanvas c, ref Rng rng)
    {
        // The power holds back the warm colours: the middle one is reached at about v = 0.65
        // instead of 0.5.
        Col Ground(float u, float v) => Gradient3(Col.Hex(0x2A1E4A), Col.Hex(0x4A2C5A), Col.Hex(0x9A5068), MathF.Pow(v, 1.6f));
        c.Fill((u, v) => Ground(u, v) + Col.Hex(0xF0A060) * (0.35f * MathF.Exp(-((u - 0.65f) * (u - 0.65f) * 4 + (v - 0.8f) * (v - 0.8f) * 45))));
        // The sun must be painted before the dunes, whose first crest runs near its centre and
        // hides its lower part.
        c.SoftDisc(0.65f, 0.8f, 0.09f, Col.Hex(0xF6C28B), 0.7f, 0.25f);
        Col[] sand = { Col.Hex(0x7A3F5C), Col.Hex(0x5E3152), Col.Hex(0x432645), Col.Hex(0x2C1A36) };
        for (int k = 0; k < sand.Length; k++)
        {
            float baseV = 0.8f + k * 0.05f;
            float amp = 0.03f - k * 0.004f, freq = 0.7f + 0.35f * k, phase = rng.Range(0, MathF.Tau);
            WaveBand(c, baseV, amp, freq, phase, sand[k], down: true);
        }
        c.CalmCentre(Ground, 0.6f, 0.12f);
    }

    private static void DeepSea(WallpaperCanvas c, ref Rng rng)
    {
        Col Ground(float u, float v) => Gradient3(Col.Hex(0x0F4C6E), Col.Hex(0x0B2F4E), Col.Hex(0x061A30), v);
        c.Fill((u, v) =>
        {
            var g = Ground(u, v);
            // Light rays from the surface, fading with depth.
            float x = u - 0.5f + v * 0.25f;
            float rays = MathF.Pow(0.5f + 0.5f * MathF.Sin(x * 19) * MathF.Sin(x * 7 + 1.3f), 3);
            // Max stops the rays at about v = 0.71; below that the factor would turn negative and
            // darken the water.
            return g + Col.Hex(0x8FD6E8) * (rays * 0.22f * MathF.Max(0, 1 - v * 1.4f));
        });
        for (int i = 0; i < 55; i++)
        {
            float u = rng.Unit();
            // Moves bubbles into the outer quarters, clear of the middle: 0.4 becomes 0.2 and 0.6
            // becomes 0.8.
            u = u < 0.5f ? u * 0.5f : 1 - (1 - u) * 0.5f;
            float v = rng.Range(0.05f, 1f);
            float r = rng.Range(0.006f, 0.022f);
            c.SoftDisc(u, v, r, Col.Hex(0xBFEFFF), 0.18f, 0.35f);
            // The radius is a fraction of the width, so the vertical shift is divided by the
            // aspect to move the highlight equally far in pixels both ways.
            c.SoftDisc(u - r * 0.3f, v - r * 0.3f / c.Aspect, r * 0.3f, Col.Hex(0xFFFFFF), 0.35f, 0.6f);
        }
        c.CalmCentre(Ground, 0.6f, 0.1f);
    }
}
