using Tintara.Platform.Tweening;
using Tintara.Puzzle.Layout;
using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The board's tube views, one slot per pool tube. A view is made the first time its tube needs one and is kept
/// for the rest of the board's life (the pool only grows), so a new level or an extra tube makes no new views.
/// </summary>
public sealed class TubeViewPool
{
    private readonly List<TubeView?> _views = new(LevelParser.MaxTubes);
    private readonly Func<int, TubeView> _make;

    /// <param name="make">makes the view of pool tube n (called once per slot)</param>
    public TubeViewPool(Func<int, TubeView> make) => _make = make;

    /// <summary>Number of slots so far (slots without a view yet included).</summary>
    public int Count => _views.Count;

    /// <summary>The view in slot <paramref name="poolIndex"/>, or null when none was made yet.</summary>
    public TubeView? this[int poolIndex] => _views[poolIndex];

    /// <summary>Walks the slots without allocating.</summary>
    public List<TubeView?>.Enumerator GetEnumerator() => _views.GetEnumerator();

    /// <summary>The view of pool tube <paramref name="poolIndex"/>, made the first time it is asked for.</summary>
    public TubeView Get(int poolIndex)
    {
        while (_views.Count <= poolIndex) _views.Add(null);
        return _views[poolIndex] ??= _make(poolIndex);
    }

    /// <summary>The view of pool tube <paramref name="poolIndex"/> if it was made; null otherwise or out of range.</summary>
    public TubeView? Find(int poolIndex) => poolIndex >= 0 && poolIndex < _views.Count ? _views[poolIndex] : null;

    /// <summary>Number of views made so far.</summary>
    public int MadeCount
    {
        get
        {
            int n = 0;
            foreach (var v in _views) if (v != null) n++;
            return n;
        }
    }

    /// <summary>Stops whatever a view was doing: lift, wobble, tweens, growth, tilt, stream and confetti.</summary>
    public static void Reset(TubeView v)
    {
        v.lift.Kill();
        v.wobble.Kill();
        v.DOKill();
        v.cancelGrowth();
        v.LocalEulerAngles = System.Numerics.Vector3.Zero;
        v.streamColorId = Liquid.Free;
        v.pouringOut = false;
        v.confetti.Stop();
    }

    /// <summary>Resets every made view and moves it off the board.</summary>
    public void ParkAll()
    {
        foreach (var v in _views)
        {
            if (v == null) continue;
            Reset(v);
            v.LocalPosition = BoardLayout.ParkPosition;
        }
    }
}
