using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;

namespace Tintara.Shell.UiKit;

/// <summary>
/// Lays a screen out for the window's shape, live: on a portrait or square window its nodes stand where the screen
/// built them; on a wide one (<see cref="Screen.isWide"/>) each node listed here moves to the place its rule gives for
/// half the view's width, so buttons stand beside the content instead of above and below it. It follows every change
/// of the view (a resize, fullscreen) in the frame it happens, and does nothing on the frames between.
/// </summary>
public sealed class WideArrangement : Behaviour
{
    private readonly List<Entry> _entries = new();
    private readonly List<Action<bool>> _switches = new();
    private int _stamp = -1;

    private sealed class Entry
    {
        public Node Node = null!;
        public Func<float, Vector2> Wide = null!;
        public Vector3 Portrait;
        public bool Recorded;
    }

    /// <summary>On a wide window <paramref name="node"/> stands at <paramref name="wide"/>(half the view's width).</summary>
    public WideArrangement Place(Node? node, Func<float, Vector2> wide)
    {
        if (node != null) _entries.Add(new Entry { Node = node, Wide = wide });
        return this;
    }

    /// <summary>Runs <paramref name="apply"/> with true when the window turns wide and false when it turns back.</summary>
    public WideArrangement Switch(Action<bool> apply)
    {
        _switches.Add(apply);
        return this;
    }

    /// <summary>The layout the screen has now: true when laid out for a wide window.</summary>
    public bool isWide { get; private set; }

    protected internal override void Update() => Apply();

    /// <summary>Nothing to do until the view changes (a resize wakes the loop and runs the next frame).</summary>
    protected internal override double SecondsUntilChange => _stamp == Screen.viewStamp ? double.PositiveInfinity : 0;

    /// <summary>Lays the screen out for the view now (also run by the screen right after it is built).</summary>
    public void Apply()
    {
        if (_stamp == Screen.viewStamp) return;
        _stamp = Screen.viewStamp;
        bool wide = Screen.isWide;
        float half = Screen.viewWidth / 2f;
        foreach (var e in _entries)
        {
            if (e.Node.IsDestroyed) continue;
            if (!e.Recorded) { e.Portrait = e.Node.LocalPosition; e.Recorded = true; }
            var p = wide ? new Vector3(e.Wide(half), e.Portrait.Z) : e.Portrait;
            e.Node.LocalPosition = p;
        }
        if (wide != isWide || _switches.Count > 0)
        {
            isWide = wide;
            foreach (var s in _switches)
            {
                try { s(wide); }
                catch (Exception ex) { Log.Exception(ex, "wide layout of " + node.Name); }
            }
        }
    }
}
