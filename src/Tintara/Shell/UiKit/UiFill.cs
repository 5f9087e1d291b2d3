using Tintara.Platform.Rendering;

namespace Tintara.Shell.UiKit;

/// <summary>Which palette colour a kit shape is filled with (<see cref="None"/>: its own colour).</summary>
public enum UiFill : byte
{
    None,
    ScreenBackground,
    Header,
    Panel,
    Field,
    FieldEdge,
    CloseButton,
    CloseGlyph,
    LoaderCard,
    LoaderDot,
}

public static class UiFills
{
    public static Rgba ColorOf(UiFill fill, Rgba own)
    {
        var p = UiPalette.Current;
        return fill switch
        {
            UiFill.ScreenBackground => p.screenBackground,
            UiFill.Header => p.header,
            UiFill.Panel => p.panel,
            UiFill.Field => p.field,
            UiFill.FieldEdge => p.fieldEdge,
            UiFill.CloseButton => p.closeButton,
            UiFill.CloseGlyph => p.closeGlyph,
            UiFill.LoaderCard => p.loaderCard,
            UiFill.LoaderDot => p.loaderDot,
            _ => own,
        };
    }

    /// <summary>The palette colour with the alpha the element carries (fades and disabled states).</summary>
    public static Rgba Keep(UiFill fill, Rgba own)
    {
        if (fill == UiFill.None) return own;
        var c = ColorOf(fill, own);
        return new Rgba(c.R, c.G, c.B, (byte)(c.A * own.A / 255));
    }
}
