using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Shell;

namespace Tintara.Puzzle.Challenge;

/// <summary>
/// The daily results still to reach the server, kept in the stored settings (key <see cref="QueueKey"/>, a JSON
/// list) so that a result made offline survives a restart. <see cref="Flush"/> sends them one at a time, oldest
/// first: a sent result leaves the queue; without a network or a server it stays for the next try (on every scene
/// load and after every solved challenge); a result the server refuses (a date whose board no longer takes
/// results) is dropped and logged. At most <see cref="MaxQueued"/> results are kept, the newest.
/// </summary>
public static class DailyUploads
{
    public const string QueueKey = "DailyResultQueue";
    public const int MaxQueued = 60;

    private static readonly StoredUploadQueue<DailyResult> s_queue = new(QueueKey, MaxQueued, "daily result", r => r.day != null);

    public static List<DailyResult> Pending() => s_queue.Pending();

    public static void Enqueue(DailyResult result)
    {
        var queue = Pending();
        queue.Add(result);
        s_queue.Store(queue);
    }

    /// <summary>Sends the queued results; <paramref name="done"/> runs when the queue is empty or a send failed
    /// (at once when there is nothing to send).</summary>
    public static void Flush(Action? done = null)
    {
        if (s_queue.Wait(done)) SendNext();
    }

    private static void SendNext()
    {
        var queue = Pending();
        if (queue.Count == 0 || DataGlobals.userProfile == null) { s_queue.Finish(); return; }
        var next = queue[0];
        s_queue.Sending = true;
        QuabHttpRequest.Send((status, result) =>
        {
            s_queue.Sending = false;
            if (status != Constants.Success) { s_queue.Finish(); return; } // offline: the result waits
            if (result == null) Log.Error("The server refused the daily result of " + next.day + "; it is dropped");
            var now = Pending();
            int i = now.FindIndex(r => r == next);
            if (i >= 0) { now.RemoveAt(i); s_queue.Store(now); }
            SendNext();
        }, RequestCodes.SaveDailyResult, RequestPayloads.DailyResult(next.day, next.pours, next.seconds, next.steps));
    }
}
