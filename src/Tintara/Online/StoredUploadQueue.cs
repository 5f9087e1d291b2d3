using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Online;

/// <summary>
/// Uploads still to reach the server, kept in the stored settings under one key (a JSON list), so that what was
/// made offline survives a restart. Its owner sends them one request at a time; <see cref="Wait"/> and
/// <see cref="Finish"/> let callers wait until the queue is empty or a send failed. At most <c>max</c> are kept,
/// the newest; an unreadable list is dropped and logged.
/// </summary>
public sealed class StoredUploadQueue<T> where T : class
{
    private readonly string _key;
    private readonly int _max;
    private readonly string _what;
    private readonly Func<T, bool> _valid;
    private readonly List<Action> _waiting = new();

    public StoredUploadQueue(string key, int max, string what, Func<T, bool> valid)
    {
        _key = key;
        _max = max;
        _what = what;
        _valid = valid;
        EngineStatics.Register(() => { Sending = false; _waiting.Clear(); });
    }

    /// <summary>A request of the owner's is under way.</summary>
    public bool Sending { get; set; }

    public List<T> Pending()
    {
        string text = DataGlobals.prefs.GetString(_key, "");
        if (text.Length == 0) return new List<T>();
        try { return JsonSerializer.Deserialize<List<T>>(text)?.Where(x => x != null && _valid(x)).ToList() ?? new List<T>(); }
        catch (JsonException e)
        {
            Log.Error("Unreadable " + _what + " queue, dropped: " + e.Message);
            return new List<T>();
        }
    }

    public void Store(List<T> queue)
    {
        if (queue.Count > _max) queue.RemoveRange(0, queue.Count - _max);
        DataGlobals.prefs.SetString(_key, JsonSerializer.Serialize(queue));
        DataGlobals.prefs.Save();
    }

    /// <summary>Adds <paramref name="done"/> to the callers waiting for the queue; true when no send is under way, so
    /// the owner should start one.</summary>
    public bool Wait(Action? done)
    {
        if (done != null) _waiting.Add(done);
        return !Sending;
    }

    /// <summary>The queue is empty or a send failed: every caller waiting hears it, once.</summary>
    public void Finish()
    {
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var a in waiting)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "after the " + _what + " uploads"); }
        }
    }
}
