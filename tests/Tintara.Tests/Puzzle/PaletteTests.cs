/*
 * Holds the liquid palette to being tellable apart, by Lab distance and by symbol, and checks the
 * colour maths that judgement rests on. The conversion is compared with known Lab values, and the
 * simulation of colour deficiencies with what it should preserve and what it should collapse.
 */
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
        var (a, b, min) = ColorVision.ClosestPair(colours, ColorDeficiency.None);
        // ClosestPair returns two palette indices with their distance, so a failure names the pair
        // to change.
        Assert.True(min >= 25, $"closest pair {colours[a].name} / {colours[b].name} only ΔE {min:F1} apart");
        Assert.DoesNotContain(colours, c => c.symbol == ColorSymbol.None);
        Assert.Equal(colours.Length, colours.Select(c => c.symbol).Distinct().Count());
        // Valid ids run from 0 to Length − 1; both neighbours of that range must be refused
        // without an exception.
        Assert.False(LiquidPalette.tryGet(-1, out _));
        Assert.False(LiquidPalette.tryGet(colours.Length, out _));
    }

    [Fact]
    public void Lab_of_known_colours()
    {
        var white = ColorVision.ToLab(255, 255, 255);
        Assert.Equal(100, white.L, 1);
        Assert.Equal(0, white.A, 1);
        var red = ColorVision.ToLab(255, 0, 0);
        Assert.Equal((53.2, 80.1, 67.2), (Math.Round(red.L, 1), Math.Round(red.A, 1), Math.Round(red.B, 1)));
    }

    [Theory]
    [InlineData(ColorDeficiency.Protanopia, true, false)]
    [InlineData(ColorDeficiency.Deuteranopia, true, false)]
    [InlineData(ColorDeficiency.Tritanopia, false, true)]
    public void Each_deficiency_keeps_greys_and_loses_its_own_axis(ColorDeficiency deficiency, bool losesRedGreen, bool losesBlueYellow)
    {
        // A grey has no hue to lose, so simulation may shift a channel by 3 at most.
        foreach (byte v in new byte[] { 0, 38, 142, 245 })
        {
            var (r, g, b) = ColorVision.Simulate(v, v, v, deficiency);
            Assert.InRange(Math.Max(Math.Abs(r - v), Math.Max(Math.Abs(g - v), Math.Abs(b - v))), 0, 3);
        }
        var red = new LiquidColor("r", 200, 40, 40, ColorSymbol.Circle);
        var green = new LiquidColor("g", 60, 160, 40, ColorSymbol.Square);
        var blue = new LiquidColor("b", 40, 80, 220, ColorSymbol.Star);
        var yellow = new LiquidColor("y", 230, 210, 60, ColorSymbol.Heart);
        // An axis counts as lost when the simulated distance falls below half the normal one, so
        // the test does not depend on exact Lab figures.
        bool redGreenLost = ColorVision.Distance(red, green, deficiency) < 0.5 * ColorVision.Distance(red, green);
        bool blueYellowLost = ColorVision.Distance(blue, yellow, deficiency) < 0.5 * ColorVision.Distance(blue, yellow);
        Assert.Equal((losesRedGreen, losesBlueYellow), (redGreenLost, blueYellowLost));
    }
}
