namespace Tintara.Platform.Tweening;

/// <summary>
/// A handle on a running tween, in the fluent style: <c>node.DOLocalMoveY(70, 0.1f).SetEase(Ease.OutQuad).OnComplete(...)</c>.
/// Tweens are pooled: once a tween has ended or was killed its handle goes stale and every call on it is a
/// harmless no-op (<see cref="IsActive"/> is false), even after its slot was reused by another tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly Tweener? _t;
    private readonly int _version;

    internal Tween(Tweener t) { _t = t; _version = t.Version; }

    private Tweener? Live => _t != null && _t.Version == _version && _t.Alive ? _t : null;

    public bool IsActive() => Live != null;
    /// <summary>True while the tween is running (started and not in its delay).</summary>
    public bool IsPlaying() => Live is { Started: true };

    public Tween SetEase(Ease ease) { if (Live is { } t) t.Ease = ease; return this; }
    /// <summary>With <see cref="Ease.OutBack"/>: the overshoot; with <see cref="Ease.OutElastic"/>: the amplitude.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Live is { } t) { t.Ease = ease; t.Overshoot = overshoot; }
        return this;
    }
    /// <summary>With <see cref="Ease.OutElastic"/>: amplitude (overshoot) and period in seconds.</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Live is { } t) { t.Ease = ease; t.Overshoot = amplitude; t.Period = period; }
        return this;
    }
    public Tween SetDelay(float seconds) { if (Live is { } t) t.Delay = Math.Max(0, seconds); return this; }
    /// <summary>Number of plays (-1 = endless), restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } t) { t.Loops = loops == 0 ? 1 : loops; t.LoopType = type; }
        return this;
    }
    /// <summary>true: the tween runs on real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { if (Live is { } t) t.IgnoreTimeScale = ignoreTimeScale; return this; }
    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { if (Live is { } t) t.Relative = relative; return this; }
    public Tween SetId(object id) { if (Live is { } t) t.Id = id; return this; }
    /// <summary>Ties a generic tween to a node: killing by that node kills it, and it stops when the node is destroyed.</summary>
    public Tween SetTarget(UI.Node node) { if (Live is { } t && t.Target == null) t.Target = node; return this; }
    public Tween OnComplete(Action? action) { if (Live is { } t) t.OnComplete = action; return this; }
    public Tween OnUpdate(Action? action) { if (Live is { } t) t.OnUpdate = action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and calls OnComplete.</summary>
    public void Kill(bool complete = false) { if (Live is { } t) Engine.Current?.Tweens.Kill(t, complete); }
    public void Complete() => Kill(true);

    internal void ConfigurePunch(int vibrato, float elasticity)
    {
        if (Live is { } t) { t.Vibrato = vibrato; t.Elasticity = elasticity; }
    }

    public bool Equals(Tween other) => _t == other._t && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(_t, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
