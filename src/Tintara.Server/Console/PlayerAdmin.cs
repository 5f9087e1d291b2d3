using System.Data.Common;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dapper;
using Tintara.Server.Boards;
using Tintara.Server.Daily;
using Tintara.Server.Game;
using Tintara.Server.Storage;

namespace Tintara.Server.Console;

/// <summary>Players an operator took off the boards: they stay off whatever their profile asks until restored.</summary>
public static class PlayerHolds
{
    /// <summary>Inside a write: whether an operator holds <paramref name="userId"/> off the boards.</summary>
    public static bool IsHeld(DbConnection c, DbTransaction tx, string userId)
        => Sql.Long(c, tx, "SELECT COUNT(*) FROM console_holds WHERE user_id = @userId", 0, ("userId", userId)) > 0;
}

public sealed record PlayerHit(string UserId, string FirstName, string Country, long Level, bool Hidden, bool Held, string? AccountName);

public sealed record Hold(string Reason, string Operator, long At);

public sealed record BoardPlace(string Board, long Level, bool Visible, long? Rank);

/// <summary>One line of a player's level history.</summary>
public sealed record HistoryLine(string What, string Detail);

public sealed record TimedPayload(long At, string Payload);

public sealed record Purchase(long At, string ProductId, string Payload);

public sealed record PlayerDetails(
    string UserId, string FirstName, string Country, long Level, bool Hidden, string? AccountId, string? AccountName,
    long CreatedAt, long UpdatedAt, string ProfileJson, Hold? Hold, List<BoardPlace> Boards, List<HistoryLine> History,
    long SessionCount, List<TimedPayload> Sessions, TimedPayload? Device, List<Purchase> Purchases, GiftClaims? Gifts);

public sealed record GiftClaims(string LastDay, long Claims);

/// <summary>One row of a board as the console shows it: hidden players too, without a rank.</summary>
public sealed record ConsoleBoardRow(long? Rank, string UserId, string FirstName, string Country, long Score, bool Visible, bool Held);

/// <summary>What the console reads and changes of players: search, the whole record of one, taking one off the
/// boards and back, and the data removal the game's own request makes.</summary>
public sealed partial class PlayerAdmin(Database db, OperatorStore operators, TimeProvider time)
{
    public const int MaxHits = 50, MaxReason = 500, BoardRows = 100;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex UserIdPattern();

    public static bool IsUserId(string? s) => s != null && UserIdPattern().IsMatch(s);

    private string ForUpdate => db.Kind == StoreKind.Postgres ? " FOR UPDATE" : "";

    /// <summary>Players whose id or account id is <paramref name="q"/>, whose account is named <paramref name="q"/>,
    /// or whose name contains it (any case); highest level first.</summary>
    public Task<List<PlayerHit>> SearchAsync(string q)
    {
        q = q.Trim();
        if (q.Length is 0 or > 100) return Task.FromResult(new List<PlayerHit>());
        string pattern = "%" + q.ToLowerInvariant().Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        return db.ReadAsync(async c => (await c.QueryAsync<(string, string, string, long, long, long, string?)>(
            @"SELECT p.user_id, p.first_name, p.country, p.level, p.hidden, (SELECT COUNT(*) FROM console_holds h WHERE h.user_id = p.user_id), a.display_name
              FROM profiles p LEFT JOIN accounts a ON a.account_id = p.account_id
              WHERE p.user_id = @q OR p.account_id = @q OR a.name_key = @key OR LOWER(p.first_name) LIKE @pattern ESCAPE '\'
              ORDER BY p.level DESC, p.user_id LIMIT @limit", new { q, key = q.ToLowerInvariant(), pattern, limit = MaxHits }))
            .Select(r => new PlayerHit(r.Item1, r.Item2, r.Item3, r.Item4, r.Item5 == 1, r.Item6 > 0, r.Item7)).ToList());
    }

    private sealed record ProfileRow(string user_id, string? account_id, string first_name, string country, long level, long hidden, string profile_json, long created_at, long updated_at);

    public async Task<PlayerDetails?> DetailsAsync(string userId)
    {
        if (!IsUserId(userId)) return null;
        await using var c = await db.OpenAsync();
        var p = await c.QuerySingleOrDefaultAsync<ProfileRow>(
            "SELECT user_id, account_id, first_name, country, level, hidden, profile_json, created_at, updated_at FROM profiles WHERE user_id = @userId", new { userId });
        if (p == null) return null;
        string? accountName = p.account_id == null ? null
            : await c.QuerySingleOrDefaultAsync<string>("SELECT display_name FROM accounts WHERE account_id = @id", new { id = p.account_id });
        var hold = await c.QuerySingleOrDefaultAsync<Hold>("SELECT reason AS Reason, operator AS Operator, at AS At FROM console_holds WHERE user_id = @userId", new { userId });
        var entries = (await c.QueryAsync<(string Board, long Level, long Visible)>(
            "SELECT board, level, visible FROM board_entries WHERE user_id = @userId ORDER BY board", new { userId })).ToList();
        var boards = new List<BoardPlace>();
        foreach (var e in entries)
        {
            long? rank = e.Visible == 1 ? (await BoardStore.OwnAsync(c, e.Board, userId))?.Rank : null;
            boards.Add(new BoardPlace(e.Board, e.Level, e.Visible == 1, rank));
        }
        long sessionCount = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sessions WHERE user_id = @userId", new { userId });
        var sessions = (await c.QueryAsync<TimedPayload>("SELECT received_at AS At, payload AS Payload FROM sessions WHERE user_id = @userId ORDER BY id DESC LIMIT 20", new { userId })).ToList();
        var device = await c.QuerySingleOrDefaultAsync<TimedPayload>("SELECT received_at AS At, payload AS Payload FROM devices WHERE user_id = @userId", new { userId });
        var purchases = (await c.QueryAsync<Purchase>("SELECT received_at AS At, product_id AS ProductId, payload AS Payload FROM purchases WHERE user_id = @userId ORDER BY id DESC LIMIT 100", new { userId })).ToList();
        var gift = await c.QuerySingleOrDefaultAsync<GiftClaims>("SELECT last_day AS LastDay, claims AS Claims FROM gift_claims WHERE user_id = @userId", new { userId });
        return new PlayerDetails(p.user_id, p.first_name, p.country, p.level, p.hidden == 1, p.account_id, accountName, p.created_at, p.updated_at, p.profile_json,
            hold, boards, History(p.level, entries), sessionCount, sessions, device, purchases, gift);
    }

    /// <summary>
    /// A player's level history: the highest completed level the server holds, the level reached in each week
    /// and month the player progressed in, and the result of each daily challenge. Every line the console
    /// shows as history comes from here, so that when the server keeps each checked level result this is the
    /// one place that reads them.
    /// </summary>
    public static List<HistoryLine> History(long level, IEnumerable<(string Board, long Level, long Visible)> entries)
    {
        var lines = new List<HistoryLine> { new("highest completed level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
        foreach (var e in entries.OrderByDescending(e => e.Board, StringComparer.Ordinal))
        {
            if (e.Board.StartsWith("w:", StringComparison.Ordinal)) lines.Add(new("week of " + e.Board[2..], "reached level " + e.Level));
            else if (e.Board.StartsWith("m:", StringComparison.Ordinal)) lines.Add(new("month " + e.Board[2..], "reached level " + e.Level));
            else if (e.Board.StartsWith("d:", StringComparison.Ordinal))
            {
                var (pours, seconds) = DailyBoard.Result(e.Level);
                lines.Add(new("daily challenge " + e.Board[2..], pours + " pours in " + seconds + " s"));
            }
        }
        return lines;
    }

    /// <summary>Takes a player off every board (held there until restored) with the operator's reason; false
    /// when there is no such player.</summary>
    public Task<bool> HideAsync(string userId, string reason, Operator who)
    {
        if (!IsUserId(userId)) return Task.FromResult(false);
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WriteAsync((c, tx) =>
        {
            if (c.QuerySingleOrDefault<string>("SELECT user_id FROM profiles WHERE user_id = @userId" + ForUpdate, new { userId }, tx) == null) return false;
            c.Execute(@"INSERT INTO console_holds (user_id, reason, operator, at) VALUES (@userId, @reason, @who, @now)
                        ON CONFLICT (user_id) DO UPDATE SET reason = excluded.reason, operator = excluded.operator, at = excluded.at",
                new { userId, reason, who = who.DisplayName, now }, tx);
            c.Execute("UPDATE profiles SET hidden = 1 WHERE user_id = @userId", new { userId }, tx);
            var changes = new BoardStore.Changes();
            BoardStore.SetVisible(c, tx, changes, userId, false);
            BoardStore.Apply(c, tx, changes);
            operators.Audit(c, tx, who.DisplayName, "hid player", "player:" + userId, reason);
            return true;
        });
    }

    /// <summary>Ends an operator's hold: the player is back on the boards unless the player's own profile asks to be
    /// hidden. False when there is no such player.</summary>
    public Task<bool> RestoreAsync(string userId, string reason, Operator who)
    {
        if (!IsUserId(userId)) return Task.FromResult(false);
        return db.WriteAsync((c, tx) =>
        {
            string? json = c.QuerySingleOrDefault<string>("SELECT profile_json FROM profiles WHERE user_id = @userId" + ForUpdate, new { userId }, tx);
            if (json == null) return false;
            bool ownWish = false;
            using (var doc = JsonDocument.Parse(json))
                ownWish = doc.RootElement.TryGetProperty("hideMe", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt64(out long n) && n > 0;
            c.Execute("DELETE FROM console_holds WHERE user_id = @userId", new { userId }, tx);
            c.Execute("UPDATE profiles SET hidden = @hidden WHERE user_id = @userId", new { userId, hidden = ownWish ? 1L : 0L }, tx);
            var changes = new BoardStore.Changes();
            BoardStore.SetVisible(c, tx, changes, userId, !ownWish);
            BoardStore.Apply(c, tx, changes);
            operators.Audit(c, tx, who.DisplayName, "restored player", "player:" + userId, reason);
            return true;
        });
    }

    /// <summary>Removes everything the server keeps of a player, as the game's own removal request does; false when
    /// there is no such player.</summary>
    public Task<bool> RemoveAsync(string userId, string reason, Operator who)
    {
        if (!IsUserId(userId)) return Task.FromResult(false);
        return db.WriteAsync((c, tx) =>
        {
            if (c.ExecuteScalar<long>("SELECT COUNT(*) FROM profiles WHERE user_id = @userId", new { userId }, tx) == 0
                && c.ExecuteScalar<long>("SELECT COUNT(*) FROM player_keys WHERE user_id = @userId", new { userId }, tx) == 0) return false;
            GameProtocol.RemovePlayerData(c, tx, db.Kind, userId);
            operators.Audit(c, tx, who.DisplayName, "removed player data", "player:" + userId, reason);
            return true;
        });
    }

    // ---- boards ----

    public static readonly string[] BoardKinds = { "global", "weekly", "monthly", "country", "daily" };

    /// <summary>The stored key of a board the console names: kind, and the period (a day of the week, the month
    /// "yyyy-MM", the day of a daily board) or the country. Null when it names none.</summary>
    public string? BoardKey(string kind, string? period, string? country)
    {
        var now = time.GetUtcNow();
        switch (kind)
        {
            case "global": return BoardKeys.GlobalKey;
            case "weekly": return BoardKeys.KeyFor(BoardKeys.Weekly, period, "", now);
            case "monthly": return BoardKeys.KeyFor(BoardKeys.Monthly, period, "", now);
            case "country": return string.IsNullOrWhiteSpace(country) || country.Length > ProfileFields.MaxCountry ? null : BoardKeys.CountryKey(country);
            case "daily":
                if (string.IsNullOrEmpty(period)) return DailyBoard.Key(DateOnly.FromDateTime(now.UtcDateTime));
                return DailyBoard.TryDay(period, now, forPost: false, out var day) ? DailyBoard.Key(day) : null;
            default: return null;
        }
    }

    /// <summary>The first <see cref="BoardRows"/> entries of a board in board order, hidden players among them
    /// (marked, without a rank), and how many players the board shows.</summary>
    public Task<(List<ConsoleBoardRow> Rows, long Shown)> BoardAsync(string board) => db.ReadAsync(async c =>
    {
        var rows = await c.QueryAsync<(string, string, string, long, long, long)>(
            @"SELECT e.user_id, p.first_name, p.country, e.level, e.visible, (SELECT COUNT(*) FROM console_holds h WHERE h.user_id = e.user_id)
              FROM board_entries e JOIN profiles p ON p.user_id = e.user_id WHERE e.board = @board ORDER BY e.level DESC, e.seq ASC LIMIT @limit",
            new { board, limit = BoardRows });
        long rank = 0;
        var list = rows.Select(r => new ConsoleBoardRow(r.Item5 == 1 ? ++rank : null, r.Item1, r.Item2, r.Item3, r.Item4, r.Item5 == 1, r.Item6 > 0)).ToList();
        long shown = await c.ExecuteScalarAsync<long?>("SELECT SUM(n) FROM board_levels WHERE board = @board", new { board }) ?? 0;
        return (list, shown);
    });
}
