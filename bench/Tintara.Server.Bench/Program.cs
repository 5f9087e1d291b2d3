using System.Diagnostics;
using System.Globalization;
using System.Text;
using Dapper;
using Microsoft.Extensions.Logging.Abstractions;
using Tintara.Server.Accounts;
using Tintara.Server.Boards;
using Tintara.Server.Daily;
using Tintara.Server.Storage;

// Server benchmarks that need a filled store:
//   seed   --players N [--keys K --lua FILE] (--data-dir DIR | --postgres CONN)
//          fills the global board with N players (levels 1..5000, most of them low) and K players with known
//          keys for the upload load, written as a wrk script
//          and the same N players on the daily challenge's board of 2026-12-24 (pours 30..89 and seconds
//          20..3619, most of them low, so that many results tie)
//   boards [--samples S] [--board global|daily] (--data-dir DIR | --postgres CONN)
//          the board read of the leaderboard screen in the server: top 100 plus one random player's own
//          row with its rank, S times; prints p50, p99 and max
//   replay   the CPU cost of replaying a 40-pour solution (BenchmarkDotNet; budget 50 µs)
//   posts  [--seconds T] [--connections C] [--players P] (--data-dir DIR | --postgres CONN)
//          checked level-solution and daily-result posts per second against a server in this process on 127.0.0.1
var argv = args.ToList();
string Opt(string name, string fallback = "")
{
    int i = argv.IndexOf(name);
    return i >= 0 && i + 1 < argv.Count ? argv[i + 1] : fallback;
}
if (argv.Count > 0 && argv[0] == "replay")
{
    // the rest of the command line goes to BenchmarkDotNet (e.g. --job short)
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromTypes(new[] { typeof(ReplayBench) }).Run(argv.Skip(1).Append("--filter").Append("*").ToArray());
    return 0;
}
if (argv.Count > 0 && argv[0] == "posts")
    return await PostsBench.RunAsync(Opt("--postgres") is { Length: > 0 } pc ? pc : null, Opt("--data-dir", Path.Combine(Path.GetTempPath(), "tintara-posts-" + Environment.ProcessId)),
        int.Parse(Opt("--seconds", "10"), CultureInfo.InvariantCulture), int.Parse(Opt("--connections", "32"), CultureInfo.InvariantCulture),
        int.Parse(Opt("--players", "2000"), CultureInfo.InvariantCulture));
if (argv.Count == 0 || argv[0] is not ("seed" or "boards"))
{
    Console.Error.WriteLine("usage: seed --players N [--keys K --lua FILE] | boards [--samples S] | replay | posts [--seconds T --connections C --players P]; then --data-dir DIR or --postgres CONN");
    return 2;
}
string? pg = Opt("--postgres") is { Length: > 0 } p ? p : null;
await using var db = pg != null ? Database.OpenPostgres(pg, NullLogger.Instance)
    : Database.OpenSqlite(Path.Combine(Opt("--data-dir", "bench-data"), "tintara-server.sqlite"), NullLogger.Instance);

if (argv[0] == "seed")
{
    long n = long.Parse(Opt("--players", "1000000"), CultureInfo.InvariantCulture);
    int keys = int.Parse(Opt("--keys", "0"), CultureInfo.InvariantCulture);
    var sw = Stopwatch.StartNew();
    // players 1..n reached their level in that order; level = 1 + a*b/5000 for two spread values a, b < 5000
    string series = db.Kind == StoreKind.Postgres
        ? "SELECT i FROM generate_series(1, @n) AS g(i)"
        : "WITH RECURSIVE s(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM s WHERE i < @n) SELECT i FROM s";
    const string level = "(1 + ((i * 7919) % 5000) * ((i * 104729) % 5000) / 5000)";
    await using (var c = await db.OpenAsync())
    {
        await using var tx = await c.BeginTransactionAsync();
        foreach (var t in new[] { "board_supergroups", "board_groups", "board_blocks", "board_levels", "board_entries", "player_keys", "profiles" })
            await c.ExecuteAsync("DELETE FROM " + t, transaction: tx);
        await c.ExecuteAsync("INSERT INTO profiles (user_id, account_id, first_name, country, level, hidden, profile_json, created_at, updated_at) " +
            "SELECT 'bench-' || i, NULL, 'Player ' || i, 'Brazil', " + level + ", 0, '{}', 0, 0 FROM (" + series + ") q", new { n }, tx, commandTimeout: 3600);
        await c.ExecuteAsync("INSERT INTO board_entries (board, user_id, level, seq, visible) SELECT 'g', user_id, level, " +
            "ROW_NUMBER() OVER (PARTITION BY level ORDER BY CAST(substr(user_id, 7) AS BIGINT)) - 1, 1 FROM profiles", transaction: tx, commandTimeout: 3600);
        // the daily board: a result per player, stored as its board score (fewer pours, then fewer seconds, is higher)
        const string pours = "(30 + ((i * 7919) % 60) * ((i * 104729) % 60) / 60)";
        const string seconds = "(20 + ((i * 15485863) % 3600) * ((i * 32452843) % 3600) / 3600)";
        await c.ExecuteAsync("INSERT INTO board_entries (board, user_id, level, seq, visible) SELECT @daily, 'bench-' || i, score, " +
            "ROW_NUMBER() OVER (PARTITION BY score ORDER BY i) - 1, 1 FROM (SELECT i, (" + (DailyBoard.MaxPours + 1) + " - " + pours + ") * " + (DailyBoard.MaxSeconds + 1) +
            " + (" + DailyBoard.MaxSeconds + " - " + seconds + ") AS score FROM (" + series + ") q) r", new { n, daily = DailyBoardKey }, tx, commandTimeout: 3600);
        await c.ExecuteAsync("INSERT INTO board_levels (board, level, n, next_seq) SELECT board, level, COUNT(*), COUNT(*) FROM board_entries GROUP BY board, level", transaction: tx, commandTimeout: 3600);
        await c.ExecuteAsync("INSERT INTO board_groups (board, grp, n) SELECT board, level / 64, SUM(n) FROM board_levels GROUP BY board, level / 64", transaction: tx, commandTimeout: 3600);
        await c.ExecuteAsync("INSERT INTO board_supergroups (board, sgrp, n) SELECT board, grp / 64, SUM(n) FROM board_groups GROUP BY board, grp / 64", transaction: tx, commandTimeout: 3600);
        await c.ExecuteAsync("INSERT INTO board_blocks (board, level, block, n) SELECT board, level, seq / " + BoardStore.BlockSize + ", COUNT(*) FROM board_entries GROUP BY board, level, seq / " + BoardStore.BlockSize,
            transaction: tx, commandTimeout: 3600);
        var lua = new StringBuilder("-- players with keys for the upload load (made by the server bench's seed command)\nplayers = {\n");
        for (int k = 1; k <= keys; k++)
        {
            string id = "bench-" + k, key = Secrets.NewToken();
            await c.ExecuteAsync("INSERT INTO player_keys (user_id, key_hash, created_at) VALUES (@id, @h, 0)", new { id, h = Secrets.Hash(key) }, tx);
            lua.Append("  {\"").Append(id).Append("\", \"").Append(key).Append("\"},\n");
        }
        await tx.CommitAsync();
        if (keys > 0) File.WriteAllText(Opt("--lua", "players.lua"), lua.Append("}\n").ToString());
    }
    if (db.Kind == StoreKind.Postgres) { await using var c = await db.OpenAsync(); await c.ExecuteAsync("VACUUM ANALYZE", commandTimeout: 3600); }
    else { await using var c = await db.OpenAsync(); await c.ExecuteAsync("ANALYZE; PRAGMA wal_checkpoint(TRUNCATE);", commandTimeout: 3600); }
    Console.WriteLine($"seeded {n:N0} players ({keys} with keys) in {sw.Elapsed.TotalSeconds:F1} s on {db.Kind}");
    return 0;
}

int samples = int.Parse(Opt("--samples", "5000"), CultureInfo.InvariantCulture);
string boardName = Opt("--board", "global");
string board = boardName == "daily" ? DailyBoardKey : BoardKeys.GlobalKey;
long players;
await using (var c = await db.OpenAsync()) players = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM board_entries WHERE board = @board", new { board });
var rnd = new Random(1);
var times = new List<double>(samples);
for (int i = -200; i < samples; i++) // the first 200 warm up
{
    string user = "bench-" + rnd.NextInt64(1, players + 1);
    var sw = Stopwatch.StartNew();
    var (top, own) = await db.ReadAsync(async c => (await BoardStore.TopAsync(c, board, 100), await BoardStore.OwnAsync(c, board, user)));
    sw.Stop();
    if (top.Count != 100 || own == null) throw new InvalidOperationException("the board is not filled");
    if (i >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
}
times.Sort();
double P(double q) => times[Math.Min(times.Count - 1, (int)Math.Ceiling(q * times.Count) - 1)];
Console.WriteLine($"{db.Kind}, {boardName} board: top 100 + own row over {players:N0} players, {samples} samples: p50 {P(0.5):F3} ms, p99 {P(0.99):F3} ms, max {times[^1]:F3} ms");
return 0;

public partial class Program
{
    private static readonly string DailyBoardKey = DailyBoard.Key(new DateOnly(2026, 12, 24));
}
