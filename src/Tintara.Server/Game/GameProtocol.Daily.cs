using System.Globalization;
using System.Text;
using System.Text.Json;
using Dapper;
using Tintara.Server.Boards;
using Tintara.Server.Daily;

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

    /// <summary>{"day":"yyyy-MM-dd","pours":n,"seconds":n}: the player's result of that day's challenge. A worse
    /// result than the one on the board changes nothing; answers the player's row.</summary>
    private async Task<string> SaveDailyResult(Call call)
    {
        string userId = call.RequireUser();
        var p = call.PayloadObject();
        var day = ReadDay(p, forPost: true);
        int pours = ReadInt(p, "pours", 1, DailyBoard.MaxPours);
        int seconds = ReadInt(p, "seconds", 0, int.MaxValue);
        string board = DailyBoard.Key(day);
        await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey);
            // the player's row is held to the end, as every board write does
            long? hidden = c.QuerySingleOrDefault<long?>("SELECT hidden FROM profiles WHERE user_id = @userId" + ForUpdate, new { userId }, tx);
            if (hidden == null) throw Forbidden("the player has no profile on this server");
            var changes = new BoardStore.Changes();
            BoardStore.Raise(c, tx, changes, board, userId, DailyBoard.Score(pours, seconds), hidden.Value == 0);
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
        if (!own) return await boards.TopAsync(board, BoardSize, form: 1, WriteDailyRows);
        var row = await db.ReadAsync(c => BoardStore.OwnAsync(c, board, userId));
        return WriteDailyRows(row == null ? new List<BoardRow>() : new List<BoardRow> { row });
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
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
