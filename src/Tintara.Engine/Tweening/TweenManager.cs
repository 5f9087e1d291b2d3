/*
 * Runs tweens from creation to recycling. The static entry points and the node extensions call
 * Create, which appends a Tweener to _active, and then fill in its fields. Update walks that list,
 * spends delays, captures start values, and lets Advance write a value or Finish end the tween.
 * Ending or killing only clears Alive; the entry keeps its place until Compact, at the end of
 * Update, returns it to the pool. Callbacks can therefore create or kill tweens while the list is
 * being walked.
 */
using System.Numerics;
using Tintara.Platform.UI;

namespace Tintara.Platform.Tweening;

/// <summary>Runs the engine's tweens once per frame. Tweens come from a pool, so starting and running
/// tweens allocates nothing once the pool is warm.</summary>
internal sealed class TweenManager
{
    private readonly List<Tweener> _active = new(256);
    private readonly Stack<Tweener> _pool = new(256);

    public int ActiveCount
    {
        // Killed tweens stay in the list until the next Compact, so the list's length would count
        // too many.
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].Alive) n++;
            return n;
        }
    }

    public Tweener Create(TweenKind kind, Node? target, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tweener();
        // Wipes the previous use's settings but leaves Version alone, so the new handle is built
        // with the value that Compact last raised.
        t.Clear();
        t.Kind = kind;
        t.Target = target;
        t.Duration = Math.Max(0f, duration);
        t.Alive = true;
        _active.Add(t);
        return t;
    }

    public void Update(float dt, float unscaledDt)
    {
        // The count is taken once, so a tween created by a callback in this pass gets its first
        // step in the next Update.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (!t.Alive) continue;
            // A tween whose node is gone ends without a last write and without OnComplete.
            if (t.Target != null && t.Target.IsDestroyed) { t.Alive = false; continue; }
            float step = t.IgnoreTimeScale ? unscaledDt : dt;
            if (t.DelayElapsed < t.Delay)
            {
                t.DelayElapsed += step;
                if (t.DelayElapsed < t.Delay) continue;
                // Time beyond the delay goes into the animation: with a delay of 0.5, 0.48 already
                // elapsed and a step of 0.05, the tween starts 0.03 s in.
                step = t.DelayElapsed - t.Delay;
            }
            // A throwing getter, setter or OnUpdate ends only its own tween; the others still get
            // their step.
            try
            {
                if (!t.Started) t.CaptureStart();
                Advance(t, step);
            }
            catch (Exception e)
            {
                t.Alive = false;
                Log.Exception(e, "tween");
            }
        }
        Compact();
    }

    /// <summary>Seconds of real time until a tween next changes something: 0 while one runs, the rest of the
    /// shortest delay otherwise (a game-time delay never ends while the time scale is 0).</summary>
    public double SecondsUntilDue(float timeScale)
    {
        double next = double.PositiveInfinity;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Alive) continue;
            // Asks for an immediate frame, because only Update retires the tween.
            if (t.Target != null && t.Target.IsDestroyed) return 0;
            double left = t.Delay - t.DelayElapsed;
            if (left <= 0) return 0;
            double rate = t.IgnoreTimeScale ? 1 : timeScale;
            // Turns game seconds into real ones: 2 s left at a time scale of 0.5 is 4 s. At rate 0
            // the tween is skipped, and if no other is due the result stays infinite.
            if (rate > 0 && left / rate < next) next = left / rate;
        }
        return next;
    }

    private static void Advance(Tweener t, float dt)
    {
        // Covers DelayedCall and avoids dividing by zero below. Loops are ignored here, even
        // endless ones.
        if (t.Duration <= 0f) { Finish(t); return; }
        t.Elapsed += dt;
        // One long frame can span several loops: with duration 0.2 and Elapsed 0.45, two loops are
        // counted and 0.05 remains, giving p = 0.25. Keeping the remainder stops loops from
        // drifting.
        while (t.Elapsed >= t.Duration)
        {
            t.CompletedLoops++;
            if (t.Loops >= 0 && t.CompletedLoops >= t.Loops) { Finish(t); return; }
            t.Elapsed -= t.Duration;
        }
        float p = t.Elapsed / t.Duration;
        // Odd loops of a yoyo run from end to start.
        bool backward = t.LoopType == LoopType.Yoyo && (t.CompletedLoops & 1) == 1;
        t.Apply(backward ? 1f - p : p);
        t.OnUpdate?.Invoke();
    }

    private static void Finish(Tweener t)
    {
        // An endless tween gets here only by a completing kill or a zero duration, and then counts
        // as one play, so it lands on its end value.
        int plays = t.Loops < 0 ? 1 : Math.Max(1, t.Loops);
        // A yoyo with an even number of plays finishes where it began: 2 plays give (2 - 1) & 1 =
        // 1, so progress 0 is applied.
        bool endsAtStart = t.LoopType == LoopType.Yoyo && ((plays - 1) & 1) == 1;
        if (t.Target == null || !t.Target.IsDestroyed) t.Apply(endsAtStart ? 0f : 1f);
        // Cleared before the callback runs, so that inside OnComplete the handle is already
        // inactive and killing this tween again does nothing.
        t.Alive = false;
        var done = t.OnComplete;
        t.OnComplete = null;
        if (done != null)
        {
            try { done(); }
            catch (Exception e) { Log.Exception(e, "tween OnComplete"); }
        }
    }

    public void Kill(Tweener t, bool complete)
    {
        if (!t.Alive) return;
        if (complete && (t.Target == null || !t.Target.IsDestroyed))
        {
            try
            {
                // A tween still in its delay has no start value yet, and a relative end must be
                // resolved before Finish applies it.
                if (!t.Started) t.CaptureStart();
                Finish(t);
            }
            catch (Exception e) { t.Alive = false; Log.Exception(e, "tween"); }
        }
        t.Alive = false;
    }

    /// <summary>Kills every tween whose target node or id is <paramref name="targetOrId"/>.</summary>
    public int Kill(object targetOrId, bool complete)
    {
        int killed = 0;
        // Tweens that an OnComplete starts during this loop lie beyond n and survive. The second
        // bound covers a callback that shortens the list.
        int n = _active.Count;
        for (int i = 0; i < n && i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Alive) continue;
            // Nodes match by reference, ids by Equals, so an equal string or boxed number works as
            // an id.
            if (ReferenceEquals(t.Target, targetOrId) || (t.Id != null && t.Id.Equals(targetOrId)))
            {
                Kill(t, complete);
                killed++;
            }
        }
        return killed;
    }

    public bool IsTweening(object targetOrId)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive && (ReferenceEquals(t.Target, targetOrId) || (t.Id != null && t.Id.Equals(targetOrId)))) return true;
        }
        return false;
    }

    public int KillAll(bool complete)
    {
        int killed = 0;
        int n = _active.Count;
        for (int i = 0; i < n && i < _active.Count; i++)
            if (_active[i].Alive) { Kill(_active[i], complete); killed++; }
        return killed;
    }

    /// <summary>
    /// Slides the live tweens forward in their order and recycles the rest. Raising Version before
    /// pooling is what keeps old handles from matching once the object is reused.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.Alive) { _active[w++] = t; continue; }
            t.Version++;
            t.Clear();
            _pool.Push(t);
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>
    /// Drops everything without calling OnComplete. The objects are not pooled, but their versions
    /// still rise so that handles go stale.
    /// </summary>
    public void Clear()
    {
        foreach (var t in _active) { t.Alive = false; t.Version++; t.Clear(); }
        _active.Clear();
    }
}

/// <summary>Tween entry points that are not tied to a node property.</summary>
public static class Tweens
{
    private static TweenManager M => Engine.Require().Tweens;

    /// <summary>Tweens a value read through <paramref name="getter"/> (when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = M.Create(TweenKind.Float, null, duration);
        t.Getter = getter; t.Setter = setter; t.End = new Vector4(endValue, 0, 0, 0);
        return new Tween(t);
    }

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tween To(Action<float> setter, float from, float to, float duration)
    {
        var t = M.Create(TweenKind.FloatFrom, null, duration);
        // The start is set here because CaptureStart leaves it alone for FloatFrom.
        t.Setter = setter; t.Start = new Vector4(from, 0, 0, 0); t.End = new Vector4(to, 0, 0, 0);
        return new Tween(t);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time).</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        // With zero duration, the first step after the delay goes straight to Finish, which calls
        // the action. Even with 0 seconds it runs in a later Update pass, not inside this call.
        var t = M.Create(TweenKind.Delayed, null, 0f);
        t.Delay = Math.Max(0f, seconds);
        t.OnComplete = action;
        t.IgnoreTimeScale = ignoreTimeScale;
        return new Tween(t);
    }

    /// <summary>
    /// Without a current engine, the members from here on report 0 or false instead of requiring
    /// one.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) => Engine.Current?.Tweens.Kill(targetOrId, complete) ?? 0;
    public static int KillAll(bool complete = false) => Engine.Current?.Tweens.KillAll(complete) ?? 0;
    public static bool IsTweening(object targetOrId) => Engine.Current?.Tweens.IsTweening(targetOrId) ?? false;
    public static int ActiveCount => Engine.Current?.Tweens.ActiveCount ?? 0;
}

/// <summary>The same entry points under the name tween code is usually written against.</summary>
public static class DOTween
{
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => Tweens.To(getter, setter, endValue, duration);
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false) => Tweens.DelayedCall(seconds, action, ignoreTimeScale);
    public static int Kill(object targetOrId, bool complete = false) => Tweens.Kill(targetOrId, complete);
    public static int KillAll(bool complete = false) => Tweens.KillAll(complete);
}
