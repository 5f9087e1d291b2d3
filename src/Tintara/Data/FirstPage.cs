using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using SQLitePCL;
using Tintara.Platform;
using Tintara.Platform.Storage;

namespace Tintara.Data;

/// <summary>
/// Page 1 of a database file holds its header and the root of its schema; when it is damaged SQLite cannot
/// find any table, although the pages of the tables are whole. The live file's layout (page size, and each
/// table's root page and definition) is kept beside it (<see cref="Remember"/>, at every open and close); a
/// salvage that cannot read the damaged file rebuilds its first page from that layout, or from the packaged
/// seed's own schema when none was kept (the live file is born a copy of the seed, so the seed's tables sit on
/// the same pages), and reads the tables through the rebuilt page.
/// </summary>
public static class FirstPage
{
    /// <summary>One table of a layout: its name, root page and CREATE statement.</summary>
    public sealed record Table(string Name, long RootPage, string Sql);

    /// <summary>A file's layout: its page size and its tables.</summary>
    public sealed record Layout(int PageSize, IReadOnlyList<Table> Tables);

    /// <summary>The layout of an open database (tables only: indexes are not needed to read rows).</summary>
    public static Layout Read(sqlite3 db)
    {
        int pageSize = 4096;
        using (var s = Prepare(db, "PRAGMA page_size"))
            if (s != null && raw.sqlite3_step(s) == raw.SQLITE_ROW) pageSize = raw.sqlite3_column_int(s, 0);
        var tables = new List<Table>();
        using (var s = Prepare(db, "SELECT name, rootpage, sql FROM sqlite_master WHERE type = 'table' AND sql IS NOT NULL AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY rootpage"))
        {
            while (s != null && raw.sqlite3_step(s) == raw.SQLITE_ROW)
                tables.Add(new Table(raw.sqlite3_column_text(s, 0).utf8_to_string(), raw.sqlite3_column_int64(s, 1), raw.sqlite3_column_text(s, 2).utf8_to_string()));
        }
        return new Layout(pageSize, tables);
    }

    /// <summary>The layout of the database file at <paramref name="path"/>, or null when it cannot be read.</summary>
    public static Layout? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        if (raw.sqlite3_open_v2(path, out sqlite3 db, raw.SQLITE_OPEN_READONLY, null) != raw.SQLITE_OK)
        {
            db?.Dispose();
            return null;
        }
        using (db)
        {
            var layout = Read(db);
            return layout.Tables.Count > 0 ? layout : null;
        }
    }

    /// <summary>Keeps the layout of the open live file in <paramref name="mapPath"/> (logged on failure).</summary>
    public static void Remember(sqlite3 db, string mapPath)
    {
        try
        {
            var layout = Read(db);
            if (layout.Tables.Count == 0) return;
            var sb = new StringBuilder();
            sb.Append("pagesize\t").Append(layout.PageSize.ToString(CultureInfo.InvariantCulture)).Append('\n');
            foreach (var t in layout.Tables)
                sb.Append(t.RootPage.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(Escape(t.Name)).Append('\t').Append(Escape(t.Sql)).Append('\n');
            string text = sb.ToString();
            if (File.Exists(mapPath) && File.ReadAllText(mapPath) == text) return;
            AtomicFile.WriteAllText(mapPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Keeping the database layout: " + e.Message);
        }
    }

    /// <summary>The layout kept in <paramref name="mapPath"/>, or null when there is none or it does not read.</summary>
    public static Layout? Recall(string mapPath)
    {
        try
        {
            if (!File.Exists(mapPath)) return null;
            var lines = File.ReadAllLines(mapPath);
            if (lines.Length < 2) return null;
            var head = lines[0].Split('\t');
            if (head.Length != 2 || head[0] != "pagesize" || !int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int pageSize)
                || pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return null;
            var tables = new List<Table>();
            foreach (var line in lines.Skip(1))
            {
                var f = line.Split('\t');
                if (f.Length != 3 || !long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out long root) || root < 2) return null;
                tables.Add(new Table(Unescape(f[1]), root, Unescape(f[2])));
            }
            return new Layout(pageSize, tables);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Reading the database layout: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes a copy of <paramref name="damagedPath"/> to <paramref name="copyPath"/> whose first page is rebuilt
    /// from <paramref name="layout"/>: a header that counts the file's own pages and a schema that names the
    /// layout's tables at their root pages. False when the layout's schema does not fit on one page.
    /// </summary>
    public static bool Rebuild(string damagedPath, Layout layout, string copyPath)
    {
        byte[] page = Build(layout, copyPath + ".page1");
        if (page.Length != layout.PageSize) return false;
        File.Copy(damagedPath, copyPath, overwrite: true);
        using var f = new FileStream(copyPath, FileMode.Open, FileAccess.ReadWrite);
        long pages = (f.Length + layout.PageSize - 1) / layout.PageSize;
        if (pages < 2) return false;
        BinaryPrimitives.WriteUInt32BigEndian(page.AsSpan(28, 4), (uint)Math.Min(pages, uint.MaxValue));
        f.Position = 0;
        f.Write(page);
        return true;
    }

    // A one-page database of the layout's page size whose schema rows name the layout's tables; its first page.
    private static byte[] Build(Layout layout, string scratch)
    {
        foreach (var side in new[] { "", "-journal" }) File.Delete(scratch + side);
        try
        {
            if (raw.sqlite3_open_v2(scratch, out sqlite3 db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null) != raw.SQLITE_OK)
            {
                db?.Dispose();
                return Array.Empty<byte>();
            }
            using (db)
            {
                raw.sqlite3_exec(db, "PRAGMA page_size=" + layout.PageSize.ToString(CultureInfo.InvariantCulture));
                raw.sqlite3_exec(db, "PRAGMA journal_mode=DELETE");
                raw.sqlite3_exec(db, "PRAGMA auto_vacuum=NONE");
                raw.sqlite3_exec(db, "CREATE TABLE sqlite_salvage_probe(x)"); // gives the file its header and schema page
                raw.sqlite3_exec(db, "DROP TABLE sqlite_salvage_probe");
                raw.sqlite3_exec(db, "PRAGMA writable_schema=ON");
                raw.sqlite3_exec(db, "BEGIN");
                using (var ins = Prepare(db, "INSERT INTO sqlite_master (type, name, tbl_name, rootpage, sql) VALUES ('table', ?, ?, ?, ?)"))
                {
                    if (ins == null) return Array.Empty<byte>();
                    foreach (var t in layout.Tables)
                    {
                        raw.sqlite3_reset(ins);
                        raw.sqlite3_bind_text(ins, 1, t.Name);
                        raw.sqlite3_bind_text(ins, 2, t.Name);
                        raw.sqlite3_bind_int64(ins, 3, t.RootPage);
                        raw.sqlite3_bind_text(ins, 4, t.Sql);
                        if (raw.sqlite3_step(ins) != raw.SQLITE_DONE) return Array.Empty<byte>();
                    }
                }
                raw.sqlite3_exec(db, "COMMIT");
                using var count = Prepare(db, "PRAGMA page_count");
                if (count == null || raw.sqlite3_step(count) != raw.SQLITE_ROW || raw.sqlite3_column_int64(count, 0) != 1) return Array.Empty<byte>();
            }
            byte[] bytes = File.ReadAllBytes(scratch);
            return bytes.Length >= layout.PageSize ? bytes.AsSpan(0, layout.PageSize).ToArray() : Array.Empty<byte>();
        }
        finally
        {
            foreach (var side in new[] { "", "-journal" })
            {
                try { File.Delete(scratch + side); }
                catch (IOException) { }
            }
        }
    }

    private static sqlite3_stmt? Prepare(sqlite3 db, string sql)
    {
        if (raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt s) == raw.SQLITE_OK) return s;
        s?.Dispose();
        return null;
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i]); continue; }
            char c = s[++i];
            sb.Append(c switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => c });
        }
        return sb.ToString();
    }
}
