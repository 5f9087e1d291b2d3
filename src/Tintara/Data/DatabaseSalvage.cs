using System.Globalization;
using System.Text;
using SQLite;
using SQLitePCL;
using Tintara.Platform;

namespace Tintara.Data;

/// <summary>What became of the player's progress when a damaged live database was replaced.</summary>
public enum SalvageOutcome
{
    /// <summary>Every row of the player's tables was read and carried into the fresh file.</summary>
    Recovered,
    /// <summary>The profile was carried over, but some other rows of the player could not be read.</summary>
    PartlyRecovered,
    /// <summary>The profile could not be read: the player starts again.</summary>
    Lost,
}

/// <summary>
/// Carries the readable rows of a damaged database file into a fresh copy of the seed. Every table of the
/// old file is visited: a table the fresh file lacks is created from the old file's own definition; rows
/// are copied column by column where the two files share the column. Levels and configuration come from the
/// seed: old rows join them only where the seed has no row with that key. Every other table is the
/// player's (profile, claimed rewards, purchases, whatever a later build adds): its readable rows replace
/// the seed's. A damaged stretch of a table is stepped over, so only rows that cannot be read are lost.
/// </summary>
public static class DatabaseSalvage
{
    /// <summary>Tables whose content the seed owns; the player's rows there never replace the seed's.</summary>
    public static readonly IReadOnlySet<string> SeedOwnedTables =
        new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "GameLevel", "FeaturesConfig" };

    /// <summary>The table that holds the player's profile; without its rows the progress counts as lost.</summary>
    public const string ProfileTable = "UserProfile";

    /// <summary>What one salvage did.</summary>
    public sealed record Report(SalvageOutcome Outcome, int RowsCopied, int ProfileRows, IReadOnlyList<string> DamagedTables, int? UserVersion);

    /// <summary>
    /// Copies what can be read of <paramref name="oldPath"/> into <paramref name="fresh"/> (a new copy of the seed).
    /// When the profile cannot be read that way (a damaged first page hides every table), the file is read again
    /// through a first page rebuilt from the layout kept beside the live file (<paramref name="kept"/>), else
    /// from the packaged seed's schema (<paramref name="seed"/>: tables created after it cannot be found that
    /// way, so the outcome is at best partly recovered).
    /// </summary>
    public static Report Run(string oldPath, SQLiteConnection fresh, FirstPage.Layout? kept = null, FirstPage.Layout? seed = null)
    {
        var report = RunAsIs(oldPath, fresh);
        if (report.Outcome != SalvageOutcome.Lost) return report;
        foreach (var (layout, complete, source) in new[] { (kept, true, "the kept layout"), (seed, false, "the packaged schema") })
        {
            if (layout == null) continue;
            string copy = oldPath + ".page1";
            try
            {
                if (!FirstPage.Rebuild(oldPath, layout, copy)) continue;
                var again = RunAsIs(copy, fresh);
                Log.Error("Salvage through a first page rebuilt from " + source + ": " + again.Outcome);
                if (again.Outcome == SalvageOutcome.Lost) continue;
                if (!complete && again.Outcome == SalvageOutcome.Recovered) again = again with { Outcome = SalvageOutcome.PartlyRecovered };
                // the version stood on the damaged page: the upgrade runs again over the salvaged rows
                return again with { UserVersion = null };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Salvage: the first page cannot be rebuilt (" + e.Message + ")");
            }
            finally
            {
                foreach (var side in new[] { "", "-journal", "-wal", "-shm" })
                {
                    try { File.Delete(copy + side); }
                    catch (IOException) { }
                }
            }
        }
        return report;
    }

    private static Report RunAsIs(string oldPath, SQLiteConnection fresh)
    {
        int rc = raw.sqlite3_open_v2(oldPath, out sqlite3 old, raw.SQLITE_OPEN_READONLY, null);
        try
        {
            if (rc != raw.SQLITE_OK)
                return new Report(SalvageOutcome.Lost, 0, 0, new[] { "(the whole file)" }, null);
            // a schema that names pages past the end of a cut-short file no longer stops every read
            raw.sqlite3_exec(old, "PRAGMA writable_schema=ON");
            return Copy(old, fresh);
        }
        finally
        {
            old?.Dispose();
        }
    }

    private static Report Copy(sqlite3 old, SQLiteConnection fresh)
    {
        var damaged = new List<string>();
        List<(string Name, string? Sql)> tables;
        try
        {
            tables = ReadRows(old, "SELECT name, sql FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'",
                s => (raw.sqlite3_column_text(s, 0).utf8_to_string(), (string?)raw.sqlite3_column_text(s, 1).utf8_to_string()));
        }
        catch (SalvageReadException e)
        {
            Log.Error("Salvage: the list of tables cannot be read (" + e.Message + ")");
            return new Report(SalvageOutcome.Lost, 0, 0, new[] { "(the list of tables)" }, null);
        }

        int? userVersion = null;
        try { userVersion = ReadRows(old, "PRAGMA user_version", s => raw.sqlite3_column_int(s, 0)).FirstOrDefault(); }
        catch (SalvageReadException) { }

        int copied = 0, profileRows = 0;
        bool profileCopied = false, playerRowsLost = false;
        fresh.BeginTransaction();
        try
        {
            foreach (var (name, sql) in tables)
            {
                bool seedOwned = SeedOwnedTables.Contains(name);
                var result = CopyTable(old, fresh, name, sql, seedOwned);
                copied += result.Rows;
                if (result.Damaged)
                {
                    damaged.Add(name);
                    if (!seedOwned) playerRowsLost = true;
                }
                if (string.Equals(name, ProfileTable, StringComparison.OrdinalIgnoreCase))
                {
                    profileCopied = result.Rows > 0 || !result.Damaged;
                    profileRows = result.Rows;
                }
                Log.Info("Salvage: " + name + ": " + result.Rows.ToString(CultureInfo.InvariantCulture) + " rows copied"
                         + (result.Damaged ? ", some rows unreadable" : ""));
            }
            fresh.Commit();
        }
        catch
        {
            fresh.Rollback();
            throw;
        }
        if (!tables.Any(t => string.Equals(t.Name, ProfileTable, StringComparison.OrdinalIgnoreCase))) profileCopied = false;

        var outcome = !profileCopied ? SalvageOutcome.Lost
            : playerRowsLost ? SalvageOutcome.PartlyRecovered
            : SalvageOutcome.Recovered;
        return new Report(outcome, copied, profileRows, damaged, userVersion);
    }

    private readonly record struct TableResult(int Rows, bool Damaged);

    private static TableResult CopyTable(sqlite3 old, SQLiteConnection fresh, string table, string? createSql, bool seedOwned)
    {
        List<string> oldColumns;
        try { oldColumns = ReadRows(old, "PRAGMA table_info(" + Quote(table) + ")", s => raw.sqlite3_column_text(s, 1).utf8_to_string()); }
        catch (SalvageReadException) { return new TableResult(0, true); }

        var freshColumns = fresh.GetTableInfo(table).Select(c => c.Name).ToList();
        if (freshColumns.Count == 0)
        {
            if (createSql == null || !createSql.TrimStart().StartsWith("CREATE TABLE", StringComparison.OrdinalIgnoreCase))
                return new TableResult(0, true);
            fresh.Execute(createSql);
            freshColumns = fresh.GetTableInfo(table).Select(c => c.Name).ToList();
        }
        var columns = oldColumns.Where(c => freshColumns.Contains(c, StringComparer.OrdinalIgnoreCase)).ToList();
        if (columns.Count == 0) return new TableResult(0, false);

        string list = string.Join(", ", columns.Select(Quote));
        string insert = (seedOwned ? "INSERT OR IGNORE INTO " : "INSERT OR REPLACE INTO ") + Quote(table)
                        + " (" + list + ") VALUES (" + string.Join(", ", columns.Select(_ => "?")) + ")";
        int rcPrep = raw.sqlite3_prepare_v2(fresh.Handle, insert, out sqlite3_stmt ins);
        if (rcPrep != raw.SQLITE_OK)
        {
            ins?.Dispose();
            return new TableResult(0, true);
        }
        using (ins)
        {
            return HasRowid(old, table)
                ? CopyByRowid(old, ins, table, list, columns.Count)
                : CopyInOrder(old, ins, table, list, columns.Count);
        }
    }

    private static bool HasRowid(sqlite3 old, string table)
    {
        int rc = raw.sqlite3_prepare_v2(old, "SELECT rowid FROM " + Quote(table) + " LIMIT 0", out sqlite3_stmt s);
        s?.Dispose();
        return rc == raw.SQLITE_OK;
    }

    // Walks the table in rowid order. When a stretch cannot be read, the first rowid beyond it that reads
    // again is sought (growing jumps, then halving back), so that the rows behind a damaged page are found
    // and only the rows on it are lost.
    private static TableResult CopyByRowid(sqlite3 old, sqlite3_stmt ins, string table, string list, int count)
    {
        string select = "SELECT rowid, " + list + " FROM " + Quote(table) + " WHERE rowid > ? ORDER BY rowid";
        if (raw.sqlite3_prepare_v2(old, select, out sqlite3_stmt sel) != raw.SQLITE_OK)
        {
            sel?.Dispose();
            return new TableResult(0, true);
        }
        using (sel)
        {
            long after = long.MinValue;
            int rows = 0, seeks = 0;
            bool damaged = false;
            while (true)
            {
                raw.sqlite3_reset(sel);
                raw.sqlite3_bind_int64(sel, 1, after);
                int rc;
                while ((rc = raw.sqlite3_step(sel)) == raw.SQLITE_ROW)
                {
                    long rowid = raw.sqlite3_column_int64(sel, 0);
                    // a damaged page can hand back rows out of order: the walk only ever goes forward
                    if (rowid <= after) { rc = raw.SQLITE_CORRUPT; break; }
                    after = rowid;
                    if (Insert(sel, ins, 1, count)) rows++;
                    else damaged = true;
                }
                if (rc == raw.SQLITE_DONE) break;
                damaged = true;
                if (after == long.MinValue) after = 0; // the first stretch is damaged: seek among the usual rowids
                if (++seeks > MaxSeeks) break;

                long hi = 1;
                int state;
                while ((state = Probe(sel, SafeAdd(after, hi))) < 0 && hi < 1L << 40) hi *= 2;
                if (state <= 0) break; // nothing readable beyond the damage
                long lo = hi / 2;
                while (hi - lo > 1)
                {
                    long mid = lo + (hi - lo) / 2;
                    if (Probe(sel, SafeAdd(after, mid)) > 0) hi = mid;
                    else lo = mid;
                }
                long next = SafeAdd(after, hi);
                if (next <= after) break;
                after = next;
            }
            return new TableResult(rows, damaged);
        }
    }

    /// <summary>How many damaged stretches of one table are stepped over before the rest is given up.</summary>
    private const int MaxSeeks = 10_000;

    // 1: a row beyond <paramref name="from"/> reads; 0: there is none; -1: reading fails.
    private static int Probe(sqlite3_stmt sel, long from)
    {
        raw.sqlite3_reset(sel);
        raw.sqlite3_bind_int64(sel, 1, from);
        int rc = raw.sqlite3_step(sel);
        return rc == raw.SQLITE_ROW ? 1 : rc == raw.SQLITE_DONE ? 0 : -1;
    }

    private static long SafeAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;

    private static TableResult CopyInOrder(sqlite3 old, sqlite3_stmt ins, string table, string list, int count)
    {
        if (raw.sqlite3_prepare_v2(old, "SELECT " + list + " FROM " + Quote(table), out sqlite3_stmt sel) != raw.SQLITE_OK)
        {
            sel?.Dispose();
            return new TableResult(0, true);
        }
        using (sel)
        {
            int rows = 0, rc;
            bool damaged = false;
            while ((rc = raw.sqlite3_step(sel)) == raw.SQLITE_ROW)
            {
                if (Insert(sel, ins, 0, count)) rows++;
                else damaged = true;
            }
            return new TableResult(rows, damaged || rc != raw.SQLITE_DONE);
        }
    }

    private static bool Insert(sqlite3_stmt from, sqlite3_stmt ins, int first, int count)
    {
        raw.sqlite3_reset(ins);
        raw.sqlite3_clear_bindings(ins);
        for (int i = 0; i < count; i++)
        {
            int col = first + i, slot = i + 1;
            switch (raw.sqlite3_column_type(from, col))
            {
                case raw.SQLITE_INTEGER: raw.sqlite3_bind_int64(ins, slot, raw.sqlite3_column_int64(from, col)); break;
                case raw.SQLITE_FLOAT: raw.sqlite3_bind_double(ins, slot, raw.sqlite3_column_double(from, col)); break;
                case raw.SQLITE_TEXT: raw.sqlite3_bind_text(ins, slot, raw.sqlite3_column_text(from, col).utf8_to_string()); break;
                case raw.SQLITE_BLOB: raw.sqlite3_bind_blob(ins, slot, raw.sqlite3_column_blob(from, col)); break;
                default: raw.sqlite3_bind_null(ins, slot); break;
            }
        }
        return raw.sqlite3_step(ins) == raw.SQLITE_DONE;
    }

    private sealed class SalvageReadException(string message) : Exception(message);

    private static List<T> ReadRows<T>(sqlite3 db, string sql, Func<sqlite3_stmt, T> read)
    {
        if (raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt s) != raw.SQLITE_OK)
        {
            string msg = raw.sqlite3_errmsg(db).utf8_to_string();
            s?.Dispose();
            throw new SalvageReadException(msg);
        }
        using (s)
        {
            var list = new List<T>();
            int rc;
            while ((rc = raw.sqlite3_step(s)) == raw.SQLITE_ROW) list.Add(read(s));
            if (rc != raw.SQLITE_DONE) throw new SalvageReadException(raw.sqlite3_errmsg(db).utf8_to_string());
            return list;
        }
    }

    private static string Quote(string identifier)
    {
        var sb = new StringBuilder(identifier.Length + 2).Append('"');
        foreach (char c in identifier) sb.Append(c == '"' ? "\"\"" : c.ToString());
        return sb.Append('"').ToString();
    }
}
