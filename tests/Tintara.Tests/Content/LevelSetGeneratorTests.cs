/*
 * Checks generated level sets for repeatability, legal boards, solvability, variety and a rising
 * difficulty curve. The fixture generates a 300-level sample, and most tests read it through
 * _levels, parse the level text into tubes and hand those to LevelSolver to replay or solve again.
 * A few tests call the generator themselves, to vary the seed, the count or the thread number, or
 * to reach levels far beyond the sample. The sample is shared, so no test may change it.
 */
using Tintara.Content.Levels;
using Tintara.Puzzle.Solving;
using Xunit;

namespace Tintara.Tests.Content;

/// <summary>The first 300 levels, generated once with four threads and once with one.</summary>
public sealed class GeneratedSampleFixture
{
    public const int Seed = 20261222;
    public const int Count = 300;
    public IReadOnlyList<GeneratedLevel> Levels { get; } = LevelSetGenerator.Generate(Count, Seed, threads: 4);
    public IReadOnlyList<GeneratedLevel> SingleThreaded { get; } = LevelSetGenerator.Generate(Count, Seed, threads: 1);
}

/// <summary>
/// xUnit builds a new instance of this class for each test but passes in the same fixture, so the
/// costly sample is generated once for the whole class.
/// </summary>
public class LevelSetGeneratorTests(GeneratedSampleFixture sample) : IClassFixture<GeneratedSampleFixture>
{
    private readonly IReadOnlyList<GeneratedLevel> _levels = sample.Levels;

    [Fact]
    public void Same_seed_gives_the_same_levels_whatever_the_thread_count()
    {
        Assert.Equal(sample.SingleThreaded, _levels);
        // Asking for 40 levels must give the first 40 of the 300, so a level may not depend on how
        // many are requested.
        Assert.Equal(_levels.Take(40), LevelSetGenerator.Generate(40, GeneratedSampleFixture.Seed, threads: 3));
        var other = LevelSetGenerator.Generate(40, GeneratedSampleFixture.Seed + 1, threads: 2);
        // Levels 1 and 2 are left out because the tutorial tests below pin their shape, and two
        // seeds may well agree on them. One differing text among the other 38 is enough to pass.
        Assert.NotEqual(_levels.Skip(2).Take(38).Select(l => l.LevelText), other.Skip(2).Select(l => l.LevelText));
    }

    [Fact]
    public void Reports_progress_once_per_level_rising()
    {
        var seen = new Recorder();
        LevelSetGenerator.Generate(30, GeneratedSampleFixture.Seed, threads: 4, seen);
        Assert.Equal(Enumerable.Range(1, 30), seen.Values);
    }

    /// <summary>
    /// Records in the calling thread, whereas Progress&lt;int&gt; posts its callbacks and could
    /// reorder them. The list has no lock, so the test also relies on the generator not calling
    /// Report from two threads at once.
    /// </summary>
    private sealed class Recorder : IProgress<int>
    {
        public List<int> Values { get; } = [];
        public void Report(int value) => Values.Add(value);
    }

    [Fact]
    public void Levels_are_numbered_in_order() =>
        Assert.Equal(Enumerable.Range(1, GeneratedSampleFixture.Count), _levels.Select(l => l.LevelNo));

    [Fact]
    public void Level_one_is_the_single_pour_from_tube_zero_into_tube_one()
    {
        var level = _levels[0];
        var tubes = LevelText.Parse(level.LevelText);
        Assert.Equal(2, tubes.Length);
        Assert.False(LevelSolver.IsSolved(tubes));
        var after = LevelSolver.TryApply(tubes, new Pour(0, 1));
        Assert.NotNull(after);
        Assert.True(LevelSolver.IsSolved(after));
        Assert.Equal(1, level.SolutionLength);
    }

    [Fact]
    public void Level_two_fits_the_tutorial_lessons()
    {
        var level = _levels[1];
        // A board that meets these checks is [[0,0],[1,1],[0,0,1,1]], with the top segment last.
        // Pouring 2 into 1 gives [0,0], [1,1,1,1], [0,0]; tubes 0 and 2 then hold two halves of
        // one colour, so pouring either into the other finishes the level.
        var tubes = LevelText.Parse(level.LevelText);
        Assert.True(tubes.Length >= 3);
        Assert.Equal(2, level.SolutionLength);

        // First lesson: tube 2 into tube 1; the first pours the tutorial crosses out are refused.
        foreach (var refused in new[] { new Pour(2, 0), new Pour(1, 0), new Pour(1, 2), new Pour(0, 1), new Pour(0, 2) })
            Assert.Null(LevelSolver.TryApply(tubes, refused));
        var afterFirst = LevelSolver.TryApply(tubes, new Pour(2, 1));
        Assert.NotNull(afterFirst);
        Assert.False(LevelSolver.IsSolved(afterFirst));

        // Second lesson: the ticks (2 into 0 when tube 2 is picked, 0 into 2 when tube 0 is) each finish the
        // level; the crosses (2 into 1, 0 into 1, anything from tube 1) are refused.
        foreach (var tick in new[] { new Pour(2, 0), new Pour(0, 2) })
        {
            var done = LevelSolver.TryApply(afterFirst, tick);
            Assert.NotNull(done);
            Assert.True(LevelSolver.IsSolved(done));
        }
        foreach (var cross in new[] { new Pour(2, 1), new Pour(0, 1), new Pour(1, 0), new Pour(1, 2) })
            Assert.Null(LevelSolver.TryApply(afterFirst, cross));
    }

    [Fact]
    public void From_level_three_every_colour_occurs_four_times_within_the_caps()
    {
        foreach (var level in _levels.Skip(2))
        {
            var tubes = LevelText.Parse(level.LevelText);
            Assert.True(tubes.Length <= 18, $"level {level.LevelNo} has {tubes.Length} tubes");
            Assert.Equal(level.Tubes, tubes.Length);
            Assert.All(tubes, t => Assert.True(t.Length <= 4));
            // Counts segments per colour over the whole board, so the number of groups is the
            // number of colours really present, not the one the level claims.
            var counts = tubes.SelectMany(t => t).GroupBy(c => c).ToList();
            Assert.Equal(level.Colors, counts.Count);
            Assert.All(counts, g => Assert.Equal(4, g.Count()));
            Assert.All(counts, g => Assert.InRange(g.Key, 0, 15));
            Assert.False(LevelSolver.IsSolved(tubes));
        }
    }

    [Fact]
    public void Every_level_is_proven_without_power_ups()
    {
        var solver = new LevelSolver();
        foreach (var level in _levels)
        {
            var tubes = LevelText.Parse(level.LevelText);
            // The recorded length has to come out again exactly. For a level not marked IsShortest
            // that depends on the weight and state budget, so these two numbers must stay in step
            // with the way the generator's length was found.
            var result = level.IsShortest ? solver.SolveShortest(tubes) : solver.Solve(tubes, weight: 2, maxStates: 200_000);
            Assert.Equal(SolveStatus.Solved, result.Status);
            Assert.True(LevelSolver.Verify(tubes, result.Pours));
            Assert.Equal(level.SolutionLength, result.Length);
            // Beyond the two tutorial levels, a level must need more pours than it has colours:
            // with 5 colours, at least 6.
            Assert.True(level.LevelNo <= 2 || level.SolutionLength > level.Colors, $"level {level.LevelNo} is too easy");
        }
    }

    [Fact]
    public void No_two_levels_are_alike()
    {
        // Comparing canonical forms rather than texts also catches a level that repeats another
        // with its tubes shuffled or its colours renumbered.
        var forms = _levels.Select(l => LevelCanonical.Of(LevelText.Parse(l.LevelText))).ToList();
        Assert.Equal(forms.Count, forms.Distinct().Count());
    }

    [Fact]
    public void Canonical_form_ignores_tube_order_and_colour_ids()
    {
        var a = LevelText.Parse("[[1,2,1,3],[3,3,2,1],[2,1,2,3],[],[]]");
        var renamed = LevelText.Parse("[[],[9,9,4,7],[4,7,4,9],[],[7,4,7,9]]"); // 1->7, 2->4, 3->9, tubes moved
        // Only the top two segments of the third tube are swapped. The first board has two tubes
        // of the pattern x,y,x,z and this one has a single such tube, so no reordering or renaming
        // can make them match.
        var different = LevelText.Parse("[[1,2,1,3],[3,3,2,1],[2,1,3,2],[],[]]");
        Assert.Equal(LevelCanonical.Of(a), LevelCanonical.Of(renamed));
        Assert.NotEqual(LevelCanonical.Of(a), LevelCanonical.Of(different));
    }

    [Fact]
    public void Difficulty_rises_with_gentle_dips()
    {
        // Early means levels 3 to 100 and late means 201 to 300; averages are compared because
        // single levels may dip.
        var early = _levels.Skip(2).Take(98).ToList();
        var late = _levels.Skip(200).ToList();
        Assert.True(late.Average(l => l.Colors) > early.Average(l => l.Colors));
        Assert.True(late.Average(l => l.Tubes) > early.Average(l => l.Tubes));
        Assert.True(late.Average(l => l.SolutionLength) > early.Average(l => l.SolutionLength) + 2);
        // Dips happen, and are gentle: never more than one colour below the level before.
        int dips = 0;
        // Starts at index 3, so level 4 is compared with level 3 and the tutorial levels stay out
        // of the count.
        for (int i = 3; i < _levels.Count; i++)
        {
            Assert.True(_levels[i].Colors >= _levels[i - 1].Colors - 1, $"level {_levels[i].LevelNo}");
            if (_levels[i].Colors < _levels[i - 1].Colors || _levels[i].SolutionLength < _levels[i - 1].SolutionLength) dips++;
        }
        // At least 10 dips keep the curve from being a plain climb; at most half the levels, here
        // 150, may be dips.
        Assert.InRange(dips, 10, _levels.Count / 2);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(5000)]
    public void Late_levels_stay_within_the_palette_and_the_tube_cap(int levelNo)
    {
        var level = LevelSetGenerator.GenerateOne(levelNo, GeneratedSampleFixture.Seed);
        var tubes = LevelText.Parse(level.LevelText);
        Assert.True(level.Tubes <= 18);
        Assert.InRange(level.Colors, 4, 16);
        Assert.True(LevelSolver.Verify(tubes, new LevelSolver().Solve(tubes, 2, 200_000).Pours));
        // Checks that difficulty is still near the 16-colour ceiling at the far end.
        if (levelNo == 5000) Assert.True(level.Colors >= 14);
    }

    [Fact]
    public void Report_summarises_the_set()
    {
        var report = LevelSetReport.Of(_levels);
        Assert.Equal(300, report.Levels);
        Assert.Equal(_levels.Max(l => l.Tubes), report.MaxTubes);
        // The bucket counts must add up to 300, so a level that is dropped or counted twice shows
        // up here. The bucket starting at 10 takes lengths 10 to 19, both included.
        Assert.Equal(300, report.SolutionLengths.Sum(b => b.Levels));
        Assert.Equal(300, report.LevelsByColors.Values.Sum());
        Assert.Equal(_levels.Count(l => l.SolutionLength is >= 10 and <= 19),
            report.SolutionLengths.Single(b => b.From == 10).Levels);
        Assert.NotEmpty(report.ToLines());
    }
}
