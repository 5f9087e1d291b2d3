namespace Tintara.Puzzle.Palette;

/// <summary>
/// The board's colour palette: colour id k is drawn in <c>colors[k]</c>. Twenty colours, chosen to stay far apart in
/// CIE Lab (no two closer than ΔE 25), each with its own symbol.
/// </summary>
public static class LiquidPalette
{
    public static readonly LiquidColor[] colors =
    [
        new("Red", 0xE5, 0x39, 0x35, ColorSymbol.Circle),
        new("Orange", 0xFB, 0x8C, 0x00, ColorSymbol.Square),
        new("Yellow", 0xFD, 0xD8, 0x35, ColorSymbol.Triangle),
        new("Lime", 0xA5, 0xD6, 0x3A, ColorSymbol.Diamond),
        new("Green", 0x2E, 0x7D, 0x32, ColorSymbol.Star),
        new("Teal", 0x00, 0x96, 0x88, ColorSymbol.Heart),
        new("Cyan", 0x4D, 0xD0, 0xE1, ColorSymbol.Cross),
        new("Blue", 0x1E, 0x58, 0xE6, ColorSymbol.Plus),
        new("Navy", 0x1A, 0x23, 0x7E, ColorSymbol.Hexagon),
        new("Purple", 0x7B, 0x1F, 0xA2, ColorSymbol.Pentagon),
        new("Violet", 0xB3, 0x88, 0xFF, ColorSymbol.Moon),
        new("Pink", 0xF4, 0x8F, 0xB1, ColorSymbol.Drop),
        new("Magenta", 0xD8, 0x1B, 0x9C, ColorSymbol.Ring),
        new("Brown", 0x79, 0x48, 0x2A, ColorSymbol.Bolt),
        new("Beige", 0xE0, 0xC0, 0x8F, ColorSymbol.Spade),
        new("Grey", 0x8E, 0x8E, 0x8E, ColorSymbol.Club),
        new("White", 0xF5, 0xF5, 0xF5, ColorSymbol.Flower),
        new("Black", 0x26, 0x26, 0x26, ColorSymbol.Arrow),
        new("Maroon", 0x88, 0x0E, 0x2B, ColorSymbol.Leaf),
        new("Olive", 0x82, 0x7C, 0x17, ColorSymbol.Sun),
    ];

    public static int Count => colors.Length;

    /// <summary>The colour of <paramref name="colorId"/>; false for ids outside the palette (including -1, a free slot).</summary>
    public static bool tryGet(int colorId, out LiquidColor color)
    {
        if (colorId >= 0 && colorId < colors.Length) { color = colors[colorId]; return true; }
        color = default;
        return false;
    }
}
