using System.Globalization;
using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Puzzle.Daily;
using Tintara.Shell;

using Tintara.Puzzle.Rules;

namespace Tintara.Puzzle.Challenge;

/// <summary>One finished daily challenge: the date of the board, the pours and the seconds it took, and its steps
/// (the JSON array of <c>SolutionLog</c>), which the server replays before the result counts.</summary>
public sealed record DailyResult(string day, int pours, int seconds, string? steps = null);

/// <summary>
/// The daily challenge apart from its screens: which board today is (the UTC date of the game's clock), the
/// reward paid once per date (the configured reward of type <see cref="RewardType"/>, else
/// <see cref="DefaultReward"/> diamonds), the player's best result of each date and the results still to upload.
/// Nothing here touches the level progression (<c>maxScore</c>).
/// </summary>
public static class DailyChallengeService
{
    /// <summary>The reward type of the configured rewards (configuration type 105) that the challenge pays.</summary>
    public const int RewardType = 80;
    public const int DefaultReward = 25;
    /// <summary>The payout kind in the payout ledger; its key is this plus the date.</summary>
    public const string PayoutKind = "dc";
    /// <summary>The stored setting of the best result of a date: this plus "yyyy-MM-dd", text "pours,seconds".</summary>
    public const string BestKeyPrefix = "DailyBest_";

    public static DateOnly Today => Daily.DailyChallenge.DateOf(new DateTimeOffset(Clock.UtcNow, TimeSpan.Zero));

    /// <summary>The board of today (a fresh solver: about a millisecond on most days).</summary>
    public static DailyLevel TodaysLevel() => Daily.DailyChallenge.For(Today);

    /// <summary>The board as a level row for the board controller; level number 0, so no tutorial and no stored level.</summary>
    public static GameLevel AsLevel(DailyLevel level) => new() { levelNo = 0, levelDef = level.LevelText, extBuckets = 0, comments = level.Par.ToString(CultureInfo.InvariantCulture) };

    /// <summary>The diamonds the challenge pays: the configured reward of type <see cref="RewardType"/> when there is one.</summary>
    public static int RewardAmount()
    {
        try
        {
            foreach (var r in FeaturesService.GetRewardDefs())
                if (r.type == RewardType) return r.hints;
        }
        catch (Exception e) { Log.Exception(e, "reading the daily challenge's reward"); }
        return DefaultReward;
    }

    public static string PayoutKey(string day) => PayoutKind + ":" + day;

    /// <summary>Pays diamonds once under a key (key, kind, diamonds, detail; true when paid now). The economy
    /// installs its payout ledger here at start (a profile change and its record in one transaction).</summary>
    public static Func<string, string, int, string, bool>? PayOnce;

    /// <summary>Whether a payout with a key was made (installed with <see cref="PayOnce"/>).</summary>
    public static Func<string, bool>? WasPaid;

    static DailyChallengeService() => EngineStatics.Register(() => { PayOnce = null; WasPaid = null; });

    public static bool RewardPaid(string day) => WasPaid?.Invoke(PayoutKey(day)) ?? false;

    /// <summary>Stores a solved challenge: keeps the better result of the date, queues the result for the board
    /// and pays the reward when this date's is not paid yet. Returns the diamonds paid (0 the second time).</summary>
    public static int Complete(DailyResult result)
    {
        var best = Best(result.day);
        if (best == null || IsBetter(result, best))
        {
            Globals.prefs.SetString(BestKeyPrefix + result.day, result.pours.ToString(CultureInfo.InvariantCulture) + "," + result.seconds.ToString(CultureInfo.InvariantCulture));
            Globals.prefs.Save();
        }
        DailyUploads.Enqueue(result);
        Shell.Features.PlayerActions.Report(Shell.Features.PlayerAction.DailyChallenge);
        int amount = RewardAmount();
        if (amount <= 0) return 0;
        if (PayOnce == null) { Log.Error("No payout ledger for the daily challenge's reward"); return 0; }
        bool paid = PayOnce(PayoutKey(result.day), PayoutKind, amount, result.day);
        if (paid) AppManager.logAnalyticsEvents("Daily_Challenge_Reward", true);
        return paid ? amount : 0;
    }

    /// <summary>Fewer pours, then fewer seconds.</summary>
    public static bool IsBetter(DailyResult a, DailyResult b) => a.pours < b.pours || (a.pours == b.pours && a.seconds < b.seconds);

    /// <summary>The best stored result of a date, or null.</summary>
    public static DailyResult? Best(string day)
    {
        string text = Globals.prefs.GetString(BestKeyPrefix + day, "");
        var parts = text.Split(',');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int p)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int s))
            return new DailyResult(day, p, s);
        return null;
    }

    /// <summary>"1:05" for 65 seconds, "1:01:05" past an hour.</summary>
    public static string FormatSeconds(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture)
            : t.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    internal static string Json(DailyResult r) => JsonSerializer.Serialize(r);
}

/// <summary>
/// A try at a day's challenge left before it was solved: the board as it stood (once its pours had ended), the undo
/// record, the pours made and the seconds played. Kept in the setting <see cref="Key"/> for that day only, so that
/// leaving the challenge (home, another scene, quitting) and coming back the same day goes on with the same try.
/// </summary>
public sealed record DailyTry(string day, int pours, int seconds, int[][] tubes, undoDef[] undo)
{
    public const string Key = "DailyTry";

    /// <summary>The try left today, or null (none, another day's, or unreadable).</summary>
    public static DailyTry? Load(string day)
    {
        string text = Globals.prefs.GetString(Key, "");
        if (text.Length == 0) return null;
        var t = Parse(text);
        if (t == null) Log.Info("The stored daily try cannot be read; it is dropped");
        return t != null && t.day == day ? t : null;
    }

    public void Save()
    {
        Globals.prefs.SetString(Key, Format());
        Globals.prefs.Save();
    }

    /// <summary>Forgets the stored try (the challenge was solved).</summary>
    public static void Clear()
    {
        if (!Globals.prefs.HasKey(Key)) return;
        Globals.prefs.DeleteKey(Key);
        Globals.prefs.Save();
    }

    // day|pours|seconds|1,2,2/3//4,4|0-1-2,4-3-2
    public string Format()
    {
        var ci = CultureInfo.InvariantCulture;
        var tubeText = string.Join("/", tubes.Select(t => string.Join(",", t.Select(c => c.ToString(ci)))));
        var undoText = string.Join(",", undo.Select(u => u.sourceIndex.ToString(ci) + "-" + u.destIndex.ToString(ci) + "-" + u.colorCount.ToString(ci)));
        return day + "|" + pours.ToString(ci) + "|" + seconds.ToString(ci) + "|" + tubeText + "|" + undoText;
    }

    public static DailyTry? Parse(string text)
    {
        var parts = text.Split('|');
        if (parts.Length != 5 || parts[3].Length > 4096 || parts[4].Length > 16384) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int pours)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int seconds)) return null;
        var tubeParts = parts[3].Split('/');
        if (tubeParts.Length > 18) return null;
        var tubes = new int[tubeParts.Length][];
        for (int i = 0; i < tubeParts.Length; i++)
        {
            if (tubeParts[i].Length == 0) { tubes[i] = Array.Empty<int>(); continue; }
            var cs = tubeParts[i].Split(',');
            if (cs.Length > 4) return null;
            tubes[i] = new int[cs.Length];
            for (int k = 0; k < cs.Length; k++)
                if (!int.TryParse(cs[k], NumberStyles.None, CultureInfo.InvariantCulture, out tubes[i][k])) return null;
        }
        var undo = new List<undoDef>();
        if (parts[4].Length > 0)
        {
            foreach (var u in parts[4].Split(','))
            {
                var f = u.Split('-');
                if (f.Length != 3
                    || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
                    || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)
                    || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int c)) return null;
                undo.Add(new undoDef(a, b, c));
            }
        }
        return new DailyTry(parts[0], pours, seconds, tubes, undo.ToArray());
    }
}
