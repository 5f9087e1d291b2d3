using Tintara.Puzzle.Solving;

namespace Tintara.Content.Levels;

/// <summary>One generated level: its number, its level text, and how hard it is.</summary>
public sealed record GeneratedLevel(int LevelNo, string LevelText, int Colors, int Tubes, int SolutionLength)
{
    /// <summary>True when <see cref="SolutionLength"/> is proven the fewest pours; false when it is the length of a
    /// solution found by the fast search (the exact one ran out of budget).</summary>
    public bool IsShortest { get; init; }
}

/// <summary>Builds the packaged level set, deterministically from a seed.</summary>
public static class LevelSetGenerator
{
    public const int PaletteSize = LevelDealer.PaletteSize;
    public const int MaxTubes = 18;
    public const int EmptyTubes = 2;
    public const int MinColors = 3;
    public const int MaxColors = MaxTubes - EmptyTubes; // 16, the whole palette

    /// <summary>States the fast search may expand for one candidate before the candidate is dropped.</summary>
    public const int CandidateBudget = 60_000;
    /// <summary>The weight of the fast search that proves a candidate when the exact search exceeds
    /// <see cref="ShortestBudget"/>.</summary>
    public const int SolverWeight = 2;

    /// <summary>States the exact search may expand to find a candidate's shortest solution before the fast
    /// search takes over.</summary>
    public const int ShortestBudget = 100_000;

    /// <summary>Level 1 teaches a single pour: tube 0 into tube 1 fills tube 1 and empties tube 0.</summary>
    public static readonly int[][] Level1 = [[0, 0], [0, 0]];

    /// <summary>
    /// Level 2 follows the tutorial's two lessons. First pour: tube 2 into tube 1 — the two colour-1 segments on
    /// top of tube 2 fill tube 1. Every other first pour the tutorial crosses out is refused by the rules
    /// (2 into 0 and 0 into 1 mismatch, 1 into 2 and 0 into 2 meet a full tube, 1 into 0 mismatches), and
    /// the hint power-up picks the same pour. Second pour: tubes 0 and 2 both hold two colour-0 segments, so
    /// 2 into 0 (the tick when tube 2 is picked) and 0 into 2 (the tick when tube 0 is picked) both solve the
    /// level, while anything from or into the now solved tube 1 is refused, as its crosses say.
    /// </summary>
    public static readonly int[][] Level2 = [[0, 0], [1, 1], [0, 0, 1, 1]];

    /// <summary>Generates and proves levels 1..<paramref name="count"/>. The same seed gives the same levels,
    /// whatever <paramref name="threads"/> is. <paramref name="progress"/> receives the number of levels done,
    /// rising, from the worker threads.</summary>
    public static IReadOnlyList<GeneratedLevel> Generate(int count, int seed, int threads, IProgress<int>? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var levels = new GeneratedLevel[count];
        var keys = new string[count];
        var solvers = new ThreadLocal<LevelSolver>(() => new LevelSolver());
        int done = 0;
        var gate = new object();
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            (levels[i], keys[i]) = Build(seed, i + 1, 0, solvers.Value!);
            if (progress is null) return;
            lock (gate) progress.Report(++done); // one at a time, so the counts arrive rising
        });

        // Look-alikes are redrawn in level order, so the outcome does not depend on the thread schedule.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            for (int salt = 1; !seen.Add(keys[i]); salt++)
                (levels[i], keys[i]) = Build(seed, i + 1, salt, solvers.Value!);
        }
        solvers.Dispose();
        return levels;
    }

    /// <summary>Builds one level on its own, exactly as <see cref="Generate"/> draws it before look-alikes are
    /// redrawn (a whole set may replace a few levels that repeat an earlier one).</summary>
    public static GeneratedLevel GenerateOne(int levelNo, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNo, 1);
        return Build(seed, levelNo, 0, new LevelSolver()).Level;
    }

    /// <summary>The shape a level is drawn with.</summary>
    internal readonly record struct LevelPlan(int Colors, int Empties, Pick Pick);

    internal enum Pick { Shortest, Middle, Longest }

    /// <summary>
    /// The difficulty ramp from level 3: colours grow from 3 to 16 on a curve that climbs faster early
    /// (the first new colour comes after about 20 levels, 16 colours in the last few hundred), two empty tubes
    /// throughout. Within a run of levels of the same colour count the solution length rises: of three proven
    /// candidates the first third of the run takes the shortest, the middle the median, the last the longest.
    /// Every tenth level (5, 15, 25, ...) is a breather with one colour fewer and the shortest candidate.
    /// </summary>
    internal static LevelPlan Plan(int levelNo)
    {
        int colors = RampColors(levelNo);
        if (levelNo % 10 == 5)
            return new LevelPlan(Math.Max(MinColors, colors - 1), EmptyTubes, Pick.Shortest);
        // Where in the run of this colour count the level sits.
        int first = levelNo, last = levelNo;
        while (first > 3 && RampColors(first - 1) == colors) first--;
        while (last < LastRampLevel && RampColors(last + 1) == colors) last++;
        double q = last > first ? (levelNo - first) / (double)(last - first) : 0.5;
        var pick = q < 1 / 3.0 ? Pick.Shortest : q < 2 / 3.0 ? Pick.Middle : Pick.Longest;
        return new LevelPlan(colors, EmptyTubes, pick);
    }

    private const int LastRampLevel = 5000;

    internal static int RampColors(int levelNo)
    {
        double p = Math.Clamp((levelNo - 3) / (double)(LastRampLevel - 3), 0, 1);
        return Math.Clamp(MinColors + (int)Math.Round((MaxColors - MinColors) * Math.Pow(p, 0.6)), MinColors, MaxColors);
    }

    private const int Candidates = 3;
    private const int MaxDraws = 400;

    private static (GeneratedLevel Level, string Key) Build(int seed, int levelNo, int salt, LevelSolver solver)
    {
        if (levelNo <= 2 && salt == 0)
        {
            var fixedTubes = levelNo == 1 ? Level1 : Level2;
            var proof = solver.SolveShortest(fixedTubes);
            if (proof.Status != SolveStatus.Solved) throw new InvalidOperationException($"tutorial level {levelNo} is not solvable");
            return (new GeneratedLevel(levelNo, LevelText.Format(fixedTubes), fixedTubes.SelectMany(t => t).Distinct().Count(),
                fixedTubes.Length, proof.Length)
            { IsShortest = true }, LevelCanonical.Of(fixedTubes));
        }

        var plan = levelNo <= 2 ? new LevelPlan(MinColors, EmptyTubes, Pick.Shortest) : Plan(levelNo);
        var rng = new LevelRandom(seed, levelNo, salt);
        var found = new List<(int[][] Tubes, int Length, bool Shortest)>(Candidates);
        for (int draw = 0; draw < MaxDraws && found.Count < Candidates; draw++)
        {
            var tubes = Deal(ref rng, plan.Colors, plan.Empties);
            if (tubes.Any(t => t.Length == TubeCode.Capacity && t.All(c => c == t[0]))) continue; // a tube solved from the start
            // Shortest solutions where the exact search fits its budget, so candidates compare fairly;
            // the fast search proves the rest.
            var result = solver.Solve(tubes, 1, ShortestBudget);
            bool shortest = result.Status == SolveStatus.Solved;
            if (result.Status == SolveStatus.GaveUp) result = solver.Solve(tubes, SolverWeight, CandidateBudget);
            if (result.Status != SolveStatus.Solved) continue;
            if (result.Length < MinLength(plan.Colors)) continue;
            found.Add((tubes, result.Length, shortest));
        }
        if (found.Count == 0)
            throw new InvalidOperationException($"no provable board for level {levelNo} after {MaxDraws} draws");

        var ordered = found.OrderBy(f => f.Length).ToList();
        var chosen = plan.Pick switch
        {
            Pick.Shortest => ordered[0],
            Pick.Middle => ordered[ordered.Count / 2],
            _ => ordered[^1],
        };
        return (new GeneratedLevel(levelNo, LevelText.Format(chosen.Tubes), plan.Colors, chosen.Tubes.Length, chosen.Length)
        { IsShortest = chosen.Shortest },
            LevelCanonical.Of(chosen.Tubes));
    }

    /// <summary>Too easy to count as a level: fewer pours than colours plus one.</summary>
    internal static int MinLength(int colors) => LevelDealer.MinLength(colors);

    private static int[][] Deal(ref LevelRandom rng, int colors, int empties) => LevelDealer.Deal(ref rng, colors, empties);
}
