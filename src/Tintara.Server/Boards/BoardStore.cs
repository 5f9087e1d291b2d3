using System.Data.Common;
using Dapper;
using Tintara.Server.Storage;

namespace Tintara.Server.Boards;

/// <summary>One ranked row of a board.</summary>
public sealed record BoardRow(string UserId, string FirstName, string? AccountId, long Level, string Country, long Rank);

/// <summary>
/// Leaderboard storage. A board holds one entry per player: the highest completed level and a sequence
/// number drawn from that board's level when the level was reached, so that on equal levels whoever got
/// there first ranks higher.
/// Hidden players keep their entries but are left out of every count and list. Counts per group of 64
/// levels, per level and per block of <see cref="BlockSize"/> sequence numbers within a level give a
/// player's rank by summing a few hundred counts at most and counting at most one block of entries,
/// whatever the number of players.
/// </summary>
public static class BoardStore
{
    public const int BlockShift = 10;
    /// <summary>Levels are also counted in groups of 64.</summary>
    public const int GroupShift = 6;
    public const long BlockSize = 1L << BlockShift;

    private sealed record Entry(long level, long seq, long visible);

    /// <summary>Puts <paramref name="userId"/> on <paramref name="board"/> at <paramref name="level"/> unless its entry
    /// is already that high; sets its visibility. Returns true when the level was raised (or the entry is new).</summary>
    public static bool Raise(DbConnection c, DbTransaction tx, string board, string userId, long level, bool visible)
    {
        var e = c.QuerySingleOrDefault<Entry>("SELECT level, seq, visible FROM board_entries WHERE board = @board AND user_id = @userId", new { board, userId }, tx);
        long vis = visible ? 1 : 0;
        if (e != null && e.level >= level)
        {
            if (e.visible != vis)
            {
                Count(c, tx, board, e.level, e.seq, visible ? 1 : -1);
                c.Execute("UPDATE board_entries SET visible = @vis WHERE board = @board AND user_id = @userId", new { vis, board, userId }, tx);
            }
            return false;
        }
        if (e != null && e.visible == 1) Count(c, tx, board, e.level, e.seq, -1);
        // the level's next sequence number, and the level's count when the entry is visible, in one statement
        long seq = c.ExecuteScalar<long>(@"INSERT INTO board_levels (board, level, n, next_seq) VALUES (@board, @level, @vis, 1)
                    ON CONFLICT (board, level) DO UPDATE SET n = board_levels.n + excluded.n, next_seq = board_levels.next_seq + 1
                    RETURNING next_seq - 1", new { board, level, vis }, tx);
        c.Execute(@"INSERT INTO board_entries (board, user_id, level, seq, visible) VALUES (@board, @userId, @level, @seq, @vis)
                    ON CONFLICT (board, user_id) DO UPDATE SET level = excluded.level, seq = excluded.seq, visible = excluded.visible",
            new { board, userId, level, seq, vis }, tx);
        if (visible)
        {
            CountGroup(c, tx, board, level, 1);
            CountBlock(c, tx, board, level, seq, 1);
        }
        return true;
    }

    /// <summary>Shows or hides every entry of a player on every board.</summary>
    public static void SetVisible(DbConnection c, DbTransaction tx, string userId, bool visible)
    {
        long vis = visible ? 1 : 0;
        var rows = c.Query<(string board, long level, long seq)>(
            "SELECT board, level, seq FROM board_entries WHERE user_id = @userId AND visible <> @vis", new { userId, vis }, tx).ToList();
        foreach (var r in rows) Count(c, tx, r.board, r.level, r.seq, visible ? 1 : -1);
        if (rows.Count > 0) c.Execute("UPDATE board_entries SET visible = @vis WHERE user_id = @userId", new { userId, vis }, tx);
    }

    /// <summary>Takes a player off one board.</summary>
    public static void Remove(DbConnection c, DbTransaction tx, string board, string userId)
    {
        var e = c.QuerySingleOrDefault<Entry>("SELECT level, seq, visible FROM board_entries WHERE board = @board AND user_id = @userId", new { board, userId }, tx);
        if (e == null) return;
        if (e.visible == 1) Count(c, tx, board, e.level, e.seq, -1);
        c.Execute("DELETE FROM board_entries WHERE board = @board AND user_id = @userId", new { board, userId }, tx);
    }

    /// <summary>Takes a player off every board.</summary>
    public static void RemoveEverywhere(DbConnection c, DbTransaction tx, string userId)
    {
        var rows = c.Query<(string board, long level, long seq, long visible)>(
            "SELECT board, level, seq, visible FROM board_entries WHERE user_id = @userId", new { userId }, tx).ToList();
        foreach (var r in rows) if (r.visible == 1) Count(c, tx, r.board, r.level, r.seq, -1);
        c.Execute("DELETE FROM board_entries WHERE user_id = @userId", new { userId }, tx);
    }

    private static void Count(DbConnection c, DbTransaction tx, string board, long level, long seq, int delta)
    {
        c.Execute(@"INSERT INTO board_levels (board, level, n, next_seq) VALUES (@board, @level, @delta, 0)
                    ON CONFLICT (board, level) DO UPDATE SET n = board_levels.n + excluded.n", new { board, level, delta }, tx);
        CountGroup(c, tx, board, level, delta);
        CountBlock(c, tx, board, level, seq, delta);
    }

    private static void CountGroup(DbConnection c, DbTransaction tx, string board, long level, int delta)
        => c.Execute(@"INSERT INTO board_groups (board, grp, n) VALUES (@board, @grp, @delta)
                       ON CONFLICT (board, grp) DO UPDATE SET n = board_groups.n + excluded.n", new { board, grp = level >> GroupShift, delta }, tx);

    private static void CountBlock(DbConnection c, DbTransaction tx, string board, long level, long seq, int delta)
    {
        long block = seq >> BlockShift;
        c.Execute(@"INSERT INTO board_blocks (board, level, block, n) VALUES (@board, @level, @block, @delta)
                    ON CONFLICT (board, level, block) DO UPDATE SET n = board_blocks.n + excluded.n", new { board, level, block, delta }, tx);
    }

    /// <summary>"column is one of @param": an array parameter on PostgreSQL, an expanded list on SQLite.</summary>
    public static string InList(StoreKind kind, string column, string param)
        => kind == StoreKind.Postgres ? column + " = ANY(@" + param + ")" : column + " IN @" + param;

    private const string RowColumns = "e.user_id AS UserId, p.first_name AS FirstName, p.account_id AS AccountId, e.level AS Level, p.country AS Country";

    /// <summary>The first <paramref name="limit"/> visible entries of a board, best first, ranked 1, 2, ….</summary>
    public static async Task<List<BoardRow>> TopAsync(DbConnection c, string board, int limit)
    {
        var rows = await c.QueryAsync<(string UserId, string FirstName, string? AccountId, long Level, string Country)>(
            "SELECT " + RowColumns + @" FROM board_entries e JOIN profiles p ON p.user_id = e.user_id
              WHERE e.board = @board AND e.visible = 1 ORDER BY e.level DESC, e.seq ASC LIMIT @limit", new { board, limit });
        long rank = 0;
        return rows.Select(r => new BoardRow(r.UserId, r.FirstName, r.AccountId, r.Level, r.Country, ++rank)).ToList();
    }

    /// <summary>A player's own row with its rank; null when the player is not on the board or is hidden.
    /// One statement: the entry, and the sums of the counts above it.</summary>
    public static async Task<BoardRow?> OwnAsync(DbConnection c, string board, string userId)
    {
        var e = await c.QuerySingleOrDefaultAsync<(string UserId, string FirstName, string? AccountId, long Level, string Country, long Above)>(
            "SELECT " + RowColumns + @",
                (SELECT COALESCE(SUM(n), 0) FROM board_groups WHERE board = e.board AND grp > e.level / " + (1 << GroupShift) + @")
              + (SELECT COALESCE(SUM(n), 0) FROM board_levels WHERE board = e.board AND level > e.level AND level < (e.level / " + (1 << GroupShift) + " + 1) * " + (1 << GroupShift) + @")
              + (SELECT COALESCE(SUM(n), 0) FROM board_blocks WHERE board = e.board AND level = e.level AND block < e.seq / " + BlockSize + @")
              + (SELECT COUNT(*) FROM board_entries x WHERE x.board = e.board AND x.visible = 1 AND x.level = e.level
                   AND x.seq >= (e.seq / " + BlockSize + ") * " + BlockSize + @" AND x.seq < e.seq) AS Above
              FROM board_entries e JOIN profiles p ON p.user_id = e.user_id
              WHERE e.board = @board AND e.user_id = @userId AND e.visible = 1", new { board, userId });
        if (e.UserId == null) return null;
        return new BoardRow(e.UserId, e.FirstName, e.AccountId, e.Level, e.Country, e.Above + 1);
    }

    /// <summary>The friends board: the given players' global entries, best first, ranked among themselves.</summary>
    public static async Task<List<BoardRow>> AmongAsync(DbConnection c, StoreKind kind, IReadOnlyCollection<string> userIds)
    {
        if (userIds.Count == 0) return new List<BoardRow>();
        var rows = await c.QueryAsync<(string UserId, string FirstName, string? AccountId, long Level, string Country)>(
            "SELECT " + RowColumns + @" FROM board_entries e JOIN profiles p ON p.user_id = e.user_id
              WHERE e.board = @board AND e.visible = 1 AND " + InList(kind, "e.user_id", "ids") + " ORDER BY e.level DESC, e.seq ASC",
            new { board = BoardKeys.GlobalKey, ids = userIds.ToArray() });
        long rank = 0;
        return rows.Select(r => new BoardRow(r.UserId, r.FirstName, r.AccountId, r.Level, r.Country, ++rank)).ToList();
    }
}
