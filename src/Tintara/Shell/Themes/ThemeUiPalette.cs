using Tintara.Platform.Rendering;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Themes;

/// <summary>Turns a theme into the shared look of the dialogs and overlay screens: cards in the theme's dialog
/// colour (a little lifted from the background so they stand out), texts in its text colour, and a header
/// ribbon in the theme's own hue (the kit's violet for the grey themes).</summary>
public static class ThemeUiPalette
{
    public static UiPalette From(Theme t)
    {
        var p = UiPalette.FromTheme(HeaderOf(t), Opaque(t.gameBgColor));
        bool light = t.IsLight;
        var text = Opaque(t.textColor);
        var card = light ? Mix(Opaque(t.dialogBgColor), Rgba.White, 0.55f) : Mix(Opaque(t.dialogBgColor), Rgba.White, 0.09f);
        p.panel = card;
        p.panelShadow = new Rgba(0, 0, 0, (byte)(light ? 60 : 110));
        p.headerText = Rgba.White;
        p.title = text;
        p.body = Mix(text, card, 0.18f);
        p.muted = Mix(text, card, 0.35f); // still readable (4.5:1) on the card
        p.field = Mix(card, text, light ? 0.06f : 0.08f);
        p.fieldEdge = Mix(card, text, 0.25f);
        p.fieldText = text;
        p.closeButton = Mix(card, text, 0.12f);
        p.closeGlyph = text;
        p.backdrop = light ? new Rgba(40, 36, 30, 150) : new Rgba(0, 0, 0, 175);
        // the loading card carries white dots and a white word: it stays dark on light themes
        if (light) p.loaderCard = new Rgba(35, 40, 69, 235);
        return p;
    }

    /// <summary>Makes <paramref name="t"/> the look of every kit element.</summary>
    public static void Apply(Theme t) => UiPalette.Apply(From(t));

    private static Rgba HeaderOf(Theme t)
    {
        var c = t.boardBorderColor;
        float max = Math.Max(c.R, Math.Max(c.G, c.B)) / 255f, min = Math.Min(c.R, Math.Min(c.G, c.B)) / 255f;
        if (max <= 0 || (max - min) / max < 0.12f) return Rgba.FromHex(0x7356F0);
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f, d = max - min, hue;
        if (max == r) hue = 60f * (((g - b) / d) % 6f);
        else if (max == g) hue = 60f * ((b - r) / d + 2f);
        else hue = 60f * ((r - g) / d + 4f);
        if (hue < 0) hue += 360f;
        return DefaultTheme.FromHsv(hue, 0.58f, 0.78f);
    }

    private static Rgba Opaque(Rgba c) => c with { A = 255 };

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);
}
