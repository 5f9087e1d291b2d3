/*
 * Builds the tubes and boards the puzzle tests share, so that they agree on one geometry and one
 * way to list a tube's colours. Colours are given bottom first, so the last one is poured first.
 */
using Xunit;
using Tintara.Puzzle.Layout;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Rules;

namespace Tintara.Tests.Puzzle;

internal static class PuzzleFixtures
{
    public static readonly BoardGeometry Board = new(-480f, 600f, 960f, 400f);

    public static Tube Tube(params int[] colours)
    {
        var t = new Tube();
        t.initTube(colours, 0);
        return t;
    }

    public static List<Tube> Tubes(params int[][] contents)
    {
        var list = new List<Tube>();
        for (int i = 0; i < contents.Length; i++)
        {
            var t = new Tube();
            t.initTube(contents[i], i);
            list.Add(t);
        }
        return list;
    }

    /// <summary>A board set up from a level text; level 3 uses the standard layout.</summary>
    public static PuzzleBoard Board3(string levelDef, int ext = 0, int level = 3)
    {
        var setup = LevelParser.Parse(levelDef, ext, 20);
        // Checked with its diagnostic, so that a mistyped level fails here with the reason and not
        // later in a test.
        Assert.True(setup.IsOk, setup.Diagnostic);
        var board = new PuzzleBoard();
        Assert.True(board.setUpLevel(setup, level, Board));
        return board;
    }

    public static int[] Colours(Tube t)
    {
        // Copied into a new array, so the result stays as it was when the tube changes later.
        var a = new int[t.count];
        for (int i = 0; i < a.Length; i++) a[i] = t.currentLiquidsList[i].colorId;
        return a;
    }
}
