namespace Tintara.Shell;

/// <summary>
/// The local days that once-a-day payouts are stored under, read against a device clock that may have been
/// wrong. A stored day more than <see cref="SlackDays"/> after today cannot be a claim made so far: it was made
/// while the clock was set ahead (a session at +10 years, or at the last day of the calendar), so it locks
/// nothing and rewards resume as soon as the clock is sane. A day up to one ahead (a trip across time zones)
/// still counts. Every date step here stays inside the calendar, so a clock at 9999-12-31 throws nothing.
/// </summary>
public static class PayoutDays
{
    /// <summary>How many days a stored day may lie ahead of today and still count as a claim.</summary>
    public const int SlackDays = 1;

    /// <summary>True when <paramref name="storedDay"/> lies further ahead of <paramref name="now"/> than a claim can.</summary>
    public static bool IsAhead(DateTime storedDay, DateTime now) => (storedDay.Date - now.Date).TotalDays > SlackDays;

    /// <summary>Whether a payout stored on <paramref name="storedDay"/> leaves today's open: a later day than the
    /// stored one, or a stored day from a clock that was wrong.</summary>
    public static bool IsOpen(DateTime storedDay, DateTime now) => now.Date > storedDay.Date || IsAhead(storedDay, now);

    /// <summary>The start of the day after <paramref name="day"/>, or the calendar's last moment on its last day.</summary>
    public static DateTime NextMidnight(DateTime day)
        => day.Date >= DateTime.MaxValue.Date ? DateTime.MaxValue : day.Date.AddDays(1);

    /// <summary>The time left until a payout stored on <paramref name="storedDay"/> is open again: zero when it is
    /// open, else until the midnight after the stored day (which is tomorrow's midnight only when the stored day
    /// is today).</summary>
    public static TimeSpan Left(DateTime storedDay, DateTime now)
    {
        if (IsOpen(storedDay, now)) return TimeSpan.Zero;
        var left = NextMidnight(storedDay) - now;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary><paramref name="at"/> plus <paramref name="span"/>, held inside the calendar.</summary>
    public static DateTime Add(DateTime at, TimeSpan span) => Data.StoredDates.Add(at, span);
}
