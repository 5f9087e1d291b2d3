using Tintara.Platform.Rendering;
using Tintara.Shell.Art;

namespace Tintara.Shell.Themes;

/// <summary>A colour with float channels in 0..1, for painting wallpapers.</summary>
internal readonly record struct Col(float R, float G, float B)
{
    public static Col Hex(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
    public static Col operator +(Col a, Col b) => new(a.R + b.R, a.G + b.G, a.B + b.B);
    public static Col operator *(Col a, float k) => new(a.R * k, a.G * k, a.B * k);
    public static Col Lerp(Col a, Col b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    public float Luma => 0.2126f * R + 0.7152f * G + 0.0722f * B;
}

/// <summary>
/// The float RGB picture a wallpaper is painted into, with the few tools the recipes share:
/// gradients, soft discs, shapes through <see cref="Raster"/>, value noise, the calm centre and
/// the final dithered conversion to a texture.
/// </summary>
internal sealed class WallpaperCanvas
{
    public readonly int W, H;
    public readonly float[] Px; // r, g, b

    public WallpaperCanvas(int w, int h)
    {
        W = w; H = h;
        Px = new float[w * h * 3];
    }

    /// <summary>Height over width of the picture (about 1.78 in portrait).</summary>
    public float Aspect => (float)H / W;

    public Col Get(int x, int y)
    {
        int i = (y * W + x) * 3;
        return new Col(Px[i], Px[i + 1], Px[i + 2]);
    }

    public void Set(int x, int y, Col c)
    {
        int i = (y * W + x) * 3;
        Px[i] = c.R; Px[i + 1] = c.G; Px[i + 2] = c.B;
    }

    /// <summary>Fills every pixel from a function of normalised position (u, v in 0..1).</summary>
    public void Fill(Func<float, float, Col> f)
    {
        for (int y = 0; y < H; y++)
        {
            float v = (y + 0.5f) / H;
            for (int x = 0; x < W; x++)
                Set(x, y, f((x + 0.5f) / W, v));
        }
    }

    /// <summary>A soft disc blended over the picture; <paramref name="soft"/> is the fraction of the radius that fades.</summary>
    public void SoftDisc(float u, float v, float radius, Col c, float alpha, float soft, bool add = false)
    {
        float cx = u * W, cy = v * H, r = radius * W;
        int x0 = Math.Max(0, (int)(cx - r - 1)), x1 = Math.Min(W - 1, (int)(cx + r + 1));
        int y0 = Math.Max(0, (int)(cy - r - 1)), y1 = Math.Min(H - 1, (int)(cy + r + 1));
        float inner = r * (1 - soft), fade = MathF.Max(1f, r - inner);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                if (d >= r) continue;
                float t = d <= inner ? 1f : 1 - (d - inner) / fade;
                t = t * t * (3 - 2 * t);
                Blend(x, y, c, alpha * t, add);
            }
    }

    public void Blend(int x, int y, Col c, float a, bool add = false)
    {
        int i = (y * W + x) * 3;
        if (add)
        {
            Px[i] += c.R * a; Px[i + 1] += c.G * a; Px[i + 2] += c.B * a;
        }
        else
        {
            Px[i] += (c.R - Px[i]) * a; Px[i + 1] += (c.G - Px[i + 1]) * a; Px[i + 2] += (c.B - Px[i + 2]) * a;
        }
    }

    /// <summary>A raster of the canvas size in pixel units, for anti-aliased shapes.</summary>
    public Raster NewLayer() => new(W, H, 1f);

    /// <summary>Composites a raster layer over the picture.</summary>
    public void Composite(Raster layer, float opacity = 1f)
    {
        var src = layer.Premultiplied;
        for (int i = 0, n = W * H; i < n; i++)
        {
            float a = src[i * 4 + 3] * opacity;
            if (a <= 0) continue;
            float inv = 1 - a;
            Px[i * 3] = src[i * 4] * opacity + Px[i * 3] * inv;
            Px[i * 3 + 1] = src[i * 4 + 1] * opacity + Px[i * 3 + 1] * inv;
            Px[i * 3 + 2] = src[i * 4 + 2] * opacity + Px[i * 3 + 2] * inv;
        }
    }

    /// <summary>
    /// Keeps the middle calm where the tubes stand: detail there is pulled towards the smooth
    /// <paramref name="ground"/> and the light is lowered a little.
    /// </summary>
    public void CalmCentre(Func<float, float, Col> ground, float strength = 0.7f, float dim = 0.18f)
    {
        for (int y = 0; y < H; y++)
        {
            float v = (y + 0.5f) / H;
            float dy = (v - 0.52f) / 0.36f;
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W;
                float dx = (u - 0.5f) / 0.5f;
                float d = MathF.Sqrt(dx * dx * 0.6f + dy * dy);
                float m = Math.Clamp(1.25f - d, 0f, 1f);
                m = m * m * (3 - 2 * m);
                if (m <= 0) continue;
                var c = Col.Lerp(Get(x, y), ground(u, v), strength * m);
                Set(x, y, c * (1 - dim * m));
            }
        }
    }

    /// <summary>Converts to an opaque texture with a tiny seeded dither, so gradients show no bands.</summary>
    public TextureAsset ToTexture(uint seed)
    {
        var bytes = new byte[W * H * 4];
        uint s = seed | 1;
        for (int i = 0, n = W * H; i < n; i++)
        {
            for (int c = 0; c < 3; c++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                float d = ((s >> 8) * (1f / 16777216f) - 0.5f) * 1.2f;
                float v = Px[i * 3 + c] * 255f + d;
                bytes[i * 4 + c] = (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
            }
            bytes[i * 4 + 3] = 255;
        }
        return new TextureAsset(W, H, bytes) { Smooth = true };
    }

    // ---- noise ----------------------------------------------------------------------------

    private static float Hash(int x, int y, uint seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float ValueNoise(float x, float y, uint seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise (octaves of value noise) in about 0..1.</summary>
    public static float Fbm(float x, float y, uint seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += ValueNoise(x, y, seed + (uint)o * 101u) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }
}
