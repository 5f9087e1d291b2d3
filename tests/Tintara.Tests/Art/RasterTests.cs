/*
 * Tests the Raster painter by drawing simple shapes and comparing the painted alpha with geometry
 * worked out by hand. Coverage adds up alpha over the whole raster, which gives an area in pixels
 * that can be held against a formula. Other tests probe single pixels for fill rules, erasing and
 * the exported texture.
 */
using Tintara.Shell.Art;
using Xunit;

namespace Tintara.Tests.Art;

public class RasterTests
{
    private static double Coverage(Raster r)
    {
        double sum = 0;
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
                sum += r.AlphaAt(x, y);
        return sum;
    }

    [Fact]
    public void Circle_covers_its_area_with_soft_edges()
    {
        var r = new Raster(100, 100);
        r.FillCircle(50.3f, 49.7f, 30);
        Assert.InRange(Coverage(r), Math.PI * 900 * 0.99, Math.PI * 900 * 1.01);
        Assert.Equal(1f, r.AlphaAt(50, 50), 3);
        Assert.Equal(0f, r.AlphaAt(5, 5), 3);
        // Anti-aliased: the rim has partly covered pixels.
        int partial = 0;
        // Row 50 crosses the rim once on each side, so a soft edge yields a few partial pixels,
        // while a hard edge would yield none.
        for (int x = 0; x < 100; x++)
            if (r.AlphaAt(x, 50) is > 0.05f and < 0.95f) partial++;
        Assert.InRange(partial, 1, 4);
    }

    [Fact]
    public void Polygon_coverage_matches_its_area()
    {
        var r = new Raster(100, 100);
        r.FillPolygon(new[] { (10.2f, 10.7f), (90.4f, 20.1f), (30.3f, 85.6f) });
        // Shoelace area of the triangle.
        double area = Math.Abs((90.4 - 10.2) * (85.6 - 10.7) - (30.3 - 10.2) * (20.1 - 10.7)) / 2;
        Assert.InRange(Coverage(r), area * 0.99, area * 1.01);
    }

    /// <summary>
    /// Both squares enclose the centre. Even-odd counts two crossings and leaves a hole whichever
    /// way the inner one runs; non-zero sums directions, so 1 + 1 = 2 fills the centre and 1 - 1 =
    /// 0 leaves it open.
    /// </summary>
    [Theory]
    [InlineData(FillRule.EvenOdd, false, false)]
    [InlineData(FillRule.NonZero, false, true)]
    [InlineData(FillRule.NonZero, true, false)]
    [InlineData(FillRule.EvenOdd, true, false)]
    public void Inner_contour_is_a_hole_by_the_fill_rule(FillRule rule, bool reverseInner, bool centreFilled)
    {
        var outer = new[] { (10f, 10f), (90f, 10f), (90f, 90f), (10f, 90f) };
        var inner = new[] { (30f, 30f), (70f, 30f), (70f, 70f), (30f, 70f) };
        if (reverseInner) Array.Reverse(inner);
        var r = new Raster(100, 100);
        r.FillPolygon(new[] { outer, inner }, rule);
        Assert.Equal(centreFilled ? 1f : 0f, r.AlphaAt(50, 50), 3);
        Assert.Equal(1f, r.AlphaAt(20, 50), 3);
    }

    [Fact]
    public void Erase_cuts_through_what_is_painted()
    {
        // The 0.64 scale maps a 100-unit drawing onto 64 pixels, so the line at y = 50 with width
        // 10 erases roughly rows 29 to 35. Row 20 lies outside that band and must stay painted.
        var r = new Raster(64, 64, 0.64f);
        r.FillRoundedRect(10, 10, 80, 80, 12);
        r.Mode = PaintMode.Erase;
        r.Line(0, 50, 100, 50, 10);
        Assert.Equal(0f, r.AlphaAt(32, 32), 3);
        Assert.Equal(1f, r.AlphaAt(32, 20), 3);
        // The rounded corner is not painted.
        Assert.True(r.AlphaAt(7, 7) < 0.5f);
    }

    [Fact]
    public void Transparent_pixels_take_the_nearby_colour_after_export()
    {
        var r = new Raster(32, 32) { Color = new Tintara.Platform.Rendering.Rgba(200, 40, 10) };
        r.FillCircle(16, 16, 8);
        var tex = r.ToTexture();
        // Offset 0 is the top left pixel, which the circle never reaches. Its colour still matters
        // because texture filtering can blend it into visible neighbours.
        int corner = 0;
        Assert.Equal(0, tex.Pixels[corner + 3]);
        Assert.Equal(200, tex.Pixels[corner], 2f);
        Assert.Equal(40, tex.Pixels[corner + 1], 2f);
    }
}
