/*
 * Builds and recolours one row of the theme list. Create makes the row's nodes once and wires the
 * button; Show then fills them from a theme and can run again when ThemeSelector reuses the row
 * for another one. SetInUse comes after Show, because it either covers the button, label and
 * outline colours with the accent look or restores those Show remembered. A click goes to the
 * owning selector, which changes the theme and refreshes the visible rows' labels.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.Themes;

/// <summary>One row of the theme list, drawn in the colours of the theme it stands for: its board colour as
/// background, its name in its text colour, outline and separator in its outline colour, and a few swatches.</summary>
public sealed class ThemeItem : Behaviour
{
    /// <summary>
    /// Copied from the theme by Show; the selector compares it with the current theme's id and
    /// passes it on as the choice when the row is clicked.
    /// </summary>
    public int themeId;
    public ImageNode background = null!;
    public ImageNode outline = null!;
    public ImageNode separator = null!;
    public TextNode nameText = null!;
    public ButtonNode button = null!;
    public TextNode label = null!;
    private readonly ImageNode[] _swatches = new ImageNode[3];
    private readonly ImageNode[] _rings = new ImageNode[3];
    /// <summary>
    /// The theme's own colours as last set by Show, kept so that SetInUse(false) can bring them
    /// back after the accent look.
    /// </summary>
    private Rgba _outline, _button, _label;
    private ThemeSelector _owner = null!;

    internal static ThemeItem Create(Node content, ThemeSelector owner)
    {
        var root = new Node("ThemeItem", content) { Size = new Vector2(920, ThemeSelector.ItemHeight) };
        var item = root.AddComponent<ThemeItem>();
        item._owner = owner;
        item.background = new ImageNode("Background", root, ImageShape.RoundedRect) { Size = root.Size, CornerRadius = 44 };
        item.outline = new ImageNode("Outline", root, ImageShape.RoundedRectOutline)
        {
            Size = root.Size, CornerRadius = 44, Thickness = 5, BlocksRaycasts = false,
        };
        item.nameText = new TextNode("Name", root, "", 64f)
        {
            Size = new Vector2(470, 80), LocalPosition = new Vector3(-165, 34, 0), HAlign = HAlign.Left, ShrinkToFit = true,
        };
        item.separator = new ImageNode("Separator", root, ImageShape.Rect)
        {
            Size = new Vector2(470, 4), LocalPosition = new Vector3(-165, -14, 0), BlocksRaycasts = false,
        };
        for (int i = 0; i < item._swatches.Length; i++)
        {
            // Centres lie 72 apart (x = -370, -298, -226), which leaves gaps of 18 between circles
            // 54 wide.
            item._swatches[i] = new ImageNode("Swatch" + i, root, ImageShape.Circle)
            {
                Size = new Vector2(54, 54), LocalPosition = new Vector3(-370 + i * 72, -58, 0), BlocksRaycasts = false,
            };
            // A child of its swatch, so it moves with it; at 58 wide it reaches 2 beyond the
            // circle on each side and covers its edge.
            item._rings[i] = new ImageNode("Ring" + i, item._swatches[i], ImageShape.Ring)
            {
                Size = new Vector2(58, 58), InnerRadius = 25, BlocksRaycasts = false,
            };
        }
        item.button = new ButtonNode("Button", root)
        {
            Size = new Vector2(260, 110), CornerRadius = 55, LocalPosition = new Vector3(290, 0, 0),
        };
        item.label = new TextNode("Label", item.button, ThemeSelector.Select, 46f) { Size = new Vector2(230, 80), ShrinkToFit = true };
        item.button.onClick.AddListener(item.OnClick);
        return item;
    }

    /// <summary>Shows <paramref name="theme"/> in its own colours.</summary>
    public void Show(Theme theme)
    {
        themeId = theme.themeId;
        background.Color = theme.boardColor with { A = 255 };
        nameText.Text = theme.themeName;
        nameText.Color = theme.textColor;
        // The fixed alpha replaces the configured one, so the outline stays soft whatever the
        // theme says.
        _outline = theme.outlineColor with { A = 150 };
        _button = theme.buttonBgColor with { A = 255 };
        outline.Color = _outline;
        separator.Color = theme.outlineColor with { A = 110 };
        _swatches[0].Color = theme.gameBgColor with { A = 255 };
        _swatches[1].Color = theme.boardBorderColor with { A = 255 };
        _swatches[2].Color = theme.textColor with { A = 255 };
        foreach (var ring in _rings) ring.Color = theme.outlineColor with { A = 140 };
        button.Color = _button;
        _label = theme.textColor;
        label.Color = _label;
    }

    /// <summary>
    /// Sets every property that differs between the two states, thickness included, so a reused row
    /// keeps nothing from its former state.
    /// </summary>
    public void SetInUse(bool inUse)
    {
        label.Text = inUse ? ThemeSelector.InUse : ThemeSelector.Select;
        // "IN USE" on the accent green reads in white
        label.Color = inUse ? Rgba.White : _label;
        button.Color = inUse ? ScreenChrome.Accent : _button;
        outline.Thickness = inUse ? 9 : 5;
        outline.Color = inUse ? ScreenChrome.Accent : _outline;
    }

    /// <summary>Chooses this theme (click sound, the choice, then every item's label again).</summary>
    public void OnClick() => _owner.OnItemClicked(this);
}
