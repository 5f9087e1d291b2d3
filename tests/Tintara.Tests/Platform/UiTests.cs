/*
 * Checks layout groups, text fitting and the object pool. Layout is applied when the host steps a
 * frame, so those checks step first, whereas the text measurements are read straight after a
 * property is set. The pool test needs no frame at all and follows a few objects through Get and
 * Release.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class UiTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Layout_groups_centre_their_active_children_along_their_axis()
    {
        var row = new LayoutGroupNode("row", null, LayoutAxis.Horizontal) { Spacing = 20 };
        var a = new ImageNode("a", row) { Size = new(100, 50) };
        // A hidden child takes neither width nor spacing. If it counted, its 500 units would push
        // both neighbours outwards.
        var hidden = new ImageNode("h", row) { Size = new(500, 50) };
        hidden.SetActive(false);
        // Scale counts towards the space taken: 100 wide at scale 2 fills 200. The row starts at
        // -160, so the centre of "b" is at -160 + 100 + 20 + 100 = 60.
        var b = new ImageNode("b", row) { Size = new(100, 50), LocalScale = new Vector3(2, 2, 1) };
        _host.Step();
        // total 100 + 20 + 200 = 320, centred: a at -110, b at 60
        Assert.Equal(-110f, a.LocalPosition.X, 3);
        Assert.Equal(60f, b.LocalPosition.X, 3);

        var col = new LayoutGroupNode("col", null, LayoutAxis.Vertical);
        var top = new ImageNode("top", col) { Size = new(10, 100) };
        var bottom = new ImageNode("bottom", col) { Size = new(10, 100) };
        _host.Step();
        // The y axis points up, so the first child of a column has the larger y.
        Assert.True(top.LocalPosition.Y > bottom.LocalPosition.Y);
    }

    [Fact]
    public void Text_wraps_to_its_width_and_shrinks_to_fit()
    {
        var wrap = new TextNode("w", null, "one two three four five six", 40) { Size = new(300, 400), Wrap = true };
        Assert.Contains('\n', wrap.DrawnText);
        Assert.True(wrap.TextSize.Width <= 300);

        var shrink = new TextNode("s", null, "a rather long single line of text", 80) { Size = new(400, 100), ShrinkToFit = true };
        Assert.True(shrink.DrawnFontSize < 80);
        Assert.True(shrink.TextSize.Width <= 400.01f);
        // Fitting starts again from the requested size of 80, not from the last shrunken one, so
        // short text returns to full size.
        shrink.Text = "ok";
        Assert.Equal(80f, shrink.DrawnFontSize);
    }

    [Fact]
    public void Pools_reuse_released_objects_and_refuse_double_release()
    {
        var pool = new Pool<Node>(() => new Node("p"), n => n.SetActive(true), n => n.SetActive(false));
        var a = pool.Get();
        pool.Release(a);
        // The second release must be ignored. If it put the node in the pool twice, the next two
        // calls to Get would hand the same node to two owners.
        pool.Release(a);
        var b = pool.Get();
        var c = pool.Get();
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        // The count covers the objects created, not the calls to Get: "a" was reused as "b", so
        // there are two.
        Assert.Equal(2, pool.CountAll);
        Assert.True(b.ActiveSelf);
    }
}
