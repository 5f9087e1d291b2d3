using System.Data.Common;
using Dapper;
using Tintara.Server.Storage;

namespace Tintara.Server.Boards;

/// <summary>One ranked row of a board.</summary>
/// <summary>One ranked row of a board. <paramref name="Checked"/>: the entry comes from a result the server replayed
/// (false for entries stored before results were checked).</summary>
public sealed record BoardRow(string UserId, string FirstName, string? AccountId, long Level, string Country, long Rank, bool Checked = true);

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
    /// <summary>Levels are also counted in groups of 64, and in super-groups of 4,096 (64 groups).</summary>
    public const int GroupShift = 6;
    public const int SuperShift = 12;
    public const long BlockSize = 1L << BlockShift;

    /// <summary>A player's stored entry on one board.</summary>
    public sealed record Entry(long level, long seq, long visible, long @checked = 1);

    private const string EntrySql = "SELECT level, seq, visible, checked FROM board_entries WHERE board = @board AND user_id = @userId";

    private static Entry? ReadEntry(DbConnection c, DbTransaction tx, string board, string userId)
        => Sql.Row(c, tx, EntrySql, r => new Entry(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), ("board", board), ("userId", userId));

    /// <summary>A player's entries on the four boards a level reaches (global, country, week, month), read in one go.</summary>
    public static Dictionary<string, Entry> ReadEntries(DbConnection c, DbTransaction tx, string userId, string global, string country, string week, string month)
    {
        var found = new Dictionary<string, Entry>(4, StringComparer.Ordinal);
        foreach (var (board, e) in Sql.Rows(c, tx,
            "SELECT board, level, seq, visible, checked FROM board_entries WHERE user_id = @userId AND board IN (@b0, @b1, @b2, @b3)",
            r => (r.GetString(0), new Entry(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4))),
            ("userId", userId), ("b0", global), ("b1", country), ("b2", week), ("b3", month)))
            found[board] = e;
        return found;
    }

    /// <summary>
    /// The count changes of one write, applied together at its end in one fixed order (levels, then groups,
    /// then super-groups, then blocks, each sorted by key), so that concurrent writes on PostgreSQL take the counter rows' locks
    /// in the same order and never deadlock. Entries are the player's own rows and change at once.
    /// </summary>
    public sealed class Changes
    {
        internal readonly SortedDictionary<(string Board, long Level), long> Levels = new();
        internal readonly SortedDictionary<(string Board, long Group), long> Groups = new();
        internal readonly SortedDictionary<(string Board, long Super), long> Supers = new();
        internal readonly SortedDictionary<(string Board, long Level, long Block), long> Blocks = new();
        internal readonly List<(string Board, string UserId, long Level, long Visible, long Checked)> Raises = new();

        internal void Count(string board, long level, long seq, long delta)
        {
            Add(Levels, (board, level), delta);
            Add(Groups, (board, level >> GroupShift), delta);
            Add(Supers, (board, level >> SuperShift), delta);
            Add(Blocks, (board, level, seq >> BlockShift), delta);
        }

        internal static void Add<TKey>(SortedDictionary<TKey, long> d, TKey key, long delta) where TKey : notnull
            => d[key] = d.TryGetValue(key, out long v) ? v + delta : delta;
    }

    /// <summary>Puts <paramref name="userId"/> on <paramref name="board"/> at <paramref name="level"/> unless its entry
    /// is already that high; sets its visibility. Returns true when the level was raised (or the entry is new).
    /// The caller holds the player's profile row (so that no other write of this player runs meanwhile) and
    /// applies <paramref name="changes"/> with <see cref="Apply"/>.</summary>
    public static bool Raise(DbConnection c, DbTransaction tx, Changes changes, string board, string userId, long level, bool visible, bool isChecked = true)
        => Raise(c, tx, changes, board, userId, level, visible, ReadEntry(c, tx, board, userId), isChecked);

    /// <summary><see cref="Raise(DbConnection, DbTransaction, Changes, string, string, long, bool)"/> with the entry
    /// already read in this write (null: none).</summary>
    public static bool Raise(DbConnection c, DbTransaction tx, Changes changes, string board, string userId, long level, bool visible, Entry? e, bool isChecked = true)
    {
        long vis = visible ? 1 : 0;
        long chk = isChecked ? 1 : 0;
        if (e != null && e.level >= level)
        {
            // an unchecked entry reached by a checked result of the same score is checked from now on
            if (isChecked && e.@checked == 0 && e.level == level)
                Sql.Execute(c, tx, "UPDATE board_entries SET checked = 1 WHERE board = @board AND user_id = @userId", ("board", board), ("userId", userId));
            if (e.visible != vis)
            {
                changes.Count(board, e.level, e.seq, visible ? 1 : -1);
                Sql.Execute(c, tx, "UPDATE board_entries SET visible = @vis WHERE board = @board AND user_id = @userId", ("vis", vis), ("board", board), ("userId", userId));
            }
            return false;
        }
        if (e != null && e.visible == 1) changes.Count(board, e.level, e.seq, -1);
        changes.Raises.Add((board, userId, level, vis, chk));
        return true;
    }

    /// <summary>Shows or hides every entry of a player on every board.</summary>
    public static void SetVisible(DbConnection c, DbTransaction tx, Changes changes, string userId, bool visible)
    {
        long vis = visible ? 1 : 0;
        var rows = c.Query<(string board, long level, long seq)>(
            "SELECT board, level, seq FROM board_entries WHERE user_id = @userId AND visible <> @vis", new { userId, vis }, tx).ToList();
        foreach (var r in rows) changes.Count(r.board, r.level, r.seq, visible ? 1 : -1);
        if (rows.Count > 0) c.Execute("UPDATE board_entries SET visible = @vis WHERE user_id = @userId", new { userId, vis }, tx);
    }

    /// <summary>Takes a player off one board (the entry goes at once, its counts with <see cref="Apply"/>).</summary>
    public static void Remove(DbConnection c, DbTransaction tx, Changes changes, string board, string userId)
    {
        var e = ReadEntry(c, tx, board, userId);
        if (e == null) return;
        if (e.visible == 1) changes.Count(board, e.level, e.seq, -1);
        Sql.Execute(c, tx, "DELETE FROM board_entries WHERE board = @board AND user_id = @userId", ("board", board), ("userId", userId));
    }

    /// <summary>Takes a player off every board.</summary>
    public static void RemoveEverywhere(DbConnection c, DbTransaction tx, string userId)
    {
        var changes = new Changes();
        var rows = c.Query<(string board, long level, long seq, long visible)>(
            "SELECT board, level, seq, visible FROM board_entries WHERE user_id = @userId", new { userId }, tx).ToList();
        foreach (var r in rows) if (r.visible == 1) changes.Count(r.board, r.level, r.seq, -1);
        c.Execute("DELETE FROM board_entries WHERE user_id = @userId", new { userId }, tx);
        Apply(c, tx, changes);
    }

    /// <summary>Writes the counts and the raised entries of one write, in the fixed lock order.</summary>
    public static void Apply(DbConnection c, DbTransaction tx, Changes changes)
    {
        // levels: the raised entries draw their sequence numbers here, in key order with the other level counts
        var raisesAt = changes.Raises.ToLookup(r => (r.Board, r.Level));
        var levelKeys = new SortedSet<(string Board, long Level)>(changes.Levels.Keys);
        foreach (var r in changes.Raises) levelKeys.Add((r.Board, r.Level));
        var seqs = new List<(string Board, string UserId, long Level, long Seq, long Visible, long Checked)>();
        foreach (var key in levelKeys)
        {
            changes.Levels.TryGetValue(key, out long delta);
            foreach (var r in raisesAt[key])
            {
                long seq = Sql.Long(c, tx, @"INSERT INTO board_levels (board, level, n, next_seq) VALUES (@board, @level, @n, 1)
                    ON CONFLICT (board, level) DO UPDATE SET n = board_levels.n + excluded.n, next_seq = board_levels.next_seq + 1
                    RETURNING next_seq - 1", -1, ("board", key.Board), ("level", key.Level), ("n", delta + r.Visible));
                delta = 0;
                seqs.Add((r.Board, r.UserId, r.Level, seq, r.Visible, r.Checked));
                if (r.Visible == 1)
                {
                    Changes.Add(changes.Groups, (r.Board, r.Level >> GroupShift), 1);
                    Changes.Add(changes.Supers, (r.Board, r.Level >> SuperShift), 1);
                    Changes.Add(changes.Blocks, (r.Board, r.Level, seq >> BlockShift), 1);
                }
            }
            if (delta != 0)
                Sql.Execute(c, tx, @"INSERT INTO board_levels (board, level, n, next_seq) VALUES (@board, @level, @delta, 0)
                    ON CONFLICT (board, level) DO UPDATE SET n = board_levels.n + excluded.n", ("board", key.Board), ("level", key.Level), ("delta", delta));
        }
        foreach (var (key, delta) in changes.Groups)
            if (delta != 0)
                Sql.Execute(c, tx, @"INSERT INTO board_groups (board, grp, n) VALUES (@board, @grp, @delta)
                    ON CONFLICT (board, grp) DO UPDATE SET n = board_groups.n + excluded.n", ("board", key.Board), ("grp", key.Group), ("delta", delta));
        foreach (var (key, delta) in changes.Supers)
            if (delta != 0)
                Sql.Execute(c, tx, @"INSERT INTO board_supergroups (board, sgrp, n) VALUES (@board, @sgrp, @delta)
                    ON CONFLICT (board, sgrp) DO UPDATE SET n = board_supergroups.n + excluded.n", ("board", key.Board), ("sgrp", key.Super), ("delta", delta));
        foreach (var (key, delta) in changes.Blocks)
            if (delta != 0)
                Sql.Execute(c, tx, @"INSERT INTO board_blocks (board, level, block, n) VALUES (@board, @level, @block, @delta)
                    ON CONFLICT (board, level, block) DO UPDATE SET n = board_blocks.n + excluded.n", ("board", key.Board), ("level", key.Level), ("block", key.Block), ("delta", delta));
        foreach (var r in seqs)
            Sql.Execute(c, tx, @"INSERT INTO board_entries (board, user_id, level, seq, visible, checked) VALUES (@board, @userId, @level, @seq, @vis, @chk)
                    ON CONFLICT (board, user_id) DO UPDATE SET level = excluded.level, seq = excluded.seq, visible = excluded.visible, checked = excluded.checked",
                ("board", r.Board), ("userId", r.UserId), ("level", r.Level), ("seq", r.Seq), ("vis", r.Visible), ("chk", r.Checked));
    }

    /// <summary>"column is one of @param": an array parameter on PostgreSQL, an expanded list on SQLite.</summary>
    public static string InList(StoreKind kind, string column, string param)
        => kind == StoreKind.Postgres ? column + " = ANY(@" + param + ")" : column + " IN @" + param;

    private const string RowColumns = "e.user_id AS UserId, p.first_name AS FirstName, p.account_id AS AccountId, e.level AS Level, p.country AS Country, e.checked AS Checked";

    /// <summary>The first <paramref name="limit"/> visible entries of a board, best first, ranked 1, 2, ….</summary>
    public static async Task<List<BoardRow>> TopAsync(DbConnection c, string board, int limit)
    {
        var rows = await c.QueryAsync<(string UserId, string FirstName, string? AccountId, long Level, string Country, long Checked)>(
            "SELECT " + RowColumns + @" FROM board_entries e JOIN profiles p ON p.user_id = e.user_id
              WHERE e.board = @board AND e.visible = 1 ORDER BY e.level DESC, e.seq ASC LIMIT @limit", new { board, limit });
        long rank = 0;
        return rows.Select(r => new BoardRow(r.UserId, r.FirstName, r.AccountId, r.Level, r.Country, ++rank, r.Checked != 0)).ToList();
    }

    /// <summary>A player's own row with its rank; null when the player is not on the board or is hidden.
    /// One statement: the entry, and the sums of the counts above it.</summary>
    public static async Task<BoardRow?> OwnAsync(DbConnection c, string board, string userId)
    {
        var e = await c.QuerySingleOrDefaultAsync<(string UserId, string FirstName, string? AccountId, long Level, string Country, long Checked, long Above)>(
            "SELECT " + RowColumns + @",
                (SELECT COALESCE(SUM(n), 0) FROM board_supergroups WHERE board = e.board AND sgrp > e.level / " + (1 << SuperShift) + @")
              + (SELECT COALESCE(SUM(n), 0) FROM board_groups WHERE board = e.board AND grp > e.level / " + (1 << GroupShift) + " AND grp < (e.level / " + (1 << SuperShift) + " + 1) * " + (1 << (SuperShift - GroupShift)) + @")
              + (SELECT COALESCE(SUM(n), 0) FROM board_levels WHERE board = e.board AND level > e.level AND level < (e.level / " + (1 << GroupShift) + " + 1) * " + (1 << GroupShift) + @")
              + (SELECT COALESCE(SUM(n), 0) FROM board_blocks WHERE board = e.board AND level = e.level AND block < e.seq / " + BlockSize + @")
              + (SELECT COUNT(*) FROM board_entries x WHERE x.board = e.board AND x.visible = 1 AND x.level = e.level
                   AND x.seq >= (e.seq / " + BlockSize + ") * " + BlockSize + @" AND x.seq < e.seq) AS Above
              FROM board_entries e JOIN profiles p ON p.user_id = e.user_id
              WHERE e.board = @board AND e.user_id = @userId AND e.visible = 1", new { board, userId });
        if (e.UserId == null) return null;
        return new BoardRow(e.UserId, e.FirstName, e.AccountId, e.Level, e.Country, e.Above + 1, e.Checked != 0);
    }

    /// <summary>The friends board: the given players' global entries, best first, ranked among themselves.</summary>
    public static async Task<List<BoardRow>> AmongAsync(DbConnection c, StoreKind kind, IReadOnlyCollection<string> userIds)
    {
        if (userIds.Count == 0) return new List<BoardRow>();
        var rows = await c.QueryAsync<(string UserId, string FirstName, string? AccountId, long Level, string Country, long Checked)>(
            "SELECT " + RowColumns + @" FROM board_entries e JOIN profiles p ON p.user_id = e.user_id
              WHERE e.board = @board AND e.visible = 1 AND " + InList(kind, "e.user_id", "ids") + " ORDER BY e.level DESC, e.seq ASC",
            new { board = BoardKeys.GlobalKey, ids = userIds.ToArray() });
        long rank = 0;
        return rows.Select(r => new BoardRow(r.UserId, r.FirstName, r.AccountId, r.Level, r.Country, ++rank, r.Checked != 0)).ToList();
    }
}
