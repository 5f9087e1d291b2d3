using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Tintara.Server.Storage;

namespace Tintara.Server.Content;

/// <summary>
/// Operator content: configuration rows (config.json, daily-rewards.json), products (products.json) and
/// statements (sqls.json) from the content folder, merged into storage at start. A row whose content
/// changed, or that is new, gets <c>updatedAt</c> = now (a new row may carry its own <c>updatedAt</c> in
/// the file), so clients fetch just those rows; unchanged rows keep theirs. A configuration row or
/// statement that left the file is sent once more switched off (status -100); a product that left the
/// file is dropped from the list.
/// </summary>
public sealed class ContentStore(Database db, TimeProvider time, ILogger<ContentStore> log)
{
    public const string Config = "config", Product = "product", Sql = "sql";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The mark in configuration rows that stands for the server's own base address.</summary>
    public const string ServerAddressMark = "{server}";

    private sealed record FileRow(string Key, long Order, JsonObject Row, string? FileUpdatedAt);

    public void Load(string folder)
    {
        var rows = new Dictionary<string, List<FileRow>>
        {
            [Config] = Read(folder, "config.json", r => (Num(r, "type"), Num(r, "type").ToString(CultureInfo.InvariantCulture)))
                .Concat(Read(folder, "daily-rewards.json", r => (Num(r, "type"), Num(r, "type").ToString(CultureInfo.InvariantCulture)))).ToList(),
            [Product] = Read(folder, "products.json", null),
            [Sql] = Read(folder, "sqls.json", r => (0, Text(r, "id"))),
        };
        string now = time.GetUtcNow().UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
        int changed = 0;
        db.RunExclusive((c, tx) =>
        {
            foreach (var (kind, list) in rows) changed += Merge(c, tx, kind, list, now);
        });
        log.LogInformation("Content loaded from {Folder}: {Rows} rows, {Changed} new or changed", folder, rows.Values.Sum(l => l.Count), changed);
    }

    private static List<FileRow> Read(string folder, string file, Func<JsonObject, (long Order, string Key)>? keyOf)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path)) return new List<FileRow>();
        var arr = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonArray
                  ?? throw new InvalidDataException(path + ": expected a JSON array of rows");
        var list = new List<FileRow>();
        var seen = new HashSet<string>();
        long i = 0;
        foreach (var node in arr)
        {
            if (node is not JsonObject o) throw new InvalidDataException(path + ": row " + i + " is not an object");
            var (order, key) = keyOf?.Invoke(o) ?? (i, Text(o, "productId"));
            if (string.IsNullOrEmpty(key) || !seen.Add(key)) throw new InvalidDataException(path + ": row " + i + " has no key or a repeated one");
            string? fileUpdated = o["updatedAt"]?.GetValue<string>();
            list.Add(new FileRow(key, order, o, fileUpdated));
            i++;
        }
        return list;
    }

    private static long Num(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<long>(out long n) ? n
        : throw new InvalidDataException("a row without a numeric '" + name + "'");

    private static string Text(JsonObject o, string name) => o[name]?.GetValue<string>() ?? "";

    private static string Hash(string s) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(s)));

    private sealed record Stored(string row_key, string hash, string updated_at, string row_json);

    private int Merge(DbConnection c, DbTransaction tx, string kind, List<FileRow> rows, string now)
    {
        var stored = c.Query<Stored>("SELECT row_key, hash, updated_at, row_json FROM content_rows WHERE kind = @kind", new { kind }, tx)
            .ToDictionary(s => s.row_key);
        int changed = 0;
        foreach (var r in rows)
        {
            var body = (JsonObject)r.Row.DeepClone();
            body.Remove("updatedAt");
            string hash = Hash(body.ToJsonString());
            stored.TryGetValue(r.Key, out var old);
            string updatedAt;
            if (old == null) updatedAt = r.FileUpdatedAt ?? now;
            else if (old.hash != hash) updatedAt = string.CompareOrdinal(now, old.updated_at) > 0 ? now : old.updated_at;
            else updatedAt = old.updated_at;
            if (old != null && old.hash == hash) { c.Execute("UPDATE content_rows SET ord = @ord WHERE kind = @kind AND row_key = @key", new { ord = r.Order, kind, key = r.Key }, tx); continue; }
            Upsert(c, tx, kind, r.Key, r.Order, hash, updatedAt, body);
            changed++;
        }
        var inFile = rows.Select(r => r.Key).ToHashSet();
        foreach (var old in stored.Values.Where(s => !inFile.Contains(s.row_key)))
        {
            if (kind == Product) { c.Execute("DELETE FROM content_rows WHERE kind = @kind AND row_key = @key", new { kind, key = old.row_key }, tx); changed++; continue; }
            if (old.hash == "retired") continue;
            var body = (JsonObject)JsonNode.Parse(old.row_json)!;
            body["status"] = -100;
            if (kind == Config) body["isDel"] = 1;
            body.Remove("updatedAt");
            long ord = kind == Config ? long.Parse(old.row_key, CultureInfo.InvariantCulture) : 0;
            Upsert(c, tx, kind, old.row_key, ord, "retired", now, body);
            changed++;
        }
        return changed;
    }

    private static void Upsert(DbConnection c, DbTransaction tx, string kind, string key, long ord, string hash, string updatedAt, JsonObject body)
    {
        body["updatedAt"] = updatedAt;
        c.Execute(@"INSERT INTO content_rows (kind, row_key, ord, hash, updated_at, row_json) VALUES (@kind, @key, @ord, @hash, @updatedAt, @json)
                    ON CONFLICT (kind, row_key) DO UPDATE SET ord = excluded.ord, hash = excluded.hash, updated_at = excluded.updated_at, row_json = excluded.row_json",
            new { kind, key, ord, hash, updatedAt, json = body.ToJsonString() }, tx);
    }

    /// <summary>How long a read of the content serves requests before it is read again; another instance that
    /// starts with changed files is seen within this time.</summary>
    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(1);

    private sealed record CachedRow(long Order, string Key, string UpdatedAt, string Json);
    private sealed record Snapshot(DateTimeOffset ReadAt, CachedRow[] Rows)
    {
        /// <summary>Replies already put together from these rows, by what was asked.</summary>
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Joined = new();
    }
    private readonly Dictionary<string, Snapshot> _cache = new();
    private readonly SemaphoreSlim _refresh = new(1, 1);

    private async Task<CachedRow[]> RowsAsync(string kind) => (await SnapshotAsync(kind)).Rows;

    private async Task<Snapshot> SnapshotAsync(string kind)
    {
        var now = time.GetUtcNow();
        lock (_cache)
            if (_cache.TryGetValue(kind, out var snap) && now - snap.ReadAt < CacheTime && now >= snap.ReadAt) return snap;
        await _refresh.WaitAsync();
        try
        {
            lock (_cache)
                if (_cache.TryGetValue(kind, out var snap) && now - snap.ReadAt < CacheTime && now >= snap.ReadAt) return snap;
            var rows = (await db.ReadAsync(c => c.QueryAsync<(long, string, string, string)>(
                "SELECT ord, row_key, updated_at, row_json FROM content_rows WHERE kind = @kind ORDER BY ord, row_key", new { kind })))
                .Select(r => new CachedRow(r.Item1, r.Item2, r.Item3, r.Item4)).ToArray();
            var fresh = new Snapshot(time.GetUtcNow(), rows);
            lock (_cache) _cache[kind] = fresh;
            return fresh;
        }
        finally { _refresh.Release(); }
    }

    /// <summary>The stored JSON of rows changed after <paramref name="after"/>, in key order; for configuration
    /// rows only daily-reward months (type 201600 and above) when <paramref name="onlyMonths"/>.</summary>
    public async Task<List<string>> ChangedAsync(string kind, string after, bool onlyMonths = false)
        => (await RowsAsync(kind)).Where(r => string.CompareOrdinal(r.UpdatedAt, after) > 0 && (!onlyMonths || r.Order >= 201600)).Select(r => r.Json).ToList();

    /// <summary>The rows of <see cref="ChangedAsync"/> as the UTF-8 end of a JSON array that already holds one
    /// row: ",row,row]" (or "]" without rows), with <see cref="ServerAddressMark"/> replaced by
    /// <paramref name="serverAddress"/>. Put together once per read of the rows and kept for the requests
    /// that ask the same, so that a reply of every row costs no more than copying it.</summary>
    public async Task<byte[]> ChangedTailAsync(string kind, string after, bool onlyMonths, string serverAddress)
    {
        var snap = await SnapshotAsync(kind);
        string key = after + "|" + onlyMonths + "|" + serverAddress;
        if (snap.Joined.TryGetValue(key, out var tail)) return tail;
        string address = JsonEncodedText.Encode(serverAddress).ToString();
        var sb = new StringBuilder();
        foreach (var r in snap.Rows)
        {
            if (string.CompareOrdinal(r.UpdatedAt, after) <= 0 || (onlyMonths && r.Order < 201600)) continue;
            sb.Append(',').Append(r.Json.Contains(ServerAddressMark, StringComparison.Ordinal) ? r.Json.Replace(ServerAddressMark, address) : r.Json);
        }
        tail = Encoding.UTF8.GetBytes(sb.Append(']').ToString());
        if (snap.Joined.Count < 256) snap.Joined.TryAdd(key, tail);
        return tail;
    }

    public async Task<List<string>> AllAsync(string kind) => (await RowsAsync(kind)).Select(r => r.Json).ToList();

    /// <summary>Drops the rows read so far, so that the next request reads the stored rows again.</summary>
    public void Invalidate()
    {
        lock (_cache) _cache.Clear();
    }

    /// <summary>A stored row as the console shows it: its key, when it last changed, its JSON, and whether it
    /// left the content files (a retired row is sent switched off and is not edited).</summary>
    public sealed record StoredRow(string Key, long Order, string UpdatedAt, string Json, bool Retired);

    public Task<List<StoredRow>> StoredAsync(string kind) => db.ReadAsync(async c => (await c.QueryAsync<(string, long, string, string, string)>(
        "SELECT row_key, ord, updated_at, row_json, hash FROM content_rows WHERE kind = @kind ORDER BY ord, row_key", new { kind }))
        .Select(r => new StoredRow(r.Item1, r.Item2, r.Item3, r.Item4, r.Item5 == "retired")).ToList());

    /// <summary>
    /// Replaces the content of one stored row by <paramref name="body"/> (the row without <c>updatedAt</c>) when it
    /// differs: the row gets <c>updatedAt</c> = now, the content file that holds it is rewritten with the new row
    /// (so that the next start finds it unchanged), and the next request reads it. An unchanged row keeps its
    /// <c>updatedAt</c>. <paramref name="alongside"/> runs in the same transaction when the row changes (the audit
    /// line). Returns whether it changed and its <c>updatedAt</c>; throws <see cref="InvalidOperationException"/>
    /// for a row that is not in the content files.
    /// </summary>
    public async Task<(bool Changed, string UpdatedAt)> EditAsync(string kind, string key, JsonObject body, string folder, Action<DbConnection, DbTransaction>? alongside = null)
    {
        if (kind is not (Config or Product)) throw new ArgumentException("only configuration rows and products are edited", nameof(kind));
        body = (JsonObject)body.DeepClone();
        body.Remove("updatedAt");
        string hash = Hash(body.ToJsonString());
        string now = time.GetUtcNow().UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
        var result = await db.WriteAsync((c, tx) =>
        {
            var old = c.QuerySingleOrDefault<Stored>("SELECT row_key, hash, updated_at, row_json FROM content_rows WHERE kind = @kind AND row_key = @key" + (db.Kind == StoreKind.Postgres ? " FOR UPDATE" : ""),
                new { kind, key }, tx) ?? throw new InvalidOperationException("there is no such row");
            if (old.hash == "retired") throw new InvalidOperationException("this row has left the content files");
            if (old.hash == hash) return (false, old.updated_at);
            string updatedAt = string.CompareOrdinal(now, old.updated_at) > 0 ? now : old.updated_at;
            long ord = c.ExecuteScalar<long>("SELECT ord FROM content_rows WHERE kind = @kind AND row_key = @key", new { kind, key }, tx);
            Upsert(c, tx, kind, key, ord, hash, updatedAt, (JsonObject)body.DeepClone());
            alongside?.Invoke(c, tx);
            // the file last: a file that cannot be written undoes the change
            WriteBack(folder, kind, key, body, updatedAt);
            return (true, updatedAt);
        });
        Invalidate();
        if (result.Item1) log.LogInformation("Content row {Kind} {Key} changed from the console", kind, key);
        return result;
    }

    /// <summary>Writes <paramref name="body"/> over the row of that key in the content file that holds it, in the
    /// file's order of fields, through a new file that replaces the old one.</summary>
    private static void WriteBack(string folder, string kind, string key, JsonObject body, string updatedAt)
    {
        var files = kind == Config ? new[] { "config.json", "daily-rewards.json" } : new[] { "products.json" };
        foreach (var file in files)
        {
            string path = Path.Combine(folder, file);
            if (!File.Exists(path)) continue;
            var arr = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonArray
                      ?? throw new InvalidDataException(path + ": expected a JSON array of rows");
            var row = arr.OfType<JsonObject>().FirstOrDefault(o => kind == Config
                ? o["type"] is JsonValue v && v.TryGetValue<long>(out long t) && t.ToString(CultureInfo.InvariantCulture) == key
                : Text(o, "productId") == key);
            if (row == null) continue;
            foreach (var (name, value) in body) row[name] = value?.DeepClone();
            if (row.ContainsKey("updatedAt")) row["updatedAt"] = updatedAt;
            string temp = path + ".new";
            File.WriteAllText(temp, arr.ToJsonString(s_fileJson) + "\n");
            File.Move(temp, path, overwrite: true);
            return;
        }
        throw new InvalidOperationException("no content file holds this row");
    }

    private static readonly JsonSerializerOptions s_fileJson = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Whether a row of that kind and key exists.</summary>
    public async Task<bool> HasAsync(string kind, string key) => (await RowsAsync(kind)).Any(r => r.Key == key);
}
