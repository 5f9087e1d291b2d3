namespace Tintara.Puzzle.Layout;

/// <summary>
/// The board area and tube template the layout works from, in board-local layout units with y pointing up:
/// <paramref name="xMin"/> the left edge, <paramref name="yMax"/> the top edge, <paramref name="width"/> the board width,
/// <paramref name="tubeHeight"/> the tube template's height.
/// </summary>
public readonly record struct BoardGeometry(float xMin, float yMax, float width, float tubeHeight);

/// <summary>Rows and tubes per row of a layout.</summary>
public readonly record struct LayoutGrid(int rows, int columns);
