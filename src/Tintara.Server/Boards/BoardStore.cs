using System.Data.Common;
using Dapper;
using Tintara.Server.Storage;

namespace Tintara.Server.Boards;

/// <summary>One ranked row of a board.</summary>
public sealed record BoardRow(string UserId, string FirstName, string? AccountId, long Level, string Country, long Rank);

/// <summary>
/// Leaderboard storage. A board holds one entry per player: the highest completed level and a sequence
/// number drawn when that level was reached, so that on equal levels whoever got there first ranks higher.
/// Hidden players keep their entries but are left out of every count and list. The counts per level and
/// per block of <see cref="BlockSize"/> sequence numbers within a level give a player's rank by summing at
/// most (levels above + blocks of the level) counts and counting at most one block of entries, whatever
/// the number of players.
/// </summary>
public static class BoardStore
{
    public const int BlockShift = 10;
    public const long BlockSize = 1L << BlockShift;

    private sealed record Entry(long level, long seq, long visible);

    /// <summary>Puts <paramref name="userId"/> on <paramref name="board"/> at <paramref name="level"/> unless its entry
    /// is already that high; sets its visibility. Returns true when the level was raised (or the entry is new).</summary>
    public static bool Raise(DbConnection c, DbTransaction tx, StoreKind kind, string board, string userId, long level, bool visible)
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
        long seq = NextSeq(c, tx, kind);
        c.Execute(@"INSERT INTO board_entries (board, user_id, level, seq, visible) VALUES (@board, @userId, @level, @seq, @vis)
                    ON CONFLICT (board, user_id) DO UPDATE SET level = excluded.level, seq = excluded.seq, visible = excluded.visible",
            new { board, userId, level, seq, vis }, tx);
        if (visible) Count(c, tx, board, level, seq, 1);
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
        long block = seq >> BlockShift;
        c.Execute(@"INSERT INTO board_levels (board, level, n) VALUES (@board, @level, @delta)
                    ON CONFLICT (board, level) DO UPDATE SET n = board_levels.n + excluded.n", new { board, level, delta }, tx);
        c.Execute(@"INSERT INTO board_blocks (board, level, block, n) VALUES (@board, @level, @block, @delta)
                    ON CONFLICT (board, level, block) DO UPDATE SET n = board_blocks.n + excluded.n", new { board, level, block, delta }, tx);
    }

    private static long NextSeq(DbConnection c, DbTransaction tx, StoreKind kind) => kind == StoreKind.Postgres
        ? c.ExecuteScalar<long>("SELECT nextval('board_seq')", transaction: tx)
        : c.ExecuteScalar<long>("UPDATE counters SET value = value + 1 WHERE name = 'board_seq' RETURNING value", transaction: tx);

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

    /// <summary>A player's own row with its rank; null when the player is not on the board or is hidden.</summary>
    public static async Task<BoardRow?> OwnAsync(DbConnection c, string board, string userId)
    {
        var e = await c.QuerySingleOrDefaultAsync<(string UserId, string FirstName, string? AccountId, long Level, string Country, long Seq, long Visible)>(
            "SELECT " + RowColumns + @", e.seq AS Seq, e.visible AS Visible FROM board_entries e JOIN profiles p ON p.user_id = e.user_id
              WHERE e.board = @board AND e.user_id = @userId", new { board, userId });
        if (e.UserId == null || e.Visible != 1) return null;
        long block = e.Seq >> BlockShift;
        long above = await c.ExecuteScalarAsync<long>(@"SELECT
              (SELECT COALESCE(SUM(n), 0) FROM board_levels WHERE board = @board AND level > @level)
            + (SELECT COALESCE(SUM(n), 0) FROM board_blocks WHERE board = @board AND level = @level AND block < @block)
            + (SELECT COUNT(*) FROM board_entries WHERE board = @board AND visible = 1 AND level = @level AND seq >= @from AND seq < @seq)",
            new { board, level = e.Level, block, from = block << BlockShift, seq = e.Seq });
        return new BoardRow(e.UserId, e.FirstName, e.AccountId, e.Level, e.Country, above + 1);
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
