namespace Tintara.Puzzle.Palette;

/// <summary>A shape drawn on a segment so that colour-blind players can tell colours apart.</summary>
public enum ColorSymbol
{
    None,
    Circle,
    Square,
    Triangle,
    Diamond,
    Star,
    Heart,
    Cross,
    Plus,
    Hexagon,
    Pentagon,
    Moon,
    Drop,
    Ring,
    Bolt,
    Spade,
    Club,
    Flower,
    Arrow,
    Leaf,
    Sun,
}
