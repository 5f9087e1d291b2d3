using System.Globalization;
using Tintara.Data;

namespace Tintara.Economy.Daily;

/// <summary>One step of the daily reward streak (also the item shape of the server's monthly calendar).</summary>
public sealed class DailyReward
{
    /// <summary>0-based step number.</summary>
    public int id { get; set; }
    /// <summary>Diamonds paid.</summary>
    public int itemQty { get; set; }
    /// <summary>1-based position shown to the player.</summary>
    public int itemOrder { get; set; }
}

/// <summary>The rules of the five-step streak and the daily gift as plain functions of dates (local days).</summary>
public static class DailyStreak
{
    /// <summary>The fixed five steps: 50, 100, 150, 200, 300 diamonds.</summary>
    public static IReadOnlyList<DailyReward> Steps { get; } = new[]
    {
        new DailyReward { id = 0, itemOrder = 1, itemQty = 50 },
        new DailyReward { id = 1, itemOrder = 2, itemQty = 100 },
        new DailyReward { id = 2, itemOrder = 3, itemQty = 150 },
        new DailyReward { id = 3, itemOrder = 4, itemQty = 200 },
        new DailyReward { id = 4, itemOrder = 5, itemQty = 300 },
    };

    /// <summary>The multipliers under the needle of the multiplier bar.</summary>
    public static IReadOnlyList<int> RewardsX { get; } = new[] { 2, 3, 4, 5, 4, 3, 2 };

    /// <summary>The step the next claim pays: the stored index, or step 0 when more than one calendar day lies
    /// between today and the last claim (a missed day breaks the streak). A clock set back resets nothing.</summary>
    public static int CurrentIndex(int storedIndex, DateTime lastClaim, DateTime now)
    {
        int index = Math.Clamp(storedIndex, 0, Steps.Count - 1);
        if ((now.Date - lastClaim.Date).TotalDays > 1) index = 0;
        return index;
    }

    /// <summary>The stored index after a claim of step <paramref name="claimed"/>: the next one, capped at the
    /// last (every further consecutive day pays the last step).</summary>
    public static int NextIndex(int claimed) => Math.Min(claimed + 1, Steps.Count - 1);

    /// <summary>Time left until the next local midnight as "hh:mm:ss".</summary>
    public static string UntilMidnight(DateTime now) => Countdown(Shell.PayoutDays.NextMidnight(now) - now);

    /// <summary>A time left as "hh:mm:ss" (the hours may pass 24).</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        int h = (int)left.TotalHours, m = left.Minutes, s = left.Seconds;
        return h.ToString("00", CultureInfo.InvariantCulture) + ":" + m.ToString("00", CultureInfo.InvariantCulture)
               + ":" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The amount of today's gift: the ceiling of a uniform draw in [60, 90], or in [125, 200] when a
    /// rewarded video is ready. <paramref name="unit"/> is a uniform draw in [0, 1].</summary>
    public static int GiftAmount(bool videoReady, double unit)
    {
        double lo = videoReady ? 125 : 60, hi = videoReady ? 200 : 90;
        return (int)Math.Ceiling(lo + Math.Clamp(unit, 0, 1) * (hi - lo));
    }
}
