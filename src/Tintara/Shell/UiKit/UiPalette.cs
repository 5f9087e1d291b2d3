using Tintara.Platform;
using Tintara.Platform.Rendering;

namespace Tintara.Shell.UiKit;

/// <summary>
/// The colours of the shared screen look, in one place. Kit elements read them when they draw, so a
/// theme restyles every open screen at once by handing a new palette to <see cref="Apply"/>.
/// </summary>
public sealed class UiPalette
{
    /// <summary>The dim laid over the screen below a dialog.</summary>
    public Rgba backdrop = new(12, 14, 30, 175);
    /// <summary>The opaque background of full screens.</summary>
    public Rgba screenBackground = Rgba.FromHex(0x232845);
    public Rgba panel = Rgba.FromHex(0xFFFFFF);
    public Rgba panelShadow = new(0, 0, 0, 70);
    /// <summary>The ribbon behind a dialog's title.</summary>
    public Rgba header = Rgba.FromHex(0x7356F0);
    public Rgba headerText = Rgba.White;
    public Rgba title = Rgba.FromHex(0x2B2F4A);
    public Rgba body = Rgba.FromHex(0x4D5270);
    public Rgba muted = Rgba.FromHex(0x6B7089);
    public Rgba error = Rgba.FromHex(0xE0464F);
    public Rgba field = Rgba.FromHex(0xF1F2F8);
    public Rgba fieldEdge = Rgba.FromHex(0xD3D6E6);
    public Rgba fieldEdgeFocused = Rgba.FromHex(0x7356F0);
    public Rgba fieldText = Rgba.FromHex(0x2B2F4A);
    public Rgba buttonText = Rgba.White;
    public Rgba closeButton = Rgba.FromHex(0xFFFFFF);
    public Rgba closeGlyph = Rgba.FromHex(0x7356F0);
    public Rgba loaderDot = Rgba.FromHex(0xFFFFFF);
    public Rgba loaderCard = new(35, 40, 69, 235);

    // Dialog button backgrounds by ButtonColor.
    public Rgba green = new(44, 202, 144);
    public Rgba red = new(240, 107, 114);
    public Rgba facebook = new(58, 88, 155);
    /// <summary>Any other button colour value.</summary>
    public Rgba otherButton = Rgba.Black;

    private static UiPalette s_current = new();

    static UiPalette() => EngineStatics.Register(() =>
    {
        s_current = new UiPalette();
        Changed = null;
    });

    /// <summary>The palette in use.</summary>
    public static UiPalette Current => s_current;

    /// <summary>Raised after <see cref="Apply"/> changed the palette (themes, screens that cache colours).</summary>
    public static event Action? Changed;

    /// <summary>Makes <paramref name="palette"/> the look of every kit element from the next frame on.</summary>
    public static void Apply(UiPalette palette)
    {
        s_current = palette ?? throw new ArgumentNullException(nameof(palette));
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "palette change listener"); }
    }

    /// <summary>A copy to tweak (themes start from the current look).</summary>
    public UiPalette Clone() => (UiPalette)MemberwiseClone();

    /// <summary>A palette for a theme given by its accent colour (title ribbons, focus, close glyphs) and
    /// its background colour (full screens, the dim behind dialogs); the rest keeps the default look.</summary>
    public static UiPalette FromTheme(Rgba accent, Rgba background)
    {
        var p = new UiPalette
        {
            header = accent,
            fieldEdgeFocused = accent,
            closeGlyph = accent,
            screenBackground = background,
            backdrop = new Rgba((byte)(background.R / 3), (byte)(background.G / 3), (byte)(background.B / 3), 175),
            loaderCard = new Rgba(background.R, background.G, background.B, 235),
        };
        return p;
    }
}
