using System.Text.Json;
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

    private static bool s_sending;
    private static readonly List<Action> s_waiting = new();

    static DailyUploads() => EngineStatics.Register(() => { s_sending = false; s_waiting.Clear(); });

    public static List<DailyResult> Pending()
    {
        string text = Globals.prefs.GetString(QueueKey, "");
        if (text.Length == 0) return new List<DailyResult>();
        try { return JsonSerializer.Deserialize<List<DailyResult>>(text)?.Where(r => r?.day != null).ToList() ?? new List<DailyResult>(); }
        catch (JsonException e)
        {
            Log.Error("Unreadable daily result queue, dropped: " + e.Message);
            return new List<DailyResult>();
        }
    }

    private static void Store(List<DailyResult> queue)
    {
        if (queue.Count > MaxQueued) queue.RemoveRange(0, queue.Count - MaxQueued);
        Globals.prefs.SetString(QueueKey, JsonSerializer.Serialize(queue));
        Globals.prefs.Save();
    }

    public static void Enqueue(DailyResult result)
    {
        var queue = Pending();
        queue.Add(result);
        Store(queue);
    }

    /// <summary>Sends the queued results; <paramref name="done"/> runs when the queue is empty or a send failed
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
        var next = queue[0];
        s_sending = true;
        QuabHttpRequest.Send((status, result) =>
        {
            s_sending = false;
            if (status != Constants.Success) { Finish(); return; } // offline: the result waits
            if (result == null) Log.Error("The server refused the daily result of " + next.day + "; it is dropped");
            var now = Pending();
            int i = now.FindIndex(r => r == next);
            if (i >= 0) { now.RemoveAt(i); Store(now); }
            SendNext();
        }, RequestCodes.SaveDailyResult, RequestPayloads.DailyResult(next.day, next.pours, next.seconds, next.steps));
    }

    private static void Finish()
    {
        if (s_waiting.Count == 0) return;
        var waiting = s_waiting.ToArray();
        s_waiting.Clear();
        foreach (var a in waiting)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "after the daily uploads"); }
        }
    }
}
