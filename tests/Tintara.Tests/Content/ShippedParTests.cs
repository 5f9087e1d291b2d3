/*
 * Checks the par kept in each shipped level's comments text. One test requires a positive par on
 * all 5000 levels. The other solves a selection with the exact search, compares the length with
 * the par, and plays the pours on a PuzzleBoard to see that its own count agrees and the mark is
 * earned.
 */
using SQLite;
using Tintara.Data;
using Tintara.Puzzle.Layout;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Palette;
using Tintara.Puzzle.Rules;
using Tintara.Puzzle.Solving;
using Xunit;

namespace Tintara.Tests.Content;

/// <summary>The par stored with the shipped levels is the fewest pours the solver can find, and a shortest
/// solution played on the board is counted as exactly that and earns the mark.</summary>
public class ShippedParTests
{
    private static List<GameLevel> ShippedLevels()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "db.sqlite");
        Assert.True(File.Exists(path), "the shipped database is copied next to the tests");
        using var db = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
        // ToList runs the query while the connection is still open; the using declaration closes
        // it on return.
        return db.Table<GameLevel>().OrderBy(l => l.levelNo).ToList();
    }

    [Fact]
    public void Every_shipped_level_has_a_par()
    {
        var levels = ShippedLevels();
        Assert.Equal(5000, levels.Count);
        Assert.All(levels, l => Assert.True(ParAttempt.parOf(l.comments) > 0, $"level {l.levelNo}: '{l.comments}'"));
    }

    /// <summary>The first 20 levels and every 25th (220 levels; all 5000 take the exact search about 25 s).</summary>
    [Fact]
    public void A_spread_of_shipped_levels_has_the_shortest_solutions_length_as_par_and_earns_the_mark_when_played_so()
    {
        var solver = new LevelSolver();
        var board = new PuzzleBoard();
        var geometry = new BoardGeometry(-480f, 602f, 960f, 268f);
        foreach (var level in ShippedLevels().Where(l => l.levelNo <= 20 || l.levelNo % 25 == 0))
        {
            int par = ParAttempt.parOf(level.comments);
            var setup = LevelParser.Parse(level.levelDef, level.extBuckets, LiquidPalette.Count, level.levelNo);
            // The large budget leaves room for the exact search. Running out of it would fail the
            // status check below, not be mistaken for a wrong par.
            var shortest = solver.SolveShortest(setup.Tubes.ToArray(), maxStates: 2_000_000);
            Assert.Equal(SolveStatus.Solved, shortest.Status);
            Assert.True(shortest.Length == par, $"level {level.levelNo}: par {par}, shortest {shortest.Length}");

            board.setUpLevel(setup, level.levelNo, geometry);
            // The attempt has to begin after the level is set up and before the first tap, so that
            // it covers the whole solution.
            board.parAttempt.begin(par);
            foreach (var pour in shortest.Pours)
            {
                // The first tap picks the source and the second starts the pour, whose tubes and
                // count are then applied directly.
                board.onTubeClick(board.currentTubeList[pour.From]);
                var tap = board.onTubeClick(board.currentTubeList[pour.To]);
                PourOps.pourImmediately(tap.source!, tap.destination!, tap.count);
                board.onPourAnimCompleted(anyPourRunning: false);
            }
            Assert.True(board.levelCompleted, $"level {level.levelNo}");
            Assert.Equal(par, board.parAttempt.pours);
            Assert.True(board.parAttempt.earnsMark);
        }
    }
}
