using System.Globalization;
using SQLite;
using Tintara.Platform;

namespace Tintara.Data;

/// <summary>
/// Reads configuration rows with their two date-times taken as text and checked one row at a time, so that one bad row
/// never fails the whole read. A date-time that is no date at all (empty, a word) reads as "never" (the lowest date);
/// a row whose activation time looks like a date but names no real moment (month 99, 30 February) is left out and
/// logged; a last-run time of that kind reads as "never", so the feature runs again and writes a real one.
/// </summary>
internal static class FeaturesConfigRows
{
    private const string Columns =
        "type, title, status, tag1, tag2, tag3, tag4, tag5, dt, isDel, updatedAt, createdAt, ts, actDt, minVersion, os";

    /// <summary>A row as stored, its date-times as text.</summary>
    internal sealed class Stored
    {
        public int type { get; set; }
        public string? title { get; set; }
        public int status { get; set; }
        public string? tag1 { get; set; }
        public string? tag2 { get; set; }
        public string? tag3 { get; set; }
        public string? tag4 { get; set; }
        public string? tag5 { get; set; }
        public string? dt { get; set; }
        public int isDel { get; set; }
        public string? updatedAt { get; set; }
        public string? createdAt { get; set; }
        public long ts { get; set; }
        public string? actDt { get; set; }
        public int minVersion { get; set; }
        public string? os { get; set; }
    }

    /// <summary>The readable rows of <c>SELECT ... FROM FeaturesConfig {tail}</c>, in the query's order.</summary>
    public static List<FeaturesConfig> Query(SQLiteConnection conn, string tail, params object[] args)
    {
        var stored = conn.Query<Stored>("SELECT " + Columns + " FROM FeaturesConfig " + tail, args);
        var rows = new List<FeaturesConfig>(stored.Count);
        foreach (var s in stored)
        {
            if (!TryReadDate(s.actDt, out var actDt))
            {
                Log.Error("Configuration row " + s.type.ToString(CultureInfo.InvariantCulture) + " skipped: its activation time '"
                          + s.actDt + "' is not a real date");
                continue;
            }
            if (!TryReadDate(s.dt, out var dt)) dt = DateTime.MinValue;
            rows.Add(new FeaturesConfig
            {
                type = s.type, title = s.title ?? "", status = s.status,
                tag1 = s.tag1 ?? "", tag2 = s.tag2 ?? "", tag3 = s.tag3 ?? "", tag4 = s.tag4 ?? "", tag5 = s.tag5 ?? "",
                dt = dt, isDel = s.isDel, updatedAt = s.updatedAt ?? "", createdAt = s.createdAt ?? "", ts = s.ts,
                actDt = actDt, minVersion = s.minVersion, os = s.os ?? "",
            });
        }
        return rows;
    }

    /// <summary>
    /// A stored date-time: true with the moment for a readable one, true with <see cref="DateTime.MinValue"/> for a text that
    /// is no date at all, false for a text shaped like a date ("yyyy-mm-dd...") that names no real moment.
    /// </summary>
    public static bool TryReadDate(string? text, out DateTime value)
    {
        value = DateTime.MinValue;
        if (text == null || !LooksLikeDate(text)) return true;
        if (DateTime.TryParseExact(text, StoredDates.DbFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)) return true;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
    }

    private static bool LooksLikeDate(string s)
    {
        if (s.Length < 10 || s[4] != '-' || s[7] != '-') return false;
        for (int i = 0; i < 10; i++)
            if (i != 4 && i != 7 && !char.IsAsciiDigit(s[i])) return false;
        return true;
    }
}
