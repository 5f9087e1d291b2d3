using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Online;

/// <summary>One solved level waiting to reach the server: its number and its steps (a JSON array, see <c>SolutionLog</c>).</summary>
public sealed record LevelSolution(int level, string steps);

/// <summary>
/// The solved levels still to reach the server, kept in the stored settings (key <see cref="QueueKey"/>, a JSON list) so
/// that a level solved offline survives a restart. The server puts a player on the level boards only with the levels
/// whose solutions it has replayed, so every solved level is queued here. <see cref="Flush"/> sends them oldest first,
/// up to <see cref="BatchSize"/> a request: an answered batch leaves the queue (a solution the server cannot replay is
/// dropped there, and logged); without a network or a server the queue waits for the next try (after every solved
/// level and before every board is read). At most <see cref="MaxQueued"/> are kept, the newest.
/// </summary>
public static class LevelSolutionUploads
{
    public const string QueueKey = "LevelSolutionQueue";
    public const int MaxQueued = 500;
    public const int BatchSize = 20;

    private static bool s_sending;
    private static readonly List<Action> s_waiting = new();

    static LevelSolutionUploads() => EngineStatics.Register(() => { s_sending = false; s_waiting.Clear(); });

    public static List<LevelSolution> Pending()
    {
        string text = DataGlobals.prefs.GetString(QueueKey, "");
        if (text.Length == 0) return new List<LevelSolution>();
        try { return JsonSerializer.Deserialize<List<LevelSolution>>(text)?.Where(s => s?.steps != null).ToList() ?? new List<LevelSolution>(); }
        catch (JsonException e)
        {
            Log.Error("Unreadable level solution queue, dropped: " + e.Message);
            return new List<LevelSolution>();
        }
    }

    private static void Store(List<LevelSolution> queue)
    {
        if (queue.Count > MaxQueued) queue.RemoveRange(0, queue.Count - MaxQueued);
        DataGlobals.prefs.SetString(QueueKey, JsonSerializer.Serialize(queue));
        DataGlobals.prefs.Save();
    }

    public static void Enqueue(LevelSolution solution)
    {
        var queue = Pending();
        queue.RemoveAll(s => s.level == solution.level);
        queue.Add(solution);
        Store(queue);
    }

    /// <summary>Sends the queued solutions; <paramref name="done"/> runs when the queue is empty or a send failed
    /// (at once when there is nothing to send).</summary>
    public static void Flush(Action? done = null)
    {
        if (done != null) s_waiting.Add(done);
        if (s_sending) return;
        SendNext();
    }

    private static void SendNext()
    {
        var queue = Pending();
        if (queue.Count == 0 || DataGlobals.userProfile == null) { Finish(); return; }
        var batch = queue.Take(BatchSize).ToList();
        s_sending = true;
        QuabHttpRequest.Send((status, _) =>
        {
            s_sending = false;
            if (status != Constants.Success) { Finish(); return; } // offline: the solutions wait
            var now = Pending();
            now.RemoveAll(s => batch.Contains(s));
            Store(now);
            SendNext();
        }, RequestCodes.SaveLevelSolutions, RequestPayloads.LevelSolutions(batch.Select(s => (s.level, s.steps))));
    }

    private static void Finish()
    {
        if (s_waiting.Count == 0) return;
        var waiting = s_waiting.ToArray();
        s_waiting.Clear();
        foreach (var a in waiting)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "after the level solution uploads"); }
        }
    }
}
