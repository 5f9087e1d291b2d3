/*
 * Renders a difficulty chart from made-up levels and looks for the three line colours in the
 * decoded PNG, then checks the smoothing function on a four-number list.
 */
using Tintara.Content.Levels;
using Tintara.Puzzle.Solving;
using Tintara.Platform.Imaging;
using Xunit;

namespace Tintara.Tests.Content;

public class DifficultyChartTests
{
    [Fact]
    public void Draws_three_series_into_a_png_of_the_asked_size()
    {
        var levels = Enumerable.Range(1, 200)
            .Select(i => new GeneratedLevel(i, "[]", 3 + i / 40, 5 + i / 40, 8 + i / 10)).ToList();
        var image = PngDecoder.Decode(DifficultyChart.RenderPng(levels, 400, 300));
        Assert.Equal((400, 300), (image.Width, image.Height));
        bool Has((byte R, byte G, byte B) c)
        {
            // Pixels take four bytes each; the match is exact, so a line drawn only in blended
            // shades would not count.
            for (int i = 0; i < image.Pixels.Length; i += 4)
                if (image.Pixels[i] == c.R && image.Pixels[i + 1] == c.G && image.Pixels[i + 2] == c.B) return true;
            return false;
        }
        Assert.True(Has(DifficultyChart.ColorsLine));
        Assert.True(Has(DifficultyChart.TubesLine));
        Assert.True(Has(DifficultyChart.LengthLine));
    }

    /// <summary>
    /// The window of 3 is cut at the ends: (1+2)/2 = 1.5 and (3+4)/2 = 3.5, while inside (1+2+3)/3
    /// = 2.
    /// </summary>
    [Fact]
    public void Smoothing_averages_neighbours_and_shrinks_at_the_ends() =>
        Assert.Equal([1.5, 2, 3, 3.5], DifficultyChart.Smooth([1, 2, 3, 4], 3));
}
