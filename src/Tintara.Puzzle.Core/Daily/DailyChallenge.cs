using System.Globalization;
using Tintara.Puzzle.Solving;

namespace Tintara.Puzzle.Daily;

/// <summary>The challenge of one UTC day: its board (level text), how many colours and tubes it has, and its par,
/// the fewest pours that solve it (a shortest solution, found and replayed by the solver).</summary>
public sealed record DailyLevel(DateOnly Date, string LevelText, int Colors, int Tubes, int Par, IReadOnlyList<Pour> Solution)
{
    /// <summary>The date as the board and the stored settings name it: "yyyy-MM-dd".</summary>
    public string Day => DailyChallenge.DayText(Date);
}

/// <summary>
/// Makes the daily challenge from the date alone, so every player gets the same board without a download: a
/// generator seeded with the date deals a board of the day's size (more colours as the week goes on, Monday the
/// smallest), the solver proves it and finds its shortest solution, and a board whose exact search does not
/// finish within <see cref="ProofBudget"/> states, that starts with a solved tube or that is too short is dealt
/// again from the next draw. Plain code: the same date gives the same level on every machine.
/// </summary>
public static class DailyChallenge
{
    /// <summary>The seed every daily board is drawn with (with the day number and the draw).</summary>
    public const int Seed = 0x7DA11;

    /// <summary>Empty tubes beside the full ones.</summary>
    public const int EmptyTubes = 2;

    /// <summary>States the exact search may expand on one draw before the next draw is dealt.</summary>
    public const int ProofBudget = 4_000;

    /// <summary>Draws tried before giving up (never reached for any date we have looked at; the tests sweep years).</summary>
    public const int MaxDraws = 64;

    /// <summary>Colours of the day's board, Monday first: the week climbs from 6 to 12.</summary>
    public static int ColorsOn(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => 6,
        DayOfWeek.Tuesday => 7,
        DayOfWeek.Wednesday => 8,
        DayOfWeek.Thursday => 9,
        DayOfWeek.Friday => 10,
        DayOfWeek.Saturday => 11,
        _ => 12, // Sunday, the hardest
    };

    /// <summary>The UTC date of an instant.</summary>
    public static DateOnly DateOf(DateTimeOffset instant) => DateOnly.FromDateTime(instant.UtcDateTime);

    public static string DayText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseDay(string? text, out DateOnly date)
        => DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The challenge of <paramref name="date"/>. <paramref name="solver"/> may be reused between calls
    /// (it keeps its buffers); a new one is made otherwise.</summary>
    public static DailyLevel For(DateOnly date, LevelSolver? solver = null)
    {
        solver ??= new LevelSolver();
        int colors = ColorsOn(date.DayOfWeek);
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            var rng = new LevelRandom(Seed, date.DayNumber, draw);
            var tubes = LevelDealer.Deal(ref rng, colors, EmptyTubes);
            if (LevelDealer.HasSolvedTube(tubes)) continue;
            var proof = solver.Solve(tubes, 1, ProofBudget);
            if (proof.Status != SolveStatus.Solved || proof.Length < LevelDealer.MinLength(colors)) continue;
            return new DailyLevel(date, LevelText.Format(tubes), colors, tubes.Length, proof.Length, proof.Pours);
        }
        throw new InvalidOperationException("no provable daily board for " + DayText(date));
    }
}
