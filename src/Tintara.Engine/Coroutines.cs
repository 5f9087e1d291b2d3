using System.Collections;

namespace Tintara.Platform;

/// <summary>Yield this to wait the given game seconds (stops while the time scale is 0).
/// Instances hold no running state, so one instance may be cached and yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield this to wait the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield this to wait until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Yield this to wait while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running frame-loop routine. Yielding it from another routine waits for it to end.</summary>
public sealed class Coroutine
{
    internal enum WaitKind : byte { NextFrame, GameTime, RealTime, Until, While, Child }

    internal IEnumerator? Routine;
    internal Behaviour? Owner;
    internal WaitKind Wait;
    internal double Until;
    internal Func<bool>? Condition;
    internal Coroutine? Child;
    internal bool ChildOwned;    // the child came from yielding an IEnumerator: it stops with this one
    internal int SteppedFrame = -1;

    public bool IsRunning => Routine != null;

    public void Stop()
    {
        Routine = null;
        if (ChildOwned) Child?.Stop();
    }
}

/// <summary>Runs every coroutine of the engine once per frame, after the updates.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine { Routine = routine, Owner = owner };
        if (owner.IsDestroyed || !owner.node.ActiveInHierarchy)
        {
            Log.Error("Coroutine couldn't be started because the object " + owner.node.Name + " is inactive");
            c.Routine = null;
            return c;
        }
        _running.Add(c);
        Step(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Routine = null;
    }

    public void StopAllOf(UI.Node node)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner?.node == node) _running[i].Routine = null;
    }

    public void Clear()
    {
        foreach (var c in _running) c.Routine = null;
        _running.Clear();
    }

    public void Run()
    {
        int n = _running.Count;
        for (int i = 0; i < n && i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.Routine == null) continue;
            if (c.Owner == null || c.Owner.IsDestroyed || !c.Owner.node.ActiveInHierarchy) { c.Routine = null; continue; }
            if (!Ready(c)) continue;
            Step(c);
        }
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var c = _running[r];
            if (c.Routine != null) _running[w++] = c;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>Seconds of real time until a routine next runs: 0 when one waits for the next frame or a
    /// condition (checked every frame), else the shortest timed wait left.</summary>
    public double SecondsUntilDue(float timeScale)
    {
        double next = double.PositiveInfinity;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.Routine == null) continue;
            double left;
            switch (c.Wait)
            {
                case Coroutine.WaitKind.GameTime:
                    if (timeScale <= 0) continue;
                    left = (c.Until - Time.timeAsDouble) / timeScale;
                    break;
                case Coroutine.WaitKind.RealTime:
                    left = c.Until - Time.unscaledTimeAsDouble;
                    break;
                case Coroutine.WaitKind.Child when c.Child is { IsRunning: true }:
                    continue; // the child's own wait counts
                default:
                    return 0;
            }
            if (left <= 0) return 0;
            if (left < next) next = left;
        }
        return next;
    }

    private static bool Ready(Coroutine c)
    {
        if (c.SteppedFrame == Time.frameCount) return false; // one step per frame at most
        switch (c.Wait)
        {
            case Coroutine.WaitKind.NextFrame: return true;
            case Coroutine.WaitKind.GameTime: return Time.timeAsDouble >= c.Until;
            case Coroutine.WaitKind.RealTime: return Time.unscaledTimeAsDouble >= c.Until;
            case Coroutine.WaitKind.Until: return Check(c, true);
            case Coroutine.WaitKind.While: return Check(c, false);
            case Coroutine.WaitKind.Child: return c.Child == null || !c.Child.IsRunning;
            default: return true;
        }
    }

    private static bool Check(Coroutine c, bool wanted)
    {
        try { return c.Condition == null || c.Condition() == wanted; }
        catch (Exception e)
        {
            Log.Exception(e, "coroutine wait condition");
            c.Routine = null;
            return false;
        }
    }

    private void Step(Coroutine c)
    {
        var routine = c.Routine!;
        bool more;
        try { more = routine.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, "coroutine of " + (c.Owner?.GetType().Name ?? "?"));
            more = false;
        }
        if (!more || c.Routine == null) { c.Routine = null; return; }
        c.SteppedFrame = Time.frameCount;
        c.Condition = null;
        c.Child = null;
        c.ChildOwned = false;
        switch (routine.Current)
        {
            case null:
                c.Wait = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                c.Wait = Coroutine.WaitKind.GameTime;
                c.Until = Time.timeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                c.Wait = Coroutine.WaitKind.RealTime;
                c.Until = Time.unscaledTimeAsDouble + r.Seconds;
                break;
            case WaitUntil u:
                c.Wait = Coroutine.WaitKind.Until;
                c.Condition = u.Condition;
                break;
            case WaitWhile ww:
                c.Wait = Coroutine.WaitKind.While;
                c.Condition = ww.Condition;
                break;
            case Coroutine child:
                c.Wait = Coroutine.WaitKind.Child;
                c.Child = child;
                break;
            case IEnumerator nested:
                c.Wait = Coroutine.WaitKind.Child;
                c.Child = Start(c.Owner!, nested);
                c.ChildOwned = true;
                break;
            default:
                c.Wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }
}
