using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tintara.Server.Boards;
using Tintara.Server.Checking;
using Tintara.Server.Storage;

namespace Tintara.Server.Game;

/// <summary>Level solutions: the board score is the highest level up to which the server has replayed a solution of
/// every level, so a profile that only claims a level raises nothing.</summary>
public sealed partial class GameProtocol
{
    /// <summary>Solutions taken in one request (the game sends what it queued while offline, oldest first).</summary>
    public const int MaxSolutionsPerPost = 50;

    private readonly record struct Checked(long Level, ReplayResult Result, int Steps);

    /// <summary>
    /// {"solutions":[{"level":n,"steps":[…]},…]}: each solution is replayed on the shipped level's board; a level
    /// counts once its solution solves it, and the board score rises to the highest level with every level below it
    /// solved too (so a solution may come before the one of the level before it). Answers
    /// {"checkedLevel":n,"results":[{"level":n,"status":100 or -100,"reason":…}]}.
    /// </summary>
    private async Task<string> SaveLevelSolutions(Call call)
    {
        string userId = call.RequireUser();
        var p = call.PayloadObject();
        if (!p.TryGetProperty("solutions", out var list) || list.ValueKind != JsonValueKind.Array) throw Bad("solutions is missing or not an array");
        if (list.GetArrayLength() is 0 or > MaxSolutionsPerPost) throw Bad("solutions holds none or too many");
        var results = new List<Checked>();
        foreach (var s in list.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("level", out var lv) || lv.ValueKind != JsonValueKind.Number || !lv.TryGetInt64(out long level))
                throw Bad("a solution without a level number");
            var board = levels.Board(level);
            if (board == null) { results.Add(new Checked(level, ReplayResult.Refused("the game ships no such level"), 0)); continue; }
            var steps = Solution.Read(s.TryGetProperty("steps", out var st) ? st : default, out string? why);
            results.Add(steps == null ? new Checked(level, ReplayResult.Refused(why!), 0) : new Checked(level, Solution.Replay(board, steps), steps.Length));
        }
        long now = NowMs;
        var nowUtc = time.GetUtcNow();
        long checkedLevel = await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey);
            var row = Sql.Row(c, tx, "SELECT checked_level, hidden, country FROM profiles WHERE user_id = @userId" + ForUpdate,
                r => (Checked: r.GetInt64(0), Hidden: r.GetInt64(1), Country: r.GetString(2)), ("userId", userId));
            if (row.Country == null) throw Forbidden("the player has no profile on this server");
            foreach (var r in results)
                if (r.Result.Solved && r.Level > row.Checked)
                    Sql.Execute(c, tx, @"INSERT INTO level_results (user_id, level, steps, pours, powerups, verified_at) VALUES (@userId, @level, @steps, @pours, @powerups, @now)
                        ON CONFLICT (user_id, level) DO NOTHING", ("userId", userId), ("level", r.Level), ("steps", (long)r.Steps), ("pours", (long)r.Result.Pours),
                        ("powerups", (long)r.Result.PowerUps), ("now", now));
            long level = row.Checked;
            while (Sql.Long(c, tx, "SELECT COUNT(*) FROM level_results WHERE user_id = @userId AND level = @level", 0, ("userId", userId), ("level", level + 1)) > 0) level++;
            CheckedProgress.RaiseTo(c, tx, userId, level, nowUtc);
            return level;
        }));
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("checkedLevel", checkedLevel);
            w.WriteStartArray("results");
            foreach (var r in results)
            {
                w.WriteStartObject();
                w.WriteNumber("level", r.Level);
                w.WriteNumber("status", r.Result.Solved ? Ok : -100);
                w.WriteString("reason", r.Result.Why ?? "");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        foreach (var r in results)
            if (!r.Result.Solved) refusals.Count(call.Http, "a level solution that does not solve its level");
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
