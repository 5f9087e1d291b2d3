using System.Collections.Concurrent;
using Microsoft.Extensions.Logging.Abstractions;
using Tintara.Puzzle.Solving;
using Tintara.Server.Checking;

namespace Tintara.Tests.Online;

/// <summary>
/// Solutions of the shipped levels for tests that need a player on the level boards: the server ranks a level only
/// once it has replayed a solution of it and of every level before it. Each level of the seed database beside the
/// tests is solved by the puzzle's own solver; the steps are the server's wire form ([[0,from,to],…]).
/// </summary>
public static class TestSolutions
{
    private static readonly Lazy<LevelSet> s_levels = new(() => LevelSet.Load(Path.Combine(AppContext.BaseDirectory, "db.sqlite"), NullLogger.Instance));
    private static readonly ConcurrentDictionary<int, string> s_steps = new();

    public static LevelSet Levels => s_levels.Value;

    /// <summary>The steps that solve shipped level <paramref name="level"/>.</summary>
    public static string Steps(int level) => s_steps.GetOrAdd(level, n =>
    {
        var board = Levels.Board(n) ?? throw new ArgumentOutOfRangeException(nameof(level), n, "the seed database has no such level");
        var result = new LevelSolver().Solve(board, 3, 400_000);
        if (result.Status != SolveStatus.Solved) throw new InvalidOperationException("level " + n + " was not solved: " + result.Status);
        return "[" + string.Join(",", result.Pours.Select(p => "[0," + p.From + "," + p.To + "]")) + "]";
    });

    /// <summary>Steps that solve the daily board of <paramref name="day"/> with exactly <paramref name="pours"/> pours
    /// (at least the day's par): the shortest solution after pour-and-undo pairs, each adding one pour (an undo does not
    /// take a pour back).</summary>
    public static string DailySteps(DateOnly day, int pours)
    {
        var level = Tintara.Puzzle.Daily.DailyChallenge.For(day);
        if (pours < level.Par) throw new ArgumentOutOfRangeException(nameof(pours), pours, "the day's par is " + level.Par);
        var first = level.Solution[0];
        var steps = new List<string>();
        for (int i = level.Par; i < pours; i++) { steps.Add("[0," + first.From + "," + first.To + "]"); steps.Add("[1]"); }
        steps.AddRange(level.Solution.Select(p => "[0," + p.From + "," + p.To + "]"));
        return "[" + string.Join(",", steps) + "]";
    }

    /// <summary>The seconds the server ranks a daily result with: the posted ones, but never fewer than its steps take to animate.</summary>
    public static int DailySeconds(DateOnly day, string steps, int seconds)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(steps);
        var read = Solution.Read(doc.RootElement, out _)!;
        var board = Tintara.Puzzle.Solving.LevelText.Parse(Tintara.Puzzle.Daily.DailyChallenge.For(day).LevelText);
        return Math.Max(seconds, (int)Math.Ceiling(Solution.Replay(board, read).AnimationSeconds));
    }

    /// <summary>The payload of a solution post for levels <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static string Payload(int from, int to)
        => "{\"solutions\":[" + string.Join(",", Enumerable.Range(from, Math.Max(0, to - from + 1)).Select(l => "{\"level\":" + l + ",\"steps\":" + Steps(l) + "}")) + "]}";
}
