/*
 * Covers small UI helpers on a headless host: the disabled look of a button, moving nested nodes
 * by world coordinate, changing the palette at run time and the embedded dots loader. Results are
 * read from node properties, or from the draw list where only the drawn colour can prove the
 * change.
 */
using System.Numerics;
using Tintara.Platform.Headless;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.UiKit;
using Xunit;

namespace Tintara.Tests.Shell.Dialogs;

public sealed class UiUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Disabling changes only the alpha: half of 255 is 127.5, which is expected as 128. Enabling
    /// must bring back 255 with the same red, green and blue.
    /// </summary>
    [Fact]
    public void A_disabled_ExButton2_keeps_the_colours_of_label_and_icon_at_half_opacity()
    {
        var b = new ExButton2("B");
        b.label = new TextNode("L", b) { Color = new Rgba(10, 20, 30) };
        b.icon = new ImageNode("I", b) { Color = new Rgba(200, 100, 50) };
        b.interactable = false;
        Assert.False(b.Interactable);
        Assert.Equal(new Rgba(10, 20, 30, 128), b.label.Color);
        Assert.Equal(new Rgba(200, 100, 50, 128), b.icon.Color);
        b.interactable = true;
        Assert.Equal(new Rgba(200, 100, 50, 255), b.icon.Color);
    }

    /// <summary>
    /// The parent sits at (100, 50) with scale 2, so the child's local (10, 10) is (120, 70) in the
    /// world. SetX(0) must give (0, 70), which means a local x of (0 - 100) / 2 = -50, and
    /// SetY(-30) must then leave x at 0.
    /// </summary>
    [Fact]
    public void SetX_and_SetY_move_one_world_coordinate_of_a_nested_element()
    {
        var parent = new Node("P") { LocalPosition = new Vector3(100, 50, 0), LocalScale = new Vector3(2, 2, 1) };
        var child = new Node("C", parent) { LocalPosition = new Vector3(10, 10, 0) };
        child.SetX(0);
        Assert.Equal(new Vector2(0, 70), new Vector2(child.Position.X, child.Position.Y));
        child.SetY(-30);
        Assert.Equal(new Vector2(0, -30), new Vector2(child.Position.X, child.Position.Y));
    }

    [Fact]
    public void A_new_palette_restyles_kit_elements_already_on_screen()
    {
        Kit.Button(_host.Root, "Go", "Go", ButtonColor.Green, Kit.ButtonSize, Vector2.Zero);
        var before = new Rgba(44, 202, 144);
        Assert.True(DrawsColour(before));

        // Changes are made on a clone, so the palette in use stays as it is until Apply, which
        // must also reach the button that was created earlier.
        var palette = UiPalette.Current.Clone();
        palette.green = new Rgba(1, 2, 3);
        UiPalette.Apply(palette);
        Assert.True(DrawsColour(new Rgba(1, 2, 3)));
        Assert.False(DrawsColour(before));
    }

    /// <summary>
    /// Builds a new draw list on each call, so the answer is for the current state. Only rounded
    /// rectangles count; text or images in the same colour are passed over.
    /// </summary>
    private bool DrawsColour(Rgba colour)
    {
        foreach (ref readonly var c in _host.BuildDrawList().Items)
            if (c.Kind == DrawKind.RoundedRect && c.Color == colour) return true;
        return false;
    }

    [Fact]
    public void The_embedded_dots_loader_animates_while_shown_and_stops_when_hidden()
    {
        var loader = DotsLoaderController.Create(_host.Root, 3);
        Assert.False(loader.node.ActiveSelf);
        loader.showLoader();
        Assert.True(loader.node.ActiveSelf);
        var dots = loader.animation!.Dots;
        _host.StepSeconds(0.3);
        Assert.True(dots[0].LocalScale.X < 0.9f, "the first dot shrinks at once");
        Assert.Equal(1f, dots[2].LocalScale.X); // the third waits 0.7 s
        _host.StepSeconds(3.0);
        // After 3.3 seconds in all it must still be running, so the animation repeats until it is
        // hidden.
        Assert.True(loader.animation.IsRunning);

        loader.hideLoader();
        // The scale is a value type, so this keeps a copy that a later change to the dot can't
        // alter. An equal scale half a second later proves that the animation stopped and wasn't
        // merely hidden.
        var frozen = dots[1].LocalScale;
        _host.StepSeconds(0.5);
        Assert.False(loader.node.ActiveSelf);
        Assert.Equal(frozen, dots[1].LocalScale);
    }
}
