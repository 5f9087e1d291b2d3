/*
 * Checks the rule that lets a frame redraw only its changed part instead of the whole window. A
 * PartRedraw is asked through MayDrawPart before a frame and told through Drawn what was done, so
 * its answer depends on the order of those calls. A known buffer age decides alone; with an
 * unknown age, the seconds since the last whole frame decide. Invalidate withdraws the permission
 * until a whole frame is drawn again.
 */
using Tintara.Desktop.Hosting;
using Xunit;

namespace Tintara.Tests.Desktop;

public sealed class PartRedrawTests
{
    private const int Unknown = BackBufferAge.Unknown;

    [Theory]
    // age read: only a buffer holding the last frame may be drawn in part
    [InlineData(1, 0.5, true)]
    [InlineData(1, 30.0, true)]
    [InlineData(0, 0.5, false)]
    [InlineData(2, 0.5, false)]
    [InlineData(3, 0.5, false)]
    // age unknown: in part only within a second of the last whole frame
    [InlineData(Unknown, 0.5, true)]
    [InlineData(Unknown, 1.0, false)]
    [InlineData(Unknown, 5.0, false)]
    public void After_a_whole_frame_at_0_a_frame_may_be_drawn_in_part_by_the_buffer_age_and_the_time(int age, double now, bool part)
    {
        var redraw = new PartRedraw();
        redraw.Drawn(whole: true, 0.0);
        Assert.Equal(part, redraw.MayDrawPart(age, now));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(Unknown)]
    public void The_first_frame_and_the_first_after_a_window_change_are_whole(int age)
    {
        var redraw = new PartRedraw();
        Assert.False(redraw.MayDrawPart(age, 0.0));
        redraw.Drawn(whole: true, 0.0);
        redraw.Drawn(whole: false, 0.1);
        Assert.True(redraw.MayDrawPart(age, 0.2));

        redraw.Invalidate(); // a resize, a repaint request, focus or minimise changing
        Assert.False(redraw.MayDrawPart(age, 0.3));
        redraw.Drawn(whole: true, 0.3);
        Assert.True(redraw.MayDrawPart(age, 0.4));
    }

    [Fact]
    public void Without_the_age_frames_drawn_in_part_do_not_put_off_the_next_whole_one()
    {
        var redraw = new PartRedraw();
        redraw.Drawn(whole: true, 0.0);
        // Adding 0.1 repeatedly ends just below 1.0, still inside the limit. At 1.05 the last
        // partial frame is recent, but the last whole one, at 0.0, is over a second old.
        for (double t = 0.1; t < 1.0; t += 0.1)
        {
            Assert.True(redraw.MayDrawPart(Unknown, t));
            redraw.Drawn(whole: false, t);
        }
        Assert.False(redraw.MayDrawPart(Unknown, 1.05));
    }

    /// <summary>
    /// A plain substring search would wrongly accept the third list, where the name is only the
    /// start of a longer one.
    /// </summary>
    [Theory]
    [InlineData("GLX_ARB_create_context GLX_EXT_buffer_age GLX_SGI_swap_control", true)]
    [InlineData("GLX_EXT_buffer_age", true)]
    [InlineData("GLX_EXT_buffer_age_x GLX_ARB_create_context", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_extension_is_found_only_by_its_whole_name(string? list, bool found) =>
        Assert.Equal(found, BackBufferAge.Lists(list, "GLX_EXT_buffer_age"));
}
