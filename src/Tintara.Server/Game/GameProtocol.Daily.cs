using System.Globalization;
using System.Text;
using System.Text.Json;
using Dapper;
using Tintara.Server.Boards;
using Tintara.Server.Daily;
using Tintara.Server.Checking;
using Tintara.Server.Storage;

namespace Tintara.Server.Game;

/// <summary>The daily challenge's board: posting a result (the player key required), the board of a date and the
/// player's own row on it.</summary>
public sealed partial class GameProtocol
{
    public const string SaveDailyResultOp = "SaveDailyResult", GetDailyBoardOp = "GetDailyBoard", GetOwnDailyBoardOp = "GetOwnDailyBoard";

    private DateOnly ReadDay(JsonElement p, bool forPost)
    {
        string? text = p.TryGetProperty("day", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
        if (text == null) throw Bad("day is missing or not text");
        if (!DailyBoard.TryDay(text, time.GetUtcNow(), forPost, out var day)) throw Bad(forPost ? "the day's board does not take results" : "day is not a date of a board");
        return day;
    }

    private static int ReadInt(JsonElement p, string name, int min, int max)
    {
        if (!p.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw Bad(name + " is missing or not a whole number");
        if (n < min || n > max) throw Bad(name + " is out of range");
        return n;
    }

    /// <summary>{"day":"yyyy-MM-dd","pours":n,"seconds":n,"steps":[…]}: the player's result of that day's challenge.
    /// The server makes the day's board from the date with the game's own generator and replays the steps; what
    /// ranks is the replayed number of pours (every pour started counts, as in the game) and the posted seconds, but
    /// never fewer than the replayed pours take to animate. A result without steps that solve the board is refused.
    /// A worse result than the one on the board changes nothing; answers the player's row.</summary>
    private async Task<string> SaveDailyResult(Call call)
    {
        string userId = call.RequireUser();
        var p = call.PayloadObject();
        var day = ReadDay(p, forPost: true);
        ReadInt(p, "pours", 1, DailyBoard.MaxPours);
        int seconds = ReadInt(p, "seconds", 0, int.MaxValue);
        var steps = Solution.Read(p.TryGetProperty("steps", out var st) ? st : default, out string? why) ?? throw Bad("the result has no solution: " + why);
        var replay = Solution.Replay(dailyBoards.Board(day), steps);
        if (!replay.Solved) throw Bad("the solution does not solve the day's board: " + replay.Why);
        if (replay.Pours > DailyBoard.MaxPours) throw Bad("pours is out of range");
        int pours = replay.Pours;
        seconds = Math.Max(seconds, (int)Math.Ceiling(replay.AnimationSeconds));
        string board = DailyBoard.Key(day);
        string dayText = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        long now = NowMs;
        await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey);
            // the player's row is held to the end, as every board write does
            long? hidden = c.QuerySingleOrDefault<long?>("SELECT hidden FROM profiles WHERE user_id = @userId" + ForUpdate, new { userId }, tx);
            if (hidden == null) throw Forbidden("the player has no profile on this server");
            var changes = new BoardStore.Changes();
            if (BoardStore.Raise(c, tx, changes, board, userId, DailyBoard.Score(pours, seconds), hidden.Value == 0))
                Sql.Execute(c, tx, @"INSERT INTO daily_results (user_id, day, pours, seconds, verified_at) VALUES (@userId, @day, @pours, @seconds, @now)
                    ON CONFLICT (user_id, day) DO UPDATE SET pours = excluded.pours, seconds = excluded.seconds, verified_at = excluded.verified_at",
                    ("userId", userId), ("day", dayText), ("pours", (long)pours), ("seconds", (long)Math.Min(seconds, DailyBoard.MaxSeconds)), ("now", now));
            BoardStore.Apply(c, tx, changes);
            return 0;
        }));
        var own = await db.ReadAsync(c => BoardStore.OwnAsync(c, board, userId));
        return WriteDailyRows(own == null ? new List<BoardRow>() : new List<BoardRow> { own });
    }

    /// <summary>{"day":"yyyy-MM-dd"}: the first <see cref="BoardSize"/> rows of that day's board, or the player's own row.</summary>
    private async Task<string> DailyBoardRows(Call call, bool own)
    {
        string userId = call.RequireUser();
        var day = ReadDay(call.PayloadObject(), forPost: false);
        string board = DailyBoard.Key(day);
        List<BoardRow> rows;
        if (own)
        {
            var row = await db.ReadAsync(c => BoardStore.OwnAsync(c, board, userId));
            rows = row == null ? new List<BoardRow>() : new List<BoardRow> { row };
        }
        else rows = await db.ReadAsync(c => BoardStore.TopAsync(c, board, BoardSize));
        return WriteDailyRows(rows);
    }

    /// <summary>Rows as the other boards write them, with "score" the pours, and "pours" and "seconds".</summary>
    private static string WriteDailyRows(List<BoardRow> rows)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartArray();
            foreach (var r in rows)
            {
                var (pours, seconds) = DailyBoard.Result(r.Level);
                w.WriteStartObject();
                w.WriteString("userId", r.UserId);
                w.WriteString("firstName", r.FirstName);
                if (r.AccountId == null) w.WriteNull("facebookId"); else w.WriteString("facebookId", r.AccountId);
                w.WriteString("score", pours.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("pours", pours);
                w.WriteNumber("seconds", seconds);
                w.WriteNumber("rank", r.Rank);
                w.WriteString("country", r.Country);
                w.WriteBoolean("checked", r.Checked);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
