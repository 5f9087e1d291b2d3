using BenchmarkDotNet.Attributes;
using Tintara.Content.Levels;
using Tintara.Puzzle.Solving;

namespace Tintara.Bench;

/// <summary>The level solver on generated boards of three sizes (states expanded per call are printed in the
/// set-up, so states per second = states / mean time), and the whole 5000-level set with 8 threads and with
/// every core.</summary>
[MemoryDiagnoser]
public class SolverBench
{
    private const int Seed = 20261222;
    private int[][] _board = [];
    private readonly LevelSolver _solver = new();

    /// <summary>Levels with about 6, 11 and 16 colours.</summary>
    [Params(500, 2500, 5000)]
    public int LevelNo { get; set; }

    /// <summary>1: the exact search the generator proves candidates with; 2: its fast fallback.</summary>
    [Params(1, LevelSetGenerator.SolverWeight)]
    public int Weight { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelSetGenerator.GenerateOne(LevelNo, Seed);
        _board = LevelText.Parse(level.LevelText);
        var result = _solver.Solve(_board, Weight, LevelSetGenerator.CandidateBudget);
        Console.WriteLine($"// weight {Weight}, level {LevelNo}: {level.Colors} colours, {level.Tubes} tubes, {result.StatesExpanded} states expanded, {result.Length} pours");
    }

    [Benchmark]
    public int Solve() => _solver.Solve(_board, Weight, LevelSetGenerator.CandidateBudget).StatesExpanded;
}

/// <summary>Generating and proving the packaged set.</summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class LevelSetBench
{
    [Params(8, 15)]
    public int Threads { get; set; }

    [Benchmark]
    public int Generate5000() => LevelSetGenerator.Generate(5000, 20261222, Threads).Count;
}
