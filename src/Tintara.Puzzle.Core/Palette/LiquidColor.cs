namespace Tintara.Puzzle.Palette;

/// <summary>One liquid colour of the palette: its sRGB value, a name and the symbol shown with it when symbols are on.</summary>
public readonly record struct LiquidColor(string name, byte r, byte g, byte b, ColorSymbol symbol)
{
    /// <summary>0xRRGGBB.</summary>
    public int rgb => (r << 16) | (g << 8) | b;
}
