namespace Tintara.Puzzle.Palette;

/// <summary>The common colour-vision deficiencies, each in its strongest form.</summary>
public enum ColorDeficiency
{
    None,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// How the palette looks to players with a colour-vision deficiency: the simulation of Machado, Oliveira and
/// Fernandes (2009) at full severity, applied in linear RGB, and colour distances as CIE ΔE*ab (1976) in Lab
/// under D65. Used to check that no two liquid colours come too close for any of these players.
/// </summary>
public static class ColorVision
{
    private static readonly double[][,] s_matrices =
    {
        new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    /// <summary>The sRGB colour (0–255 channels) as a player with <paramref name="deficiency"/> sees it.</summary>
    public static (byte R, byte G, byte B) Simulate(byte r, byte g, byte b, ColorDeficiency deficiency)
    {
        var m = s_matrices[(int)deficiency];
        double lr = ToLinear(r), lg = ToLinear(g), lb = ToLinear(b);
        return (ToSrgb(m[0, 0] * lr + m[0, 1] * lg + m[0, 2] * lb),
                ToSrgb(m[1, 0] * lr + m[1, 1] * lg + m[1, 2] * lb),
                ToSrgb(m[2, 0] * lr + m[2, 1] * lg + m[2, 2] * lb));
    }

    /// <summary>CIE Lab (D65) of an sRGB colour.</summary>
    public static (double L, double A, double B) ToLab(byte r, byte g, byte b)
    {
        double lr = ToLinear(r), lg = ToLinear(g), lb = ToLinear(b);
        double x = (0.4124564 * lr + 0.3575761 * lg + 0.1804375 * lb) / 0.95047;
        double y = 0.2126729 * lr + 0.7151522 * lg + 0.0721750 * lb;
        double z = (0.0193339 * lr + 0.1191920 * lg + 0.9503041 * lb) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>ΔE*ab between two sRGB colours as seen with <paramref name="deficiency"/>.</summary>
    public static double Distance(LiquidColor a, LiquidColor b, ColorDeficiency deficiency = ColorDeficiency.None)
    {
        var sa = Simulate(a.r, a.g, a.b, deficiency);
        var sb = Simulate(b.r, b.g, b.b, deficiency);
        var la = ToLab(sa.R, sa.G, sa.B);
        var lb = ToLab(sb.R, sb.G, sb.B);
        double dl = la.L - lb.L, da = la.A - lb.A, db = la.B - lb.B;
        return Math.Sqrt(dl * dl + da * da + db * db);
    }

    /// <summary>The closest pair of <paramref name="colors"/> as seen with <paramref name="deficiency"/>.</summary>
    public static (int First, int Second, double Distance) ClosestPair(IReadOnlyList<LiquidColor> colors, ColorDeficiency deficiency)
    {
        (int, int, double) best = (-1, -1, double.MaxValue);
        for (int i = 0; i < colors.Count; i++)
        {
            for (int j = i + 1; j < colors.Count; j++)
            {
                double d = Distance(colors[i], colors[j], deficiency);
                if (d < best.Item3) best = (i, j, d);
            }
        }
        return best;
    }

    private static double ToLinear(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static byte ToSrgb(double linear)
    {
        double v = Math.Clamp(linear, 0, 1);
        double s = v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
        return (byte)Math.Round(s * 255);
    }

    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
}
