/*
 * Checks how the 1080 x 1920 canvas is fitted into windows of other shapes, and that points
 * convert between window and canvas without drift, down to a window of no size.
 */
using Xunit;
using Tintara.Desktop;

namespace Tintara.Tests.Desktop;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]        // exact aspect: no bars
    [InlineData(1080, 960, 0.5f, 270f, 0f)]     // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]     // tall: bars top and bottom
    [InlineData(2160, 3840, 2f, 0f, 0f)]
    public void Canvas_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        // At 1080 x 960 the height sets the scale, 960 / 1920 = 0.5, so the canvas is 540 wide and
        // 270 is left on either side.
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        var (x, y) = box.ToWindow(1080, 1920);
        Assert.Equal(w - ox, x, 2);
        Assert.Equal(h - oy, y, 2);
    }

    [Theory]
    [InlineData(300f, 500f, true)]
    [InlineData(269f, 500f, false)]  // left bar
    [InlineData(811f, 500f, false)]  // right bar
    [InlineData(270f, 0f, true)]
    public void Window_points_map_back_to_the_canvas_and_bars_are_outside(float wx, float wy, bool inside)
    {
        var box = Letterbox.For(1080, 960);
        Assert.Equal(inside, box.Contains(wx, wy));
        // Points in the bars convert too: x = 269 gives canvas x = -2, outside the canvas, and
        // returns to 269.
        var (cx, cy) = box.ToCanvas(wx, wy);
        var (bx, by) = box.ToWindow(cx, cy);
        Assert.Equal(wx, bx, 3);
        Assert.Equal(wy, by, 3);
    }

    [Fact]
    public void A_zero_sized_window_maps_nothing()
    {
        var box = Letterbox.For(0, 0);
        Assert.False(box.Contains(0, 0));
        Assert.Equal((0f, 0f), box.ToCanvas(10, 10));
    }
}
