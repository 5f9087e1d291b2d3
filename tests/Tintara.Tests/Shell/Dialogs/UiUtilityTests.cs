using System.Numerics;
using Tintara.Platform.Headless;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Shell.Dialogs;

public sealed class UiUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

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
}
