using Tintara.Puzzle.Model;
using Tintara.Puzzle.Rules;

namespace Tintara.Puzzle.Solving;

/// <summary>
/// The game's own pour rule and completion test, run on the game's tube model. Every pour the tool reports (a
/// solution, a replay, a single step) goes through here, so the tool cannot call a pour legal that the game refuses.
/// The search itself runs on packed tubes for speed (<see cref="TubeCode"/>); a test holds that form to this rule.
/// </summary>
public static class GameRule
{
    /// <summary>The game's tubes for a board, each listed bottom to top.</summary>
    public static Tube[] Board(IReadOnlyList<IReadOnlyList<int>> tubes)
    {
        var board = new Tube[tubes.Count];
        for (int i = 0; i < board.Length; i++)
        {
            board[i] = new Tube();
            board[i].initTube(tubes[i], i);
        }
        return board;
    }

    /// <summary>Pours <paramref name="from"/> into <paramref name="to"/> with the game's rule; false, changing
    /// nothing, when the game refuses the pour.</summary>
    public static bool TryPour(Tube[] board, int from, int to)
    {
        if ((uint)from >= board.Length || (uint)to >= board.Length || from == to) return false;
        var source = board[from];
        var target = board[to];
        if (MoveRules.checkMove(source, target) != MoveRefusal.None) return false;
        PourOps.pourImmediately(source, target, MoveRules.movingCount(source, target));
        return true;
    }

    /// <summary>The game's completion test: every tube settled.</summary>
    public static bool IsSolved(Tube[] board)
    {
        foreach (var t in board)
            if (!t.isAllSameColorsAndCompleteFilled()) return false;
        return true;
    }

    /// <summary>Each tube's colours, bottom to top.</summary>
    public static int[][] Contents(Tube[] board)
    {
        var result = new int[board.Length][];
        for (int i = 0; i < board.Length; i++)
        {
            var t = board[i];
            result[i] = new int[t.count];
            for (int k = 0; k < t.count; k++) result[i][k] = t.currentLiquidsList[k].colorId;
        }
        return result;
    }
}
