/*
 * Builds the parts that the theme and wallpaper screens have in common, adding them as child nodes
 * of the root it is given. Header registers its parts with the caller's ThemePainter by role, so
 * they follow the theme, while WideButton takes a fixed colour and white label. SetIcon adds a
 * picture to a button already built.
 */
using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Themes;

/// <summary>The shared frame of the theme and wallpaper screens: a header with a back button and a title,
/// and the wide accent buttons.</summary>
internal static class ScreenChrome
{
    // white labels read on it at any size (4.5:1)
    public static readonly Rgba Accent = new(23, 128, 72);

    public static TextureAsset Icon(IconKind kind) => IconFactory.Get(kind);

    public static ButtonNode Header(Node root, ThemePainter painter, string title, Action back)
    {
        // Centred at 860 and 200 high, the bar reaches from 760 to 960; the line at -100 sits on
        // its lower edge.
        var bar = new ImageNode("Header", root, ImageShape.Rect)
        {
            Size = new Vector2(1080, 200), LocalPosition = new Vector3(0, 860, 0), BlocksRaycasts = false, FillsViewWidth = true,
        };
        painter.Add(bar, ThemeRole.DialogBackground, 235);
        painter.Add(new ImageNode("HeaderLine", bar, ImageShape.Rect)
        {
            Size = new Vector2(1080, 4), LocalPosition = new Vector3(0, -100, 0), BlocksRaycasts = false, FillsViewWidth = true,
        }, ThemeRole.Outline, 50);
        painter.Add(new TextNode("Title", bar, title, 72f) { Size = new Vector2(640, 110), LocalPosition = new Vector3(0, -6, 0) }, ThemeRole.Text);
        var btn = new ButtonNode("btnBack", bar)
        {
            Shape = ImageShape.Circle, Size = new Vector2(120, 120), LocalPosition = new Vector3(-440, -6, 0),
        };
        painter.Add(btn, ThemeRole.Button);
        var icon = new ImageNode("Icon", btn) { Size = new Vector2(70, 70), Texture = Icon(IconKind.Back), BlocksRaycasts = false };
        painter.Add(icon, ThemeRole.Text);
        btn.onClick.AddListener(back);
        return btn;
    }

    /// <summary>A wide pill button in the shared look (a face over a darker lip).</summary>
    public static KitButton WideButton(Node root, string name, string text, Vector2 at, Rgba color, float width = 600)
    {
        // The radius is half the height of 140, which makes the ends round.
        var btn = new KitButton(name, root)
        {
            Size = new Vector2(width, 140), CornerRadius = 70, LocalPosition = new Vector3(at, 0), Color = color, PressPunch = 0.06f,
        };
        // Narrower than the button and shifted right to leave room for an icon: at width 440 the
        // label spans -89 to 161, clear of an icon at -150.
        new TextNode("Label", btn, text, 58f) { Size = new Vector2(width - 190, 100), LocalPosition = new Vector3(36, 0, 0), Color = Rgba.White, ShrinkToFit = true };
        return btn;
    }

    /// <summary>
    /// Adds a new node on each call and replaces none, so call it once per button.
    /// </summary>
    public static void SetIcon(ButtonNode btn, TextureAsset icon, float x)
        => new ImageNode("Icon", btn) { Size = new Vector2(72, 72), LocalPosition = new Vector3(x, 0, 0), Texture = icon, BlocksRaycasts = false };
}
