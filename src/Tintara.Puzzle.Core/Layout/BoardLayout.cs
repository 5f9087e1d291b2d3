using System.Numerics;

namespace Tintara.Puzzle.Layout;

/// <summary>
/// Where the tubes of a board stand. Levels 1 and 2 use the tutorial layout, every other level (and every board
/// that gained an extra tube) the standard layout. Positions are board-local, y up.
/// </summary>
public static class BoardLayout
{
    /// <summary>Distance between tube centres in the standard layout.</summary>
    public const float TubeSpacing = 150f;

    /// <summary>The width the standard rows are centred in (centre at xMin + 480).</summary>
    public const float RowWidth = 960f;

    /// <summary>Gap added to the tube height between rows and subtracted at the top.</summary>
    public const float RowGap = 100f;

    /// <summary>Where unused tubes (and a poured-from source) wait out of view.</summary>
    public static readonly Vector3 ParkPosition = new(4000f, 0f, 0f);

    /// <summary>Screens at least this tall (height / width) scale the in-game screen's objects down.</summary>
    public const float TallScreenRatio = 2.1f;

    /// <summary>Levels 1 and 2 are the tutorial levels.</summary>
    public static bool isTutorialLevel(int levelNo) => levelNo is 1 or 2;

    /// <summary>
    /// Uniform scale for the in-game screen's objects: 16/9 ÷ ratio + 0.08 when height / width is at least 2.1;
    /// otherwise 1 (nothing changes).
    /// </summary>
    public static float tallScreenScale(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float ratio = screenHeight / screenWidth;
        return ratio >= TallScreenRatio ? 1.7777778f / ratio + 0.08f : 1f;
    }

    public static LayoutGrid standardGrid(int tubeCount)
    {
        int rows = tubeCount <= 5 ? 1 : tubeCount <= 10 ? 2 : 3;
        return new LayoutGrid(rows, CeilDiv(tubeCount, rows));
    }

    /// <summary>The grid on a wide window: one row up to 7 tubes, two rows up to 20 (then three).</summary>
    public static LayoutGrid wideGrid(int tubeCount)
    {
        int rows = tubeCount <= 7 ? 1 : tubeCount <= 20 ? 2 : 3;
        return new LayoutGrid(rows, CeilDiv(tubeCount, rows));
    }

    public static LayoutGrid tutorialGrid(int tubeCount)
    {
        int rows = tubeCount <= 4 ? 1 : tubeCount <= 8 ? 2 : 3;
        return new LayoutGrid(rows, CeilDiv(tubeCount, rows));
    }

    /// <summary>Fills <paramref name="positions"/>[0..tubeCount) with the layout of the level's board.</summary>
    /// With <paramref name="wide"/> (a landscape window) the standard layout uses the <see cref="wideGrid"/>: fewer rows of
    /// more tubes, so the board spreads across the width; the tutorial layout stays as it is.
    public static LayoutGrid arrange(int tubeCount, bool tutorial, BoardGeometry board, Span<Vector3> positions, bool wide = false)
        => tutorial ? tutorialLayout(tubeCount, board, positions)
            : wide ? rowsLayout(wideGrid(tubeCount), tubeCount, board, positions) : standardLayout(tubeCount, board, positions);

    /// <summary>Rows by 5 and 10, every row centred on xMin + 480, tubes 150 apart.</summary>
    public static LayoutGrid standardLayout(int tubeCount, BoardGeometry board, Span<Vector3> positions)
        => rowsLayout(standardGrid(tubeCount), tubeCount, board, positions);

    private static LayoutGrid rowsLayout(LayoutGrid grid, int tubeCount, BoardGeometry board, Span<Vector3> positions)
    {
        if (tubeCount <= 0) return grid;
        CheckSpan(tubeCount, positions);
        for (int i = 0; i < tubeCount; i++)
        {
            int row = i / grid.columns, col = i % grid.columns;
            int inRow = Math.Min(grid.columns, tubeCount - row * grid.columns);
            float x = board.xMin + (RowWidth - TubeSpacing * (inRow - 1)) / 2f + TubeSpacing * col;
            positions[i] = new Vector3(x, RowY(grid.rows, row, board), 0f);
        }
        return grid;
    }

    /// <summary>
    /// Rows by 4 and 8, left-aligned: margin 150 (80 when a row holds more than 4), step (width − 2·margin) / (columns − 1).
    /// Two tubes stand at x = −180 and 150. A single tube stands in the middle of the board.
    /// </summary>
    public static LayoutGrid tutorialLayout(int tubeCount, BoardGeometry board, Span<Vector3> positions)
    {
        var grid = tutorialGrid(tubeCount);
        if (tubeCount <= 0) return grid;
        CheckSpan(tubeCount, positions);
        float margin = grid.columns <= 4 ? 150f : 80f;
        float startX, step;
        if (tubeCount == 2) { startX = -180f; step = 330f; }
        else if (grid.columns == 1) { startX = board.xMin + board.width / 2f; step = 0f; }
        else { startX = board.xMin + margin; step = (board.width - 2f * margin) / (grid.columns - 1); }
        for (int i = 0; i < tubeCount; i++)
        {
            int row = i / grid.columns, col = i % grid.columns;
            positions[i] = new Vector3(startX + step * col, RowY(grid.rows, row, board), 0f);
        }
        return grid;
    }

    private static float RowY(int rows, int row, BoardGeometry board)
    {
        float y0 = 0f;
        if (rows > 1)
        {
            y0 = board.yMax - board.tubeHeight / 2f - RowGap;
            if (rows == 2) y0 /= 2f;
        }
        return y0 - row * (board.tubeHeight + RowGap);
    }

    private static int CeilDiv(int n, int d) => n <= 0 ? 0 : (n + d - 1) / d;

    private static void CheckSpan(int tubeCount, Span<Vector3> positions)
    {
        if (positions.Length < tubeCount) throw new ArgumentException("one position per tube is needed", nameof(positions));
    }
}
