/*
 * Compares the packed pour rules used by the solver with the rules of the game's own board. The
 * first test tries every ordered pair of small tubes and compares permission, resulting segments
 * and settled state. The second solves each level in the shipped database and plays the solution
 * on a PuzzleBoard through taps, as a player would.
 */
using SQLite;
using Tintara.Content.Levels;
using Tintara.Puzzle.Solving;
using Tintara.Data;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Palette;
using Tintara.Puzzle.Rules;
using Xunit;
using static Tintara.Tests.Puzzle.PuzzleFixtures;

namespace Tintara.Tests.Content;

/// <summary>The content tool and the game agree on what a legal pour is.</summary>
public class OnePourRuleTests
{
    /// <summary>Every tube of up to four segments over three colours.</summary>
    private static List<int[]> AllTubes()
    {
        var tubes = new List<int[]> { Array.Empty<int>() };
        // The list grows while it is being walked: each tube shorter than the capacity adds three
        // longer ones. With four places that gives 1 + 3 + 9 + 27 + 81 = 121 tubes.
        for (int i = 0; i < tubes.Count; i++)
        {
            if (tubes[i].Length == Tintara.Puzzle.Model.Tube.Capacity) continue;
            for (int c = 0; c < 3; c++) tubes.Add([.. tubes[i], c]);
        }
        return tubes;
    }

    [Fact]
    public void The_search_pours_exactly_as_the_game_for_every_pair_of_tubes()
    {
        var tubes = AllTubes();
        Assert.Equal(121, tubes.Count);
        foreach (var a in tubes)
            foreach (var b in tubes)
            {
                // A fresh board is built for each pair because the pour below changes its tubes.
                var game = GameRule.Board([a, b]);
                bool gameAllows = MoveRules.checkMove(game[0], game[1]) == MoveRefusal.None;
                int src = TubeCode.FromSegments(a), dst = TubeCode.FromSegments(b);
                Assert.Equal(gameAllows, LevelSolver.AllowsPacked(src, dst));
                if (!gameAllows) continue;

                // The count is worked out as an argument, before the pour changes the tubes it is
                // read from.
                PourOps.pourImmediately(game[0], game[1], MoveRules.movingCount(game[0], game[1]));
                LevelSolver.PourPacked(src, dst, out int newSrc, out int newDst);
                Assert.Equal(Colours(game[0]), TubeCode.ToSegments(newSrc));
                Assert.Equal(Colours(game[1]), TubeCode.ToSegments(newDst));
                Assert.Equal(game[0].isAllSameColorsAndCompleteFilled() && game[1].isAllSameColorsAndCompleteFilled(),
                    TubeCode.IsSettled(newSrc) && TubeCode.IsSettled(newDst));
            }
    }

    [Fact]
    public void Every_shipped_level_is_solved_on_the_game_board_by_the_tools_solution()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "db.sqlite");
        Assert.True(File.Exists(path), "the shipped database is copied next to the tests");
        List<GameLevel> levels;
        // ToList reads the rows before the connection closes at the end of this block.
        using (var db = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly))
            levels = db.Table<GameLevel>().OrderBy(l => l.levelNo).ToList();
        Assert.NotEmpty(levels);

        var solver = new LevelSolver();
        // One board serves all levels, so setUpLevel has to clear whatever the previous level left
        // behind.
        var board = new PuzzleBoard();
        foreach (var level in levels)
        {
            var setup = LevelParser.Parse(level.levelDef, level.extBuckets, LiquidPalette.Count, level.levelNo);
            Assert.True(setup.IsOk, setup.Diagnostic);
            var solution = solver.Solve(setup.Tubes.ToArray(), weight: 3, maxStates: 200_000);
            Assert.True(solution.Status == SolveStatus.Solved, $"level {level.levelNo}: {solution.Status}");

            Assert.True(board.setUpLevel(setup, level.levelNo, Board));
            Assert.False(board.isLevelCompleted());
            for (int i = 0; i < solution.Pours.Count; i++)
            {
                // The solver names tubes by index, so currentTubeList must keep the order of
                // setup.Tubes.
                var pour = solution.Pours[i];
                Assert.Equal(TapKind.SourceSelected, board.onTubeClick(board.currentTubeList[pour.From]).kind);
                var tap = board.onTubeClick(board.currentTubeList[pour.To]);
                Assert.True(tap.kind == TapKind.PourStarted, $"level {level.levelNo}, pour {i + 1}: {tap.kind} {tap.refusal}");
                // Makes the pour at once in place of the animation; the board must then be told it
                // has ended, and answers whether the level is solved. Only the last pour may give
                // true.
                PourOps.pourImmediately(tap.source!, tap.destination!, tap.count);
                bool solved = board.onPourAnimCompleted(anyPourRunning: false);
                Assert.Equal(i == solution.Pours.Count - 1, solved);
            }
            Assert.True(board.levelCompleted, $"level {level.levelNo} is not solved on the board");
        }
    }
}
