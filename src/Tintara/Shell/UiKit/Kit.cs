using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;

namespace Tintara.Shell.UiKit;

/// <summary>
/// Builders for the shared look of the shell's screens: the dim backdrop, the dialog card with its title
/// ribbon, texts by role, the standard buttons per <see cref="ButtonColor"/>, the round close button, the
/// text field and the full-screen background. Colours come from <see cref="UiPalette"/>.
/// </summary>
public static class Kit
{
    public const float DialogWidth = 900f;
    public const float HeaderHeight = 150f;
    public const float TitleFontSize = 66f;
    public const float BodyFontSize = 46f;
    public const float ButtonFontSize = 54f;
    public static readonly Vector2 ButtonSize = new(360f, 140f);
    public static readonly Vector2 WideButtonSize = new(560f, 140f);

    /// <summary>The dim over everything below a dialog (first child of the dialog's root).</summary>
    public static Backdrop Backdrop(Node screen) => new(screen);

    /// <summary>An opaque background covering the canvas, for full screens.</summary>
    public static KitImage FullScreenBackground(Node screen)
    {
        var bg = new KitImage("Background", screen, ImageShape.Rect, UiFill.ScreenBackground)
        {
            Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight),
            FillsView = true,
        };
        return bg;
    }

    /// <summary>A dialog card centred in its parent; <paramref name="headerHeight"/> 0 leaves out the ribbon.</summary>
    public static PanelNode Panel(Node parent, string name, float width, float height, float headerHeight = HeaderHeight)
        => new(name, parent) { Size = new Vector2(width, height), HeaderHeight = headerHeight };

    /// <summary>The title in the card's ribbon.</summary>
    public static KitText Title(PanelNode panel, string text = "")
    {
        float h = panel.HeaderHeight > 0 ? panel.HeaderHeight : 120f;
        var t = new KitText("Title", panel, text, TitleFontSize, panel.HeaderHeight > 0 ? UiRole.HeaderText : UiRole.Title)
        {
            Size = new Vector2(panel.Size.X - 200f, h - 20f),
            LocalPosition = new Vector3(0, panel.Size.Y / 2 - h / 2, 0),
            ShrinkToFit = true,
            MinFontSize = 30f,
        };
        return t;
    }

    public static KitText Text(Node parent, string name, string text, float fontSize, UiRole role, Vector2 size, Vector2 position, bool wrap = true)
        => new(name, parent, text, fontSize, role)
        {
            Size = size,
            LocalPosition = new Vector3(position, 0),
            Wrap = wrap,
            ShrinkToFit = true,
            MinFontSize = 22f,
        };

    /// <summary>A pill button with a label, coloured by <paramref name="color"/>, with an icon before the
    /// label when one is given.</summary>
    public static KitButton Button(Node parent, string name, string label, ButtonColor color, Vector2 size, Vector2 position, IconKind? icon = null)
    {
        var b = new KitButton(name, parent)
        {
            Size = size,
            LocalPosition = new Vector3(position, 0),
            Style = color,
            CornerRadius = size.Y / 2,
        };
        b.label = new KitText("Label", b, label, ButtonFontSize, UiRole.ButtonText)
        {
            Size = new Vector2(size.X - 50f, size.Y - 30f),
            ShrinkToFit = true,
            MinFontSize = 24f,
        };
        if (icon is { } kind) SetIcon(b, kind);
        return b;
    }

    /// <summary>A round button showing only an icon (settings switches, side buttons): the face coloured by
    /// <paramref name="color"/>, the icon white (or in its own colours when it has them).</summary>
    public static KitButton IconButton(Node parent, string name, IconKind icon, ButtonColor color, float diameter, Vector2 position)
    {
        var b = new KitButton(name, parent)
        {
            Size = new Vector2(diameter, diameter),
            LocalPosition = new Vector3(position, 0),
            Style = color,
            CornerRadius = diameter / 2,
            LipHeight = MathF.Max(6f, diameter * 0.08f),
        };
        b.icon = IconImage(b, icon, diameter * 0.56f, UiFill.None);
        return b;
    }

    /// <summary>Puts an icon (tinted like the label) before the button's label.</summary>
    public static KitImage SetIcon(KitButton button, IconKind kind)
    {
        var size = button.Size;
        float d = size.Y * 0.5f;
        var img = new KitImage("Icon", button, ImageShape.Texture, UiFill.None)
        {
            Size = new Vector2(d, d),
            Texture = IconFactory.Get(kind),
            BlocksRaycasts = false,
        };
        button.icon?.Destroy();
        button.icon = img;
        button.IconFollowsLabel = IconFactory.IsTintable(kind);
        if (button.label != null)
        {
            // icon and label side by side, centred together
            var (textW, _) = button.label.TextSize;
            float labelW = MathF.Min(textW, size.X - 80f - d);
            float total = d + 18f + labelW;
            img.LocalPosition = new Vector3(-total / 2 + d / 2, 0, 0);
            button.label.Size = new Vector2(labelW + 4f, button.label.Size.Y);
            button.label.LocalPosition = new Vector3(total / 2 - labelW / 2, 0, 0);
        }
        return img;
    }

    private static KitImage IconImage(Node parent, IconKind kind, float size, UiFill tint) => new("Icon", parent, ImageShape.Texture, tint)
    {
        Size = new Vector2(size, size),
        Texture = IconFactory.Get(kind),
        BlocksRaycasts = false,
    };

    /// <summary>The round close button on a card's top-right corner.</summary>
    public static KitButton CloseButton(PanelNode panel)
    {
        float d = 110f;
        var b = new KitButton("BtnClose", panel)
        {
            Size = new Vector2(d, d),
            CornerRadius = d / 2,
            LipHeight = 8f,
            Fill = UiFill.CloseButton,
            LocalPosition = new Vector3(panel.Size.X / 2 - 34f, panel.Size.Y / 2 - 34f, 0),
        };
        b.icon = IconImage(b, IconKind.Close, 64f, UiFill.CloseGlyph);
        return b;
    }

    public const float ScreenHeaderHeight = 190f;

    /// <summary>The bar across the top of a full screen: the title in the middle and a round back button
    /// on the left whose click runs <paramref name="onBack"/> (usually the screen's <c>OnBtnBack</c>).</summary>
    public static (KitImage Bar, KitText Title, KitButton Back) ScreenHeader(Node screen, string title, Action onBack)
    {
        var bar = new KitImage("Header", screen, ImageShape.Rect, UiFill.Header)
        {
            Size = new Vector2(Screen.CanvasWidth, ScreenHeaderHeight),
            FillsViewWidth = true,
            LocalPosition = new Vector3(0, Screen.CanvasHeight / 2 - ScreenHeaderHeight / 2, 0),
        };
        var t = new KitText("Title", bar, title, 72f, UiRole.HeaderText)
        {
            Size = new Vector2(700f, ScreenHeaderHeight - 40f),
            ShrinkToFit = true,
            MinFontSize = 30f,
        };
        var back = new KitButton("BtnBack", bar)
        {
            Size = new Vector2(120f, 120f),
            CornerRadius = 60f,
            LipHeight = 8f,
            Fill = UiFill.CloseButton,
            LocalPosition = new Vector3(-Screen.CanvasWidth / 2 + 100f, 4f, 0),
        };
        back.icon = IconImage(back, IconKind.Back, 76f, UiFill.CloseGlyph);
        back.onClick.AddListener(onBack);
        return (bar, t, back);
    }

    /// <summary>A one-line text field in the kit's colours.</summary>
    public static InputFieldNode Field(Node parent, string name, Vector2 size, Vector2 position)
    {
        var p = UiPalette.Current;
        return new InputFieldNode(name, parent)
        {
            Size = size,
            LocalPosition = new Vector3(position, 0),
            CornerRadius = 28f,
            Color = p.field,
            TextColor = p.fieldText,
            PlaceholderColor = p.muted,
            FontSize = 52f,
            Padding = 36f,
        };
    }

    /// <summary>The tall-screen factor of dialogs: (16 / 9) x window width / window height.</summary>
    public static float DialogFitFactor()
    {
        int h = Screen.height;
        return h <= 0 ? 1f : 16f / 9f * Screen.width / h;
    }

    /// <summary>Scales a dialog box down on windows taller than 16:9; leaves it alone otherwise.</summary>
    public static float FitDialog(Node box)
    {
        float f = DialogFitFactor();
        float s = f < 1f ? f : 1f;
        box.LocalScale = new Vector3(s, s, s);
        return s;
    }
}
