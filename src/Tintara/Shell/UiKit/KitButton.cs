using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Dialogs;

namespace Tintara.Shell.UiKit;

/// <summary>The standard pill button: a face coloured by its <see cref="ButtonColor"/> (from the palette)
/// over a darker lip that gives it depth, a label that reads on the face (white, or dark on light faces) and an optional icon.</summary>
public sealed class KitButton : ExButton2
{
    /// <summary>The face colour; null keeps <see cref="Node.Color"/> as set by hand.</summary>
    public ButtonColor? Style;
    public float LipHeight = 12f;
    /// <summary>The face colour from the palette when <see cref="Style"/> is null.</summary>
    public UiFill Fill;

    /// <summary>The label's colour on the face as last drawn: white where white reads, dark on light faces.</summary>
    public Rgba LabelColor { get; private set; } = Rgba.White;
    /// <summary>The icon beside the label is a one-colour glyph that takes the label's colour.</summary>
    public bool IconFollowsLabel;
    private Rgba _labelFace;
    private float _labelSize = -1f;

    public KitButton(string name, Node parent) : base(name, parent) { }

    public static Rgba ColorOf(ButtonColor color)
    {
        var p = UiPalette.Current;
        return color switch
        {
            ButtonColor.Green => p.green,
            ButtonColor.Red => p.red,
            ButtonColor.Facebook => p.facebook,
            _ => p.otherButton,
        };
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        if (Style is { } style) Color = ColorOf(style);
        var (x, y, w, h) = ctx.Rect;
        var face = Style == null ? UiFills.Keep(Fill, Color) : Color;
        // switched off: the face turns grey enough to tell at a glance
        if (!Interactable) face = Mix(face, new Rgba(150, 150, 160), 0.8f);
        float size = label is TextNode t ? t.DrawnFontSize : 0f;
        if (face != _labelFace || size != _labelSize)
        {
            _labelFace = face;
            _labelSize = size;
            LabelColor = Contrast.LabelOn(face, size);
        }
        if (IconFollowsLabel && icon != null) icon.Color = LabelColor with { A = icon.Color.A };
        var lip = Mix(face, Rgba.Black, 0.28f);
        float r = MathF.Min(CornerRadius, h / 2);
        ctx.RoundedRect(x, y + LipHeight, w, h, r, lip);
        ctx.RoundedRect(x, y, w, h, r, face);
        // a soft highlight across the top of the face
        ctx.RoundedRect(x + r * 0.5f, y + 6, w - r, h * 0.38f, h * 0.19f, new Rgba(255, 255, 255, 38));
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);
}
