/*
 * Checks the generator behind the daily board without starting the game: a date goes in, and a
 * level with its text, colours, par and solution comes out. The solver serves as an independent
 * judge of the par, and runs over whole weeks check that boards repeat for the same date, differ
 * between dates and get harder towards Sunday.
 */
using Tintara.Puzzle.Daily;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Solving;
using Xunit;

namespace Tintara.Tests.Puzzle;

public class DailyChallengeTests
{
    [Theory]
    [InlineData("2026-12-21")] // Monday
    [InlineData("2026-12-24")] // Thursday
    [InlineData("2026-12-27")] // Sunday
    [InlineData("2028-02-29")]
    public void A_date_gives_a_playable_board_whose_par_is_its_shortest_solution(string day)
    {
        Assert.True(DailyChallenge.TryParseDay(day, out var date));
        var level = DailyChallenge.For(date);

        Assert.Equal(day, level.Day);
        var setup = LevelParser.Parse(level.LevelText, 0, 20, 0);
        Assert.True(setup.IsOk, setup.Diagnostic);
        var tubes = LevelText.Parse(level.LevelText);
        // Each colour fills one tube, and the empty tubes come on top of that number.
        Assert.Equal(level.Colors + DailyChallenge.EmptyTubes, tubes.Length);
        // Replaying the solution proves that it solves the board, but not that it is the shortest.
        // The second solver run below settles that.
        Assert.True(LevelSolver.Verify(tubes, level.Solution));
        Assert.Equal(level.Par, level.Solution.Count);
        // the solver, run again with a budget far beyond the daily one, finds nothing shorter
        var again = new LevelSolver().SolveShortest(tubes, 2_000_000);
        Assert.Equal(SolveStatus.Solved, again.Status);
        Assert.Equal(again.Length, level.Par);
    }

    [Fact]
    public void The_same_date_always_gives_the_same_board_and_other_dates_other_boards()
    {
        var solver = new LevelSolver();
        var texts = new HashSet<string>();
        var start = new DateOnly(2026, 12, 21);
        // The 56 days are eight full weeks, so each weekday's difficulty is compared with itself
        // eight times.
        for (int i = 0; i < 56; i++)
        {
            var d = start.AddDays(i);
            // This solver is reused from day to day while the next call gets none, so state left
            // over in it would show up as a different board or par.
            var first = DailyChallenge.For(d, solver);
            var second = DailyChallenge.For(d); // a solver of its own: nothing carries over between calls
            Assert.Equal(first.LevelText, second.LevelText);
            Assert.Equal(first.Par, second.Par);
            // Add returns false for a text already in the set, which is how a repeat is caught.
            Assert.True(texts.Add(first.LevelText), "a board repeats on " + first.Day);
        }
    }

    [Fact]
    public void The_week_climbs_from_monday_to_sunday()
    {
        var days = new[] { DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday };
        for (int i = 1; i < days.Length; i++)
            Assert.True(DailyChallenge.ColorsOn(days[i]) > DailyChallenge.ColorsOn(days[i - 1]));
        // and the pars follow: over eight weeks each weekday's mean par is above the day before's
        var solver = new LevelSolver();
        // Index 0 is Monday. Dividing by 8.0 keeps the fractions that an integer division would
        // drop, and week 1 with d = 2 lands nine days after the start, on a Wednesday.
        var mean = new double[7];
        var monday = new DateOnly(2027, 1, 4);
        for (int w = 0; w < 8; w++)
            for (int d = 0; d < 7; d++) mean[d] += DailyChallenge.For(monday.AddDays(7 * w + d), solver).Par / 8.0;
        for (int d = 1; d < 7; d++) Assert.True(mean[d] > mean[d - 1], $"day {d}: {mean[d]} after {mean[d - 1]}");
    }

    /// <summary>
    /// Taking the date from the local clock would give the 25th, so the offset must be applied
    /// before the time is cut off.
    /// </summary>
    [Fact]
    public void A_date_is_the_utc_date_of_the_instant()
    {
        var lateInSydney = new DateTimeOffset(2026, 12, 25, 8, 30, 0, TimeSpan.FromHours(10)); // 22:30 UTC the day before
        Assert.Equal(new DateOnly(2026, 12, 24), DailyChallenge.DateOf(lateInSydney));
    }
}
