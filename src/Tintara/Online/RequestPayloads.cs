using Tintara.Data;

namespace Tintara.Online;

/// <summary>The payload JSON (<c>data</c> field) of each request code. Values are text unless the server reads a number.</summary>
public static class RequestPayloads
{
    /// <summary>1063: rows changed since <paramref name="updatedAt"/>; "onlyDR" "True" asks for daily-reward months only.</summary>
    public static string GetConfigs(string updatedAt, bool onlyDailyRewards) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        w.WriteString("updatedAt", updatedAt);
        w.WriteString("onlyDR", onlyDailyRewards ? "True" : "False");
        w.WriteEndObject();
    });

    /// <summary>1027: statements changed since <paramref name="updatedAt"/>.</summary>
    public static string GetSqlsDef(string updatedAt) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        w.WriteString("updatedAt", updatedAt);
        w.WriteEndObject();
    });

    /// <summary>1058 and 1059: the board id (null from every caller) and the board type number.</summary>
    public static string LeaderBoard(string? lbId, int lbType) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        if (lbId == null) w.WriteNull("lbId"); else w.WriteString("lbId", lbId);
        w.WriteNumber("lbType", lbType);
        w.WriteEndObject();
    });

    /// <summary>1300: a result of the daily challenge of <paramref name="day"/> ("yyyy-MM-dd").</summary>
    /// <summary>A daily result with its solution (<paramref name="steps"/>: the steps array as JSON text, see
    /// <c>SolutionLog</c>), which the server replays on the day's board.</summary>
    public static string DailyResult(string day, int pours, int seconds, string? steps = null) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        w.WriteString("day", day);
        w.WriteNumber("pours", pours);
        w.WriteNumber("seconds", seconds);
        if (!string.IsNullOrEmpty(steps))
        {
            w.WritePropertyName("steps");
            w.WriteRawValue(steps);
        }
        w.WriteEndObject();
    });

    /// <summary>{"solutions":[{"level":n,"steps":[…]},…]}: solved levels with what changed their boards.</summary>
    public static string LevelSolutions(IEnumerable<(int level, string steps)> solutions) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("solutions");
        foreach (var (level, steps) in solutions)
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WritePropertyName("steps");
            w.WriteRawValue(steps);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>{"hideMe":n}: the player's choice to be on no board (100) or on them (-100).</summary>
    public static string HideMe(int hideMe) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("hideMe", hideMe);
        w.WriteEndObject();
    });

    /// <summary>1301 and 1302: the daily board of <paramref name="day"/>.</summary>
    public static string DailyBoard(string day) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        w.WriteString("day", day);
        w.WriteEndObject();
    });

    /// <summary>1008: the player whose profile is asked for.</summary>
    public static string GetUserProfile(string userId) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        w.WriteString("userId", userId);
        w.WriteEndObject();
    });

    private static readonly HashSet<string> s_iapLeftOut = new(StringComparer.Ordinal) { "img", "iapOrder", "tag", "status", "isDiscAvailable" };

    /// <summary>1065: the bought product without its display keys.</summary>
    public static string SaveUserIAP(IAPProductDef product)
        => WireJson.Build(w => WireJson.WriteRecord(w, product, include: name => !s_iapLeftOut.Contains(name)));

    /// <summary>1081: an empty object.</summary>
    public static string RemoveMyData() => "{}";
}
