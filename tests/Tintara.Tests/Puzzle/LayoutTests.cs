/*
 * Checks where the board layout puts tubes, how it splits them into rows, and when it shrinks the
 * board for tall screens. The position tests go through Arrange, which picks the standard or
 * tutorial layout by a flag, and compare the X and Y it wrote with worked-out tables; Z is not
 * compared there. The expected numbers depend on the shared Board geometry, so changing that
 * fixture invalidates them.
 */
using System.Numerics;
using Xunit;
using Tintara.Puzzle.Layout;
using static Tintara.Tests.Puzzle.PuzzleFixtures;

namespace Tintara.Tests.Puzzle;

public class LayoutTests
{
    private static Vector3[] Arrange(int n, bool tutorial)
    {
        // arrange writes into the caller's array instead of returning one, so it is sized to the
        // tube count first.
        var p = new Vector3[n];
        BoardLayout.arrange(n, tutorial, Board, p);
        return p;
    }

    /// <summary>
    /// Columns are the tube count divided by the rows, rounded up: 7 tubes in 2 rows need 4
    /// columns. The cases at 5, 6, 10 and 11 pin the points where a row is added.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 2, 3)]
    [InlineData(7, 2, 4)]
    [InlineData(10, 2, 5)]
    [InlineData(11, 3, 4)]
    [InlineData(18, 3, 6)]
    public void Standard_grid(int n, int rows, int columns)
    {
        Assert.Equal(new LayoutGrid(rows, columns), BoardLayout.standardGrid(n));
    }

    /// <summary>
    /// The tutorial grid adds its second row at 5 tubes, one sooner than the standard grid.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 4)]
    [InlineData(5, 2, 3)]
    [InlineData(8, 2, 4)]
    [InlineData(9, 3, 3)]
    public void Tutorial_grid(int n, int rows, int columns)
    {
        Assert.Equal(new LayoutGrid(rows, columns), BoardLayout.tutorialGrid(n));
    }

    /// <summary>
    /// Neighbours are 150 apart and a short row is centred by itself, so 7 tubes give a row of 4
    /// from −225 and a row of 3 from −150.
    /// </summary>
    public static TheoryData<int, float[], float[]> StandardCases => new()
    {
        // board xMin −480, yMax 600, tube height 400: one row at y 0, rows 500 apart, centred on x 0
        { 5, new[] { -300f, -150f, 0f, 150f, 300f }, new[] { 0f, 0f, 0f, 0f, 0f } },
        { 6, new[] { -150f, 0f, 150f, -150f, 0f, 150f }, new[] { 150f, 150f, 150f, -350f, -350f, -350f } },
        { 7, new[] { -225f, -75f, 75f, 225f, -150f, 0f, 150f }, new[] { 150f, 150f, 150f, 150f, -350f, -350f, -350f } },
        { 11, new[] { -225f, -75f, 75f, 225f, -225f, -75f, 75f, 225f, -150f, 0f, 150f },
              new[] { 300f, 300f, 300f, 300f, -200f, -200f, -200f, -200f, -700f, -700f, -700f } },
    };

    [Theory]
    [MemberData(nameof(StandardCases))]
    public void Standard_layout_positions(int n, float[] xs, float[] ys)
    {
        var p = Arrange(n, tutorial: false);
        Assert.Equal(xs, p.Select(v => v.X));
        Assert.Equal(ys, p.Select(v => v.Y));
    }

    /// <summary>
    /// Tubes spread between the margins: 960 less 150 on both sides leaves 660, so 3 columns step
    /// 330 and 4 step 220. The pair in the first case is placed apart from that rule.
    /// </summary>
    public static TheoryData<int, float[], float[]> TutorialCases => new()
    {
        { 2, new[] { -180f, 150f }, new[] { 0f, 0f } },
        { 3, new[] { -330f, 0f, 330f }, new[] { 0f, 0f, 0f } },
        { 4, new[] { -330f, -110f, 110f, 330f }, new[] { 0f, 0f, 0f, 0f } },
        // two rows of 3, left-aligned: the short row starts at the margin too
        { 5, new[] { -330f, 0f, 330f, -330f, 0f }, new[] { 150f, 150f, 150f, -350f, -350f } },
        // 10 tubes: three rows of 4, margin 150
        { 10, new[] { -330f, -110f, 110f, 330f, -330f, -110f, 110f, 330f, -330f, -110f },
              new[] { 300f, 300f, 300f, 300f, -200f, -200f, -200f, -200f, -700f, -700f } },
    };

    [Theory]
    [MemberData(nameof(TutorialCases))]
    public void Tutorial_layout_positions(int n, float[] xs, float[] ys)
    {
        var p = Arrange(n, tutorial: true);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(xs[i], p[i].X, 3);
            Assert.Equal(ys[i], p[i].Y, 3);
        }
    }

    [Fact]
    public void Tutorial_rows_wider_than_four_use_the_small_margin()
    {
        var p = Arrange(9, tutorial: true);   // 3 × 3 → margin 150
        Assert.Equal(-330f, p[0].X, 3);
        var q = new Vector3[13];
        BoardLayout.tutorialLayout(13, Board, q);   // 3 rows of 5 → margin 80, step 200
        Assert.Equal(-400f, q[0].X, 3);
        Assert.Equal(-200f, q[1].X, 3);
        Assert.Equal(400f, q[4].X, 3);
    }

    /// <summary>
    /// The scale drops in one step once height ÷ width reaches 2.1; 2.09 still gives 1. For 1080 ×
    /// 2400 the ratio is 2.222, and 1.778 ÷ 2.222 + 0.08 = 0.88.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 1f)]            // 16:9 → unchanged
    [InlineData(1000f, 2090f, 1f)]            // just under 2.1
    [InlineData(1000f, 2100f, 0.9265608f)]    // 16/9 ÷ 2.1 + 0.08
    [InlineData(1080f, 2400f, 0.88f)]         // 20:9
    public void Tall_screen_scale(float w, float h, float expected)
    {
        Assert.Equal(expected, BoardLayout.tallScreenScale(w, h), 4);
    }

    [Fact]
    public void Only_levels_one_and_two_use_the_tutorial_layout()
    {
        Assert.True(BoardLayout.isTutorialLevel(1));
        Assert.True(BoardLayout.isTutorialLevel(2));
        Assert.False(BoardLayout.isTutorialLevel(3));
        Assert.Equal(new Vector3(4000f, 0f, 0f), BoardLayout.ParkPosition);
    }
}
