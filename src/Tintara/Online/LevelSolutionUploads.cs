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

    private static readonly StoredUploadQueue<LevelSolution> s_queue = new(QueueKey, MaxQueued, "level solution", s => s.steps != null);

    public static List<LevelSolution> Pending() => s_queue.Pending();

    public static void Enqueue(LevelSolution solution)
    {
        var queue = Pending();
        queue.RemoveAll(s => s.level == solution.level);
        queue.Add(solution);
        s_queue.Store(queue);
    }

    /// <summary>Sends the queued solutions; <paramref name="done"/> runs when the queue is empty or a send failed
    /// (at once when there is nothing to send).</summary>
    public static void Flush(Action? done = null)
    {
        if (s_queue.Wait(done)) SendNext();
    }

    private static void SendNext()
    {
        var queue = Pending();
        if (queue.Count == 0 || DataGlobals.userProfile == null) { s_queue.Finish(); return; }
        var batch = queue.Take(BatchSize).ToList();
        s_queue.Sending = true;
        QuabHttpRequest.Send((status, _) =>
        {
            s_queue.Sending = false;
            if (status != Constants.Success) { s_queue.Finish(); return; } // offline: the solutions wait
            var now = Pending();
            now.RemoveAll(s => batch.Contains(s));
            s_queue.Store(now);
            SendNext();
        }, RequestCodes.SaveLevelSolutions, RequestPayloads.LevelSolutions(batch.Select(s => (s.level, s.steps))));
    }
}
