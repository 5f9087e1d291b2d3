/*
 * Tests how `FrameHistory` decides whether a new frame must be drawn and which part of it. `Frame`
 * builds the same three-command picture each time, and a test passes a change to get a variant of
 * it. `Remember` stores a frame as the last one drawn; `SameAsLast` and `TryChangedArea` compare a
 * new frame with it without storing that one. The first half covers equality, the second the
 * rectangle that has to be painted again.
 */
using Tintara.Platform.Rendering;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class FrameHistoryTests
{
    /// <summary>
    /// Shared by all the frames, so that two of them hold the same texture object and differ only
    /// where a test makes them differ.
    /// </summary>
    private static readonly TextureAsset Picture = new(2, 2);

    /// <summary>
    /// The commands stay in a fixed order that the changes rely on: index 0 is the rect, 1 the text
    /// and 2 the texture. The change runs last, on the finished list.
    /// </summary>
    private static DrawList Frame(Action<DrawList>? change = null)
    {
        var l = new DrawList { Background = Rgba.Black };
        ref var r = ref l.Add(DrawKind.RoundedRect);
        r.X = 10; r.Y = 20; r.W = 300; r.H = 100; r.Radius = 12; r.Color = Rgba.White; r.Corners = CornerFlags.All;
        ref var t = ref l.Add(DrawKind.Text);
        // Joined at run time, so each frame gets its own string with equal content.
        t.Text = "LEVEL " + 12; t.FontSize = 48; t.Transform = Affine2D.Translation(5, 5);
        ref var p = ref l.Add(DrawKind.Texture);
        p.Texture = Picture; p.W = 64; p.H = 64; p.Color = Rgba.White;
        change?.Invoke(l);
        return l;
    }

    [Fact]
    public void The_same_picture_built_again_is_the_same_frame_and_the_first_frame_never_is()
    {
        var history = new FrameHistory();
        Assert.False(history.SameAsLast(Frame()));
        history.Remember(Frame());
        Assert.True(history.SameAsLast(Frame())); // texts equal by value, not by reference
        history.Invalidate();
        Assert.False(history.SameAsLast(Frame()));
    }

    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "colour", l => l[0].Color = new Rgba(255, 255, 254) },
        { "position", l => l[0].X = 10.5f },
        { "corner", l => l[0].Corners = CornerFlags.Top },
        { "transform", l => l[1].Transform = Affine2D.Translation(5, 6) },
        { "text", l => l[1].Text = "LEVEL 13" },
        { "font size", l => l[1].FontSize = 47 },
        { "texture", l => l[2].Texture = new TextureAsset(2, 2) },
        { "one command more", l => l.Add(DrawKind.PopClip) },
        { "background", l => l.Background = Rgba.White },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_makes_a_new_frame(string what, Action<DrawList> change)
    {
        var history = new FrameHistory();
        history.Remember(Frame());
        // Each change touches one property, some by the smallest step, such as one unit of blue or
        // half a pixel. The new 2 x 2 texture has the same size as the old one and differs only as
        // an object.
        Assert.False(history.SameAsLast(Frame(change)), what);
    }

    [Fact]
    public void New_pixels_in_a_drawn_texture_make_a_new_frame()
    {
        var history = new FrameHistory();
        history.Remember(Frame());
        // Both frames refer to the same texture object, so the commands are equal and only the
        // texture's marked change can tell them apart. Remembering the frame again takes in the
        // new state.
        Picture.SetPixel(0, 0, Rgba.White);
        Picture.MarkChanged();
        Assert.False(history.SameAsLast(Frame()));
        history.Remember(Frame());
        Assert.True(history.SameAsLast(Frame()));
    }

    // Frame(): a rounded rect at (10,20)-(310,120), "LEVEL 12" at 48 px moved by (5,5), a 64 x 64 texture at the origin.
    public static TheoryData<string, Action<DrawList>, float, float, float, float> ChangedAreas => new()
    {
        // the rect moved right by 50: where it was and where it is
        { "moved rect", l => l[0].X = 60, 10, 20, 360, 120 },
        { "recoloured rect", l => l[0].Color = Rgba.Black, 10, 20, 310, 120 },
        // scaled by 2 about the origin: the texture covers 0..128
        { "scaled texture", l => l[2].Transform = new Affine2D(2, 0, 0, 2, 0, 0), 0, 0, 128, 128 },
        // 8 characters at 0.55 em of 48 px, 1.2 em high, a quarter em around, moved by (5,5)
        { "new text", l => l[1].Text = "LEVEL 13", 5 - 12, 5 - 12, 5 + 8 * 48 * 0.55f + 12, 5 + 48 * 1.2f + 12 },
        { "rect and texture", l => { l[0].Y = 0; l[2].Color = Rgba.Black; }, 0, 0, 310, 120 },
    };

    /// <summary>
    /// Each row gives the left, top, right and bottom edges expected. In the last one the rect
    /// moves up from y 20 to 0 and covers (10,0)-(310,120), the recoloured texture covers
    /// (0,0)-(64,64), and the area around both is (0,0)-(310,120).
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangedAreas))]
    public void The_changed_area_covers_what_a_changed_command_painted_and_paints(string what, Action<DrawList> change, float x0, float y0, float x1, float y1)
    {
        var history = new FrameHistory();
        history.Remember(Frame());
        Assert.True(history.TryChangedArea(Frame(change), new ApproximateTextMeasurer(), out var area), what);
        // The text case comes to about (-7,-7)-(228.2,74.6), so the area is not cut off at the
        // canvas origin.
        Assert.Equal(new CanvasArea(x0, y0, x1, y1), area);
    }

    [Fact]
    public void An_unchanged_frame_has_no_changed_area_and_a_clip_or_a_dim_ask_for_the_whole_frame()
    {
        var history = new FrameHistory();
        var measurer = new ApproximateTextMeasurer();
        // False means that no area can be given and the whole frame has to be drawn; true with an
        // empty area means that nothing has to be.
        Assert.False(history.TryChangedArea(Frame(), measurer, out _)); // nothing drawn yet
        history.Remember(Frame());
        Assert.True(history.TryChangedArea(Frame(), measurer, out var none));
        Assert.True(none.IsEmpty);
        Assert.False(history.TryChangedArea(Frame(l => l.Add(DrawKind.PopClip)), measurer, out _));
        // The background lies behind everything, so a new colour cannot be confined to an area.
        Assert.False(history.TryChangedArea(Frame(l => l.Background = Rgba.White), measurer, out _));

        // The two clips differ only in width, 100 against 90. A clip decides how much of other
        // commands is visible, so its own rectangle does not tell what changed.
        var withClip = Frame(l => { ref var c = ref l.Add(DrawKind.PushClip); c.W = 100; c.H = 100; l.Add(DrawKind.PopClip); });
        history.Remember(withClip);
        Assert.False(history.TryChangedArea(Frame(l => { ref var c = ref l.Add(DrawKind.PushClip); c.W = 90; c.H = 100; l.Add(DrawKind.PopClip); }), measurer, out _));
        // A dim darkens what lies outside its hole, so a hole that grows from 10 to 20 wide is not
        // a local change either.
        var withDim = Frame(l => { ref var d = ref l.Add(DrawKind.DimWithHole); d.W = 10; d.H = 10; d.Color = Rgba.Black; });
        history.Remember(withDim);
        Assert.False(history.TryChangedArea(Frame(l => { ref var d = ref l.Add(DrawKind.DimWithHole); d.W = 20; d.H = 10; d.Color = Rgba.Black; }), measurer, out _));
    }

    /// <summary>A rect inserted between the first and the last command (a pour's stream), and one appended.</summary>
    private static DrawList WithExtra(bool between, float x)
    {
        var l = new DrawList { Background = Rgba.Black };
        var full = Frame();
        for (int i = 0; i < full.Count; i++)
        {
            // Placed before the text, which moves the text and the texture one index further on.
            if (between && i == 1) { ref var s = ref l.Add(DrawKind.Rect); s.X = x; s.Y = 400; s.W = 20; s.H = 200; s.Color = Rgba.White; }
            // `Add` returns a reference to the new command, so the assignment copies every field
            // of the original into it.
            l.Add(full[i].Kind) = full[i];
        }
        if (!between) { ref var s = ref l.Add(DrawKind.Rect); s.X = x; s.Y = 400; s.W = 20; s.H = 200; s.Color = Rgba.White; }
        return l;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_command_that_comes_or_goes_changes_only_its_own_area(bool between)
    {
        var history = new FrameHistory();
        var measurer = new ApproximateTextMeasurer();
        history.Remember(Frame());
        // With the rect in between, the text and texture sit at other indexes than in the
        // remembered frame. Comparing index by index would count them as changed, so the area
        // proves that they were matched up again.
        Assert.True(history.TryChangedArea(WithExtra(between, 500), measurer, out var came));
        Assert.Equal(new CanvasArea(500, 400, 520, 600), came);
        history.Remember(WithExtra(between, 500));
        // The reverse case: the rect is in the remembered frame only, and the place it leaves must
        // be painted over.
        Assert.True(history.TryChangedArea(Frame(), measurer, out var went));
        Assert.Equal(new CanvasArea(500, 400, 520, 600), went);
        // the same number of commands again, the extra rect moved: where it was and where it is
        Assert.True(history.TryChangedArea(WithExtra(between, 700), measurer, out var moved));
        // The frame with the rect at 500 is still the remembered one, since asking for an area
        // does not store a frame. The old place spans x 500 to 520 and the new one 700 to 720,
        // which together give 500 to 720.
        Assert.Equal(new CanvasArea(500, 400, 720, 600), moved);
    }
}
