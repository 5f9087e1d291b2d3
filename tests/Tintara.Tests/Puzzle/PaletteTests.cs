using Xunit;
using Tintara.Puzzle.Palette;

namespace Tintara.Tests.Puzzle;

public class PaletteTests
{
    [Fact]
    public void At_least_sixteen_colours_far_apart_in_lab_each_with_its_own_symbol()
    {
        var colours = LiquidPalette.colors;
        Assert.True(colours.Length >= 16);
        double min = double.MaxValue;
        for (int i = 0; i < colours.Length; i++)
            for (int j = i + 1; j < colours.Length; j++)
                min = Math.Min(min, DeltaE(colours[i], colours[j]));
        Assert.True(min >= 25, $"closest pair only ΔE {min:F1} apart");
        Assert.DoesNotContain(colours, c => c.symbol == ColorSymbol.None);
        Assert.Equal(colours.Length, colours.Select(c => c.symbol).Distinct().Count());
        Assert.False(LiquidPalette.tryGet(-1, out _));
        Assert.False(LiquidPalette.tryGet(colours.Length, out _));
    }

    private static double DeltaE(LiquidColor a, LiquidColor b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double, double, double) Lab(LiquidColor c)
    {
        static double Lin(byte v) { double u = v / 255.0; return u <= 0.04045 ? u / 12.92 : Math.Pow((u + 0.055) / 1.055, 2.4); }
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        double r = Lin(c.r), g = Lin(c.g), bl = Lin(c.b);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * bl) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * bl;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * bl) / 1.08883;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
