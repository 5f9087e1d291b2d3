using Tintara.Platform.Rendering;

namespace Tintara.Shell.UiKit;

/// <summary>
/// The contrast of two colours as readers measure it (relative luminance, 1:1 to 21:1), and the label colour that
/// stays readable on a face: text under 24 window pixels (48 canvas units) needs 4.5:1, larger text 3:1.
/// </summary>
public static class Contrast
{
    /// <summary>The dark label colour for light faces.</summary>
    public static readonly Rgba DarkLabel = new(28, 24, 51);

    /// <summary>Canvas font size from which text counts as large (24 window pixels at the 540 x 960 window).</summary>
    public const float LargeFontSize = 48f;

    public static double Ratio(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Needed(float fontSize) => fontSize >= LargeFontSize ? 3.0 : 4.5;

    /// <summary>White on <paramref name="face"/> when white is readable there, else the dark label colour (whichever
    /// reads better when neither reaches the need).</summary>
    public static Rgba LabelOn(Rgba face, float fontSize)
    {
        double white = Ratio(Rgba.White, face);
        if (white >= Needed(fontSize)) return Rgba.White;
        return Ratio(DarkLabel, face) > white ? DarkLabel : Rgba.White;
    }

    private static double Luminance(Rgba c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);

    private static double Channel(byte v)
    {
        double c = v / 255.0;
        return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
