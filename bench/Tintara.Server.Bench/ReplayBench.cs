using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tintara.Puzzle.Daily;
using Tintara.Puzzle.Solving;
using Tintara.Server.Checking;

/// <summary>The CPU cost of checking one result: a 40-pour solution of a daily board replayed with the game's rules
/// (the budget is 50 µs), and the same with the steps read from their JSON first, as a post brings them.</summary>
[MemoryDiagnoser]
public class ReplayBench
{
    private int[][] _board = null!;
    private Step[] _steps = null!;
    private string _json = "";

    /// <summary>The first daily board from 2026-12-01 on whose shortest solution is 40 pours long.</summary>
    public static (DateOnly Day, int[][] Board, Step[] Steps, string Json) FortyPours()
    {
        for (var day = new DateOnly(2026, 12, 1); day < new DateOnly(2028, 1, 1); day = day.AddDays(1))
        {
            if (day.DayOfWeek is not (DayOfWeek.Saturday or DayOfWeek.Sunday)) continue;
            var level = DailyChallenge.For(day);
            if (level.Par != 40) continue;
            var steps = level.Solution.Select(p => new Step(StepKind.Pour, p.From, p.To)).ToArray();
            string json = "[" + string.Join(",", level.Solution.Select(p => "[0," + p.From.ToString(CultureInfo.InvariantCulture) + "," + p.To.ToString(CultureInfo.InvariantCulture) + "]")) + "]";
            return (day, LevelText.Parse(level.LevelText), steps, json);
        }
        throw new InvalidOperationException("no daily board with a 40-pour solution");
    }

    [GlobalSetup]
    public void Setup()
    {
        (_, _board, _steps, _json) = FortyPours();
        if (!Solution.Replay(_board, _steps).Solved) throw new InvalidOperationException("the solution does not solve its board");
    }

    [Benchmark(Baseline = true)]
    public bool Replay40Pours() => Solution.Replay(_board, _steps).Solved;

    [Benchmark]
    public bool ReadAndReplay40Pours()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(_json);
        return Solution.Replay(_board, Solution.Read(doc.RootElement, out _)!).Solved;
    }
}
