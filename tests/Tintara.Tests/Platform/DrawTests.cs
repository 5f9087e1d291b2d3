/*
 * Builds small node trees and checks the draw commands the headless host makes from them:
 * placement, rotation, opacity, clipping, masks and the memory cost of a frame. Nodes use a y-up
 * space around the canvas centre, while commands use y-down coordinates in which that centre is
 * (540, 960). A command holds local coordinates plus a transform, so tests apply the transform
 * before comparing points.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class DrawTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a new list on each call and returns a copy of the one command of that kind, so call
    /// it again after changing a node. It fails on none or on several; commands of other kinds are
    /// ignored.
    /// </summary>
    private DrawCommand Only(DrawKind kind)
    {
        var list = _host.BuildDrawList();
        var found = list.Items.ToArray().Where(c => c.Kind == kind).ToArray();
        Assert.Single(found);
        return found[0];
    }

    [Fact]
    public void Canvas_y_up_maps_to_draw_space_y_down_and_text_stays_upright()
    {
        var parent = new Node("p") { LocalPosition = new(100, 200, 0) };
        var t = new TextNode("t", parent, "Hi", 40) { Size = new(400, 100), HAlign = HAlign.Left, VAlign = VAlign.Top };
        var c = Only(DrawKind.Text);
        // top-left of the rect: x = 100 - 200, y = 200 + 50 (y up) -> draw space (540 - 100, 960 - 250)
        var (x, y) = c.Transform.Apply(c.X, c.Y);
        Assert.Equal(440f, x, 3);
        Assert.Equal(710f, y, 3);
        Assert.True(c.Transform.A > 0 && c.Transform.D > 0); // not flipped
        _ = t;
    }

    [Fact]
    public void Rotation_is_counter_clockwise_and_y_rotation_mirrors()
    {
        var n = new ImageNode("n") { Size = new(100, 10), LocalEulerAngles = new(0, 0, 90) };
        var c = Only(DrawKind.Rect);
        // the node's +x axis now points up on screen (negative draw-space y)
        var (x0, y0) = c.Transform.Apply(0, 0);
        // A point 10 units along the node's own x axis: after a quarter turn it keeps the x of the
        // origin and lies above it.
        var (x1, y1) = c.Transform.Apply(10, 0);
        Assert.Equal(x0, x1, 3);
        Assert.True(y1 < y0);

        n.LocalEulerAngles = new Vector3(0, 180, 0);
        c = Only(DrawKind.Rect);
        // A half turn about y scales x by cos 180° = -1, which mirrors the image.
        Assert.Equal(-1f, c.Transform.A, 4);
    }

    [Fact]
    public void Opacity_multiplies_down_and_inactive_nodes_are_not_drawn()
    {
        var p = new Node("p") { Opacity = 0.5f };
        var img = new ImageNode("i", p) { Size = new(10, 10), Color = new Rgba(10, 20, 30, 200) };
        // The parent's opacity scales the child's alpha: 200 * 0.5 = 100.
        Assert.Equal(100, Only(DrawKind.Rect).Color.A);
        p.SetActive(false);
        Assert.Equal(0, _host.BuildDrawList().Count);
        _ = img;
    }

    [Fact]
    public void Scroll_views_clip_and_masks_emit_their_cut_out_in_canvas_space()
    {
        var sv = new ScrollViewNode("sv") { Size = new(400, 400) };
        new ImageNode("inside", sv.Content) { Size = new(10, 10) };
        var list = _host.BuildDrawList();
        var kinds = list.Items.ToArray().Select(c => c.Kind).ToArray();
        // The order matters: the content has to lie between the push and the pop to be clipped.
        Assert.Equal(new[] { DrawKind.PushClip, DrawKind.Rect, DrawKind.PopClip }, kinds);
        var clip = list[0];
        // A 400 x 400 view at the centre starts at 540 - 200 = 340 and 960 - 200 = 760.
        Assert.Equal((340f, 760f, 400f, 400f), (clip.X, clip.Y, clip.W, clip.H));

        sv.Destroy();
        var mask = new MaskNode("m") { Hole = MaskHole.Circle };
        mask.Cutout.LocalPosition = new(0, 100, 0);
        mask.Cutout.Size = new(200, 200);
        mask.Cutout.LocalScale = new Vector3(2, 2, 1);
        var dim = Only(DrawKind.DimWithHole);
        Assert.Equal(CornerFlags.CircleHole, dim.Corners);
        // The cut-out sits 100 above the centre, so y is 960 - 100 = 860. Its radius is half of
        // 200, doubled by the scale of 2: 200.
        Assert.Equal((540f, 860f, 200f), (dim.X, dim.Y, dim.Radius));
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Sets a new angle from the game time on each update, so transforms keep changing while
        /// allocations are measured.
        /// </summary>
        protected internal override void Update() => node.LocalEulerAngles = new Vector3(0, 0, Time.time * 30);
    }

    [Fact]
    public void A_warm_frame_allocates_nothing()
    {
        for (int i = 0; i < 100; i++)
        {
            var n = new ImageNode("n" + i) { Size = new(20, 20), LocalPosition = new(i, i, 0) };
            new TextNode("t", n, "label " + i, 20) { Size = new(100, 30) };
            if (i % 2 == 0) n.AddComponent<Spinner>();
            // One pass takes 2 s, while the warm-up and the measured frames together cover 1 s, so
            // the tweens are moving throughout.
            n.DOLocalMoveY(500, 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        // One list serves all frames, so storage grown during warm-up can be used again.
        var list = new DrawList();
        // Unmeasured frames first, so that one-time costs such as first calls and growing buffers
        // stay out of the count.
        for (int i = 0; i < 30; i++) { _host.Game.Tick(1 / 60.0); _host.Game.BuildDrawList(list); }
        Assert.Equal(0, AllocationProbe.Bytes(() =>
        {
            for (int i = 0; i < 30; i++) { _host.Game.Tick(1 / 60.0); _host.Game.BuildDrawList(list); }
        }));
    }
}
