using System.Globalization;

namespace Tintara.Server.Boards;

/// <summary>Board types of the game and the keys under which their entries are stored.</summary>
public static class BoardKeys
{
    public const int Global = 10, Friends = 20, Weekly = 50, Monthly = 60, Country = 70;

    public const string GlobalKey = "g";

    public static string CountryKey(string country) => "c:" + country;

    /// <summary>The week that holds <paramref name="utc"/>: weeks start on Monday 00:00 UTC.</summary>
    public static DateOnly WeekStart(DateTimeOffset utc)
    {
        var d = DateOnly.FromDateTime(utc.UtcDateTime);
        int back = ((int)d.DayOfWeek + 6) % 7; // Monday = 0
        return d.AddDays(-back);
    }

    public static string WeekKey(DateOnly monday) => "w:" + monday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    public static string WeekKey(DateTimeOffset utc) => WeekKey(WeekStart(utc));
    public static string MonthKey(DateTimeOffset utc) => "m:" + utc.UtcDateTime.ToString("yyyy-MM", CultureInfo.InvariantCulture);

    /// <summary>The stored board key that a board request names: the current period, or a closed one named
    /// by <paramref name="lbId"/> ("yyyy-MM-dd" of any day of that week, "yyyy-MM" of that month). Null for a
    /// type without a board of its own or an unreadable id.</summary>
    public static string? KeyFor(int type, string? lbId, string country, DateTimeOffset now)
    {
        bool named = !string.IsNullOrEmpty(lbId);
        switch (type)
        {
            case Global: return GlobalKey;
            case Country: return CountryKey(country);
            case Weekly:
                if (!named) return WeekKey(now);
                return DateOnly.TryParseExact(lbId, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                    ? WeekKey(WeekStart(new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero))) : null;
            case Monthly:
                if (!named) return MonthKey(now);
                return DateOnly.TryParseExact(lbId + "-01", "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                    ? "m:" + lbId : null;
            default: return null;
        }
    }
}
