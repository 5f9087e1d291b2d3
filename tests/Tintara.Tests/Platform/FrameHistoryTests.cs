using Tintara.Platform.Rendering;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class FrameHistoryTests
{
    private static readonly TextureAsset Picture = new(2, 2);

    private static DrawList Frame(Action<DrawList>? change = null)
    {
        var l = new DrawList { Background = Rgba.Black };
        ref var r = ref l.Add(DrawKind.RoundedRect);
        r.X = 10; r.Y = 20; r.W = 300; r.H = 100; r.Radius = 12; r.Color = Rgba.White; r.Corners = CornerFlags.All;
        ref var t = ref l.Add(DrawKind.Text);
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
        Assert.False(history.SameAsLast(Frame(change)), what);
    }

    [Fact]
    public void New_pixels_in_a_drawn_texture_make_a_new_frame()
    {
        var history = new FrameHistory();
        history.Remember(Frame());
        Picture.SetPixel(0, 0, Rgba.White);
        Picture.MarkChanged();
        Assert.False(history.SameAsLast(Frame()));
        history.Remember(Frame());
        Assert.True(history.SameAsLast(Frame()));
    }
}
