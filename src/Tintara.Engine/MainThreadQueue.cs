using System.Collections.Concurrent;

namespace Tintara.Platform;

/// <summary>
/// Hands work from other threads (HTTP replies, device callbacks) to the main thread.
/// The frame loop drains it once per frame; everything queued runs there, in order.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        Wake?.Invoke();
    }

    /// <summary>Set by a host that sleeps between frames: called (on the posting thread) after each post, so the
    /// host wakes and runs the job on its next frame.</summary>
    public Action? Wake { get; set; }

    public int Pending => _queue.Count;

    /// <summary>Runs everything queued so far. An action that throws is logged; the rest still run.</summary>
    public void Drain()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "main-thread callback"); }
        }
    }
}
