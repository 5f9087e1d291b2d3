using System.Numerics;
using System.Text.Json;
using Tintara.Platform;
using Tintara.Shell;

namespace Tintara.Online.Leaderboards;

/// <summary>The boards the server ranks players on.</summary>
public static class LeaderBoardTypes
{
    public const int GLOBAL = 10;
    public const int FRIENDS = 20;
    public const int WEEKLY = 50;
    public const int MONTHLY = 60;
    public const int COUNTRY = 70;
}

/// <summary>One ranked row as the server sends it.</summary>
public sealed class LeaderBoard
{
    public string userId { get; set; } = "";
    public string firstName { get; set; } = "";
    public string? facebookId { get; set; }
    /// <summary>The ranked value as decimal digits.</summary>
    public string score { get; set; } = "0";
    public int rank { get; set; }
    public string careerRank { get; set; } = "";
    public string country { get; set; } = "";

    /// <summary>Reads the rows of a reply. A row that is not an object, has no player id or no readable score is
    /// skipped (and logged); other fields of the wrong kind read as empty; names lose control characters and
    /// are cut to <see cref="PlayerNames.MaxLength"/>.</summary>
    public static List<LeaderBoard> ReadList(JsonElement data)
    {
        var rows = new List<LeaderBoard>();
        if (data.ValueKind == JsonValueKind.Object)
        {
            if (Read(data) is { } one) rows.Add(one);
            return rows;
        }
        if (data.ValueKind != JsonValueKind.Array) return rows;
        foreach (var e in data.EnumerateArray())
        {
            var row = Read(e);
            if (row != null) rows.Add(row);
            else Log.Error("Leaderboard row skipped: " + Truncate(e.GetRawText(), 200));
        }
        return rows;
    }

    /// <summary>One row, or null when it cannot be shown.</summary>
    public static LeaderBoard? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        var r = new LeaderBoard();
        string? score = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "userId": r.userId = Text(p.Value) ?? ""; break;
                case "firstName": r.firstName = PlayerNames.Clean(Text(p.Value) ?? ""); break;
                case "facebookId": r.facebookId = Text(p.Value); break;
                case "score": score = Text(p.Value); break;
                case "rank": r.rank = Int(p.Value); break;
                case "careerRank": r.careerRank = Text(p.Value) ?? ""; break;
                case "country": r.country = Text(p.Value) ?? ""; break;
            }
        }
        if (r.userId.Length == 0 || score == null) return null;
        score = score.Trim();
        if (score.Length == 0 || score.Length > AbbreviationUtility.StoredLength || !BigInteger.TryParse(score,
                System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
            return null;
        r.score = score;
        if (string.IsNullOrEmpty(r.facebookId)) r.facebookId = null;
        return r;
    }

    private static string? Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number => v.GetRawText(),
        _ => null,
    };

    private static int Int(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out n)) return n;
        return 0;
    }

    private static string Truncate(string s, int n) => s.Length <= n ? s : s[..n] + "…";

    /// <summary>Registers the row parsers of the two board codes with the request layer.</summary>
    public static void RegisterParsers()
    {
        QuabHttpRequest.ResultParsers[RequestCodes.GetLeaderBoard] = d => ReadList(d);
        QuabHttpRequest.ResultParsers[RequestCodes.GetOwnLeaderBoard] = d => ReadList(d);
    }
}

/// <summary>The score figures of the boards.</summary>
public static class ScoreFigure
{
    /// <summary>Full: the number with thousands separators. Short: the same below 10^9, else divided by 1000
    /// until below 10^9 with a space and the suffix of the selected abbreviation list.</summary>
    public static string Format(string score, bool full)
    {
        var value = AbbreviationUtility.ParseScoreOrZero(score);
        if (full || value < 1_000_000_000) return value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        string text = AbbreviationUtility.AbbreviateScore(value, 9);
        int tag = text.IndexOf("<space=", StringComparison.Ordinal);
        if (tag >= 0)
        {
            int end = text.IndexOf('>', tag);
            text = text[..tag] + " " + (end >= 0 ? text[(end + 1)..] : "");
        }
        return text;
    }
}
