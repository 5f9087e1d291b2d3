using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Online;

/// <summary>
/// Stores the configuration rows of a configuration reply. The five tags of a row may be any JSON value:
/// JSON objects and arrays (also JSON text inside a string) are stored as compact JSON text, anything else
/// as its text form; a missing tag is stored empty. The server-time row (type -1) sets the stored server
/// time; daily-reward month rows are handed to <see cref="DailyRewardMonthHandler"/>. A row outside the
/// limits of <see cref="ConfigLimits"/> is refused and logged, and the stored row of its type stays.
/// </summary>
public static class ConfigRowStore
{
    /// <summary>Takes daily-reward month rows (type 201600 and above) once they are stored; set by the daily-reward code.</summary>
    public static Action<FeaturesConfig>? DailyRewardMonthHandler { get; set; }

    private static readonly string[] s_tags = { "tag1", "tag2", "tag3", "tag4", "tag5" };

    /// <summary>Stores every row of <paramref name="rows"/> (a JSON array). A row that cannot be read is logged and
    /// skipped; the others are stored. Returns how many rows were stored.</summary>
    public static int StoreAll(JsonElement rows)
    {
        if (rows.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return 0;
        if (rows.ValueKind != JsonValueKind.Array) throw new FormatException("configuration rows are not a JSON array but " + rows.ValueKind);
        int stored = 0;
        foreach (var item in rows.EnumerateArray())
        {
            FeaturesConfig row;
            try { row = ReadRow(item); }
            catch (FormatException e)
            {
                Log.Error("Configuration row skipped: " + Log.Outside(e.Message));
                continue;
            }
            if (ConfigLimits.Refusal(row) is { } why)
            {
                // the stored row, if any, stays as it was
                Log.Error("Configuration row " + row.type + " refused: " + why);
                continue;
            }
            DatabaseManager.instance.SaveFeaturesConfig(row);
            stored++;
            if (row.type == FeaturesTypes.SERVER_TIME) ApplyServerTime(row);
            if (row.type >= FeaturesTypes.DailyRewardMonthFirst) DailyRewardMonthHandler?.Invoke(row);
        }
        return stored;
    }

    /// <summary>One wire row as a stored row.</summary>
    public static FeaturesConfig ReadRow(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException("a configuration row is not a JSON object");
        var row = new FeaturesConfig();
        bool hasType = false;
        foreach (var p in item.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "type": row.type = WireJson.ReadInt(v, "type"); hasType = true; break;
                case "title": row.title = WireJson.ReadText(v); break;
                case "status": row.status = WireJson.ReadInt(v, "status"); break;
                case "dt": row.dt = WireJson.ReadDate(v, "dt"); break;
                case "isDel": row.isDel = WireJson.ReadInt(v, "isDel"); break;
                case "updatedAt": row.updatedAt = WireJson.ReadText(v); break;
                case "createdAt": row.createdAt = WireJson.ReadText(v); break;
                case "ts": row.ts = v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long ts) ? ts : long.TryParse(WireJson.ReadText(v), out ts) ? ts : 0; break;
                case "actDt": row.actDt = WireJson.ReadDate(v, "actDt"); break;
                case "minVersion": row.minVersion = WireJson.ReadInt(v, "minVersion"); break;
                case "os": row.os = WireJson.ReadText(v); break;
            }
        }
        if (!hasType) throw new FormatException("a configuration row has no type");
        row.tag1 = Tag(item, s_tags[0]);
        row.tag2 = Tag(item, s_tags[1]);
        row.tag3 = Tag(item, s_tags[2]);
        row.tag4 = Tag(item, s_tags[3]);
        row.tag5 = Tag(item, s_tags[4]);
        return row;
    }

    /// <summary>The stored text of one tag.</summary>
    public static string Tag(JsonElement row, string name)
    {
        if (!row.TryGetProperty(name, out var v)) return "";
        string text = WireJson.ReadText(v);
        if (!WireJson.IsJson(text)) return text;
        if (v.ValueKind is JsonValueKind.Object or JsonValueKind.Array) return WireJson.Compact(v);
        try
        {
            using var doc = JsonDocument.Parse(text);
            return WireJson.Compact(doc.RootElement);
        }
        catch (JsonException)
        {
            return text; // looks like JSON but is not: kept as it came
        }
    }

    private static void ApplyServerTime(FeaturesConfig row)
    {
        DateTime? at = WireJson.ParseDate(row.tag1);
        if (at == null)
        {
            Log.Error("Server time row carries no date-time: " + Log.Outside(row.tag1));
            return;
        }
        DataGlobals.prefs.SetDateTime("ServerDateTime", at.Value);
        DataGlobals.prefs.Save();
        DataGlobals.ServerDateTime = at.Value;
    }
}
