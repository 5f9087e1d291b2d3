using System.Globalization;

namespace Tintara.Server.Daily;

/// <summary>
/// The daily challenge's boards, one per UTC date, kept in the board store beside the other boards (so the
/// same rules hold: a hidden player is on no board, data removal takes the player off, a player keeps a single
/// entry and its best result). A result is ranked by fewest pours, then fewest seconds, then whoever got it
/// first; it is stored as one board score in which a better result is a higher number.
/// </summary>
public static class DailyBoard
{
    public const int MaxPours = 999;
    /// <summary>Seconds are counted up to a day; a longer play is stored as this.</summary>
    public const int MaxSeconds = 86_399;
    private const long SecondsSpan = MaxSeconds + 1;

    /// <summary>How many days back a result may still be posted (a game that was offline uploads later).</summary>
    public const int DaysBack = 30;

    public static string Key(DateOnly day) => "d:" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The board score of a result: higher is better.</summary>
    public static long Score(int pours, int seconds)
        => (MaxPours + 1L - pours) * SecondsSpan + (MaxSeconds - Math.Clamp(seconds, 0, MaxSeconds));

    public static (int Pours, int Seconds) Result(long score)
        => ((int)(MaxPours + 1L - score / SecondsSpan), (int)(MaxSeconds - score % SecondsSpan));

    /// <summary>The date a request names, when it is a date whose board is open to posts: from
    /// <see cref="DaysBack"/> days before today (UTC) to tomorrow (a clock a little ahead).</summary>
    public static bool TryDay(string? text, DateTimeOffset now, bool forPost, out DateOnly day)
    {
        if (!DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day)) return false;
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        if (day > today.AddDays(1)) return false;
        return !forPost || day >= today.AddDays(-DaysBack);
    }
}
