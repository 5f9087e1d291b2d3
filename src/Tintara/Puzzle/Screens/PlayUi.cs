using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.UiKit;

namespace Tintara.Puzzle.Screens;

/// <summary>The look of the play screens: their colours, and builders on top of the shared kit for the
/// game screen's glass tiles, chips and labels, so every play screen is drawn from one place.</summary>
public static class PlayUi
{
    public static readonly Rgba Text = new(248, 246, 255);
    public static readonly Rgba SoftText = new(222, 218, 244);
    public static readonly Rgba DarkText = new(46, 42, 74);
    public static readonly Rgba Shade = new(8, 6, 24, 120);
    public static readonly Rgba Violet = new(115, 86, 240);
    public static readonly Rgba VioletDark = new(78, 56, 190);
    public static readonly Rgba Green = new(44, 202, 144);
    /// <summary>A green that white text reads on at any size.</summary>
    public static readonly Rgba GreenDeep = new(23, 128, 72);
    public static readonly Rgba Orange = new(255, 158, 54);
    public static readonly Rgba Pink = new(240, 96, 146);
    public static readonly Rgba Sky = new(56, 164, 246);
    public static readonly Rgba Gold = new(255, 200, 56);
    public static readonly Rgba SwitchOff = new(176, 172, 196);
    public static readonly Rgba Glass = new(255, 255, 255, 34);
    public static readonly Rgba GlassEdge = new(255, 255, 255, 76);

    public static TextNode Label(Node parent, string name, string text, float size, Rgba colour, float width = 0, float height = 0)
    {
        var t = new TextNode(name, parent, text, size) { Color = colour };
        if (width > 0) t.Size = new Vector2(width, height > 0 ? height : size * 1.4f);
        return t;
    }

    public static ImageNode Icon(Node parent, string name, IconKind kind, float size, Rgba tint)
    {
        var icon = new ImageNode(name, parent) { Size = new Vector2(size, size), Color = tint, BlocksRaycasts = false };
        icon.Texture = IconFactory.Get(kind);
        return icon;
    }

    /// <summary>A kit pill button in one of the play colours.</summary>
    public static KitButton Button(Node parent, string name, string label, Rgba face, Vector2 size, Vector2 position, IconKind? icon = null)
    {
        var b = Kit.Button(parent, name, label, ButtonColor.Green, size, position, icon);
        b.Style = null;
        b.Color = face;
        return b;
    }

    /// <summary>A round kit button carrying an icon, in one of the play colours.</summary>
    public static KitButton IconButton(Node parent, string name, IconKind kind, Rgba face, float diameter, Vector2 position)
    {
        var b = Kit.IconButton(parent, name, kind, ButtonColor.Green, diameter, position);
        b.Style = null;
        b.Color = face;
        return b;
    }

    /// <summary>A rounded glass tile with an icon and a short caption under it (the bottom strip).</summary>
    public static ButtonNode TileButton(Node parent, string name, IconKind kind, string caption, Vector2 size, Rgba face)
    {
        var b = new ButtonNode(name, parent) { Size = size, CornerRadius = 36, Color = face };
        var edge = new ImageNode("Edge", b, ImageShape.RoundedRectOutline)
        {
            Size = size, CornerRadius = 36, Thickness = 3, Color = GlassEdge, BlocksRaycasts = false,
        };
        edge.LocalPosition = Vector3.Zero;
        var icon = Icon(b, "Icon", kind, size.X * 0.48f, Text);
        icon.LocalPosition = new Vector3(0, caption.Length > 0 ? 16 : 0, 0);
        if (caption.Length > 0)
        {
            var l = Label(b, "Caption", caption, 28, Text, size.X - 10, 36);
            l.LocalPosition = new Vector3(0, -size.Y / 2 + 28, 0);
            l.ShrinkToFit = true;
        }
        return b;
    }

    /// <summary>A chip: diamond icon and an amount; returns the amount's text.</summary>
    public static TextNode DiamondChip(Node parent, string name, string textName, string amount, Vector2 size, Rgba face, float fontSize = 40f)
    {
        var chip = new ImageNode(name, parent, ImageShape.RoundedRect)
        {
            Size = size, CornerRadius = size.Y / 2, Color = face, BlocksRaycasts = false,
        };
        var icon = Icon(chip, "Diamond", IconKind.Diamond, size.Y * 0.78f, Rgba.White);
        icon.LocalPosition = new Vector3(-size.X / 2 + size.Y * 0.55f, 0, 0);
        var text = Label(chip, textName, amount, fontSize, Text, size.X - size.Y * 1.15f, size.Y);
        text.LocalPosition = new Vector3(size.Y * 0.45f, 0, 0);
        text.ShrinkToFit = true;
        return text;
    }
}
