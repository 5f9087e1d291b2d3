using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;

namespace Tintara.Shell.UiKit;

/// <summary>A screen that moves through its own list with Up and Down (the shop's rows, the theme list): the focus ring
/// leaves those two keys to it.</summary>
public interface IOwnsArrowKeys { }

/// <summary>
/// The keyboard (and gamepad) focus of every screen and dialog, one way everywhere. Tab / Shift+Tab and the arrows move
/// a ring over the buttons of the layer on top — the overlay on top of the stack, or the scene's own screen while the
/// stack is empty — in reading order (rows from the top, left to right in a row), starting on the first; Enter or Space
/// presses the ringed button, the way a mouse click at its centre would; a button in a list is scrolled into view.
/// Keys act on the top layer alone: while an overlay is open the board behind it hears none of them. On the game
/// screen the arrows, Enter and Space stay with the board's own ring until Tab brings the ring onto the buttons.
/// Escape on the home screen asks whether to quit. One per scene, made with the scene's screen stack.
/// </summary>
public sealed class FocusNavigator : Behaviour
{
    /// <summary>Rows in reading order: buttons whose middles are closer than this in height share a row.</summary>
    public const float RowTolerance = 60f;

    public const string QuitTitle = "QUIT";
    public const string QuitMessage = "Leave Tintara?";

    public static FocusNavigator? instance { get; private set; }

    static FocusNavigator() => EngineStatics.Register(() => { instance = null; sceneKeepsArrows = null; });

    private readonly List<ButtonNode> _buttons = new(64);
    private readonly List<InputRegistration> _keys = new(12);
    private readonly Func<bool> _next, _previous, _up, _down, _left, _right, _press, _back;
    private Ring _ring = null!;
    private Node? _layer;
    private bool _layerKnown;
    private Node? _registeredFor;
    private int _pushes, _registeredPushes = -1;

    /// <summary>True on the scene where Escape with nothing open asks whether to quit (the home screen).</summary>
    public bool asksToQuit;

    /// <summary>The ringed button, or null while the ring is hidden.</summary>
    public ButtonNode? current { get; private set; }

    public FocusNavigator()
    {
        _next = () => Step(+1);
        _previous = () => Step(-1);
        _up = () => Vertical(+1);
        _down = () => Vertical(-1);
        _left = () => Horizontal(-1);
        _right = () => Horizontal(+1);
        _press = Press;
        _back = Back;
    }

    /// <summary>Makes the scene's navigator (called with the scene's screen stack).</summary>
    public static FocusNavigator Attach()
    {
        var n = new Node("FocusNavigator");
        return n.AddComponent<FocusNavigator>();
    }

    protected override void Awake()
    {
        instance = this;
        _ring = new Ring(node);
        _ring.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        Unregister();
    }

    /// <summary>The ringed button when it belongs to <paramref name="layer"/> (Enter presses it instead of the default).</summary>
    public static ButtonNode? focusedIn(Node? layer)
    {
        var n = instance;
        n?.SyncLayer();
        if (n?.current == null || layer == null || !n.current.ActiveInHierarchy) return null;
        for (var p = n.current.Parent; p != null; p = p.Parent)
            if (p == layer) return n.current;
        return null;
    }

    private static Node? TopLayer() => ScreensManager.instance?.topScreen;

    /// <summary>The ring follows what other changes do (a screen opened or closed, a button moved), in the frames
    /// those changes bring: it asks for none of its own.</summary>
    protected internal override double SecondsUntilChange => double.PositiveInfinity;

    protected internal override void LateUpdate()
    {
        SyncLayer();
        // the newest registrations are heard first: a screen opened registers its keys, then the ring registers again
        if (_keys.Count == 0 || _registeredFor != _layer || _registeredPushes != _pushes) Register();
        if (current != null) Follow();
    }

    /// <summary>Another layer on top (a screen opened or closed): the ring starts again on its first button at the next key.</summary>
    private void SyncLayer()
    {
        var layer = TopLayer();
        int pushes = ScreensManager.instance?.pushCount ?? 0;
        if (_layerKnown && layer == _layer && pushes == _pushes) return;
        _layer = layer;
        _pushes = pushes;
        _layerKnown = true;
        Hide();
    }

    private void Register()
    {
        Unregister();
        _registeredFor = _layer;
        _registeredPushes = _pushes;
        _keys.Add(GameInput.RegisterKeyHandler(Key.Tab, KeyModifiers.None, _next, node));
        _keys.Add(GameInput.RegisterKeyHandler(Key.Tab, KeyModifiers.Shift, _previous, node));
        _keys.Add(GameInput.RegisterKeyHandler(Key.Up, KeyModifiers.None, _up, node));
        _keys.Add(GameInput.RegisterKeyHandler(Key.Down, KeyModifiers.None, _down, node));
        _keys.Add(GameInput.RegisterKeyHandler(Key.Left, KeyModifiers.None, _left, node));
        _keys.Add(GameInput.RegisterKeyHandler(Key.Right, KeyModifiers.None, _right, node));
        _keys.Add(GameInput.RegisterKeyHandler(Key.Enter, KeyModifiers.None, _press, node));
        _keys.Add(GameInput.RegisterKeyHandler(Key.Space, KeyModifiers.None, _press, node));
        _keys.Add(GameInput.PushBackHandler(_back, node));
    }

    private void Unregister()
    {
        foreach (var k in _keys) k.Dispose();
        _keys.Clear();
    }

    private void Hide()
    {
        current = null;
        _ring.SetActive(false);
    }

    // ----- keys -----

    /// <summary>The scene's own screen on top, with a board that keeps the arrows, Enter and Space for its tubes.</summary>
    private bool BoardHasKeys => _layer == null && sceneKeepsArrows?.Invoke() == true;

    /// <summary>Set by a scene whose own screen keeps the arrows, Enter and Space (the board and its ring of tubes).</summary>
    public static Func<bool>? sceneKeepsArrows;

    private bool OwnArrows => _layer?.GetComponent<IOwnsArrowKeys>() != null;

    private bool Step(int step)
    {
        SyncLayer();
        Collect();
        if (_buttons.Count == 0) return false;
        int i = current == null ? -1 : _buttons.IndexOf(current);
        if (i < 0) Show(_buttons[step > 0 ? 0 : _buttons.Count - 1]);
        else Show(_buttons[((i + step) % _buttons.Count + _buttons.Count) % _buttons.Count]);
        return true;
    }

    private bool Horizontal(int step)
    {
        SyncLayer();
        if (BoardHasKeys) { Hide(); return false; }
        return Step(step);
    }

    private bool Vertical(int up)
    {
        SyncLayer();
        if (BoardHasKeys) { Hide(); return false; }
        if (OwnArrows) return false;
        Collect();
        if (_buttons.Count == 0) return false;
        if (current == null || _buttons.IndexOf(current) < 0) { Show(_buttons[up > 0 ? _buttons.Count - 1 : 0]); return true; }
        // the nearest button in the row above (or below), else the previous (or next) one in reading order
        var here = Resting(current);
        ButtonNode? best = null;
        float bestDy = float.MaxValue, bestDx = float.MaxValue;
        foreach (var b in _buttons)
        {
            var p = Resting(b);
            float dy = (p.Y - here.Y) * up;
            if (dy <= RowTolerance) continue;
            float dx = MathF.Abs(p.X - here.X);
            if (dy < bestDy - RowTolerance || (MathF.Abs(dy - bestDy) <= RowTolerance && dx < bestDx)) { best = b; bestDy = dy; bestDx = dx; }
        }
        if (best != null) { Show(best); return true; }
        return Step(-up);
    }

    private bool Press()
    {
        SyncLayer();
        var b = current;
        if (b == null || !b.ActiveInHierarchy || !b.Interactable) return false; // the default button, or the board's ring
        // the ringed button itself, not whatever a click at its place would reach: something passing over it (a notice,
        // a screen sliding away) does not take the press; a button that left the view drops the ring
        if (_layer == null && !InView(b)) { Hide(); return false; }
        Engine.Current?.Tap(b);
        return true;
    }

    private bool Back()
    {
        SyncLayer();
        if (_layer != null || !asksToQuit) return false;
        var screens = ScreensManager.instance;
        if (screens == null) return false;
        screens.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData(
            QuitTitle, QuitMessage, new[] { "Quit", "Stay" }, new[] { ButtonColor.Red, ButtonColor.Green },
            new Action?[] { Application.Quit, null }));
        return true;
    }

    // ----- the buttons of the layer -----

    private void Collect()
    {
        _buttons.Clear();
        var root = _layer ?? Engine.Current?.Root;
        if (root != null && root.ActiveInHierarchy) Gather(root);
        // a stable sort: buttons the layout has not placed yet keep the order they were built in
        for (int i = 1; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            int j = i - 1;
            while (j >= 0 && ReadingOrder(_buttons[j], b) > 0) { _buttons[j + 1] = _buttons[j]; j--; }
            _buttons[j + 1] = b;
        }
    }

    private void Gather(Node n)
    {
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (!c.ActiveSelf || c.IsDestroyed || c == node) continue;
            // on an overlay every shown button counts (it may still be scaling in); on the scene's own screen only those a
            // click could reach (not under a mask or an off-screen panel)
            if (c is ButtonNode b && b.Interactable && b.Size.X > 0f && b.Size.Y > 0f && (_layer != null || InList(b) || Reachable(b))) _buttons.Add(b);
            Gather(c);
        }
    }

    /// <summary>A screen's back or close button: last in the order (Escape does its work; the ring starts on the content).</summary>
    private static bool Leaves(ButtonNode b) =>
        b.Name.Contains("Back", StringComparison.OrdinalIgnoreCase) || b.Name.Contains("Close", StringComparison.OrdinalIgnoreCase);

    private static readonly Comparison<ButtonNode> ReadingOrder = (a, b) =>
    {
        bool la = Leaves(a), lb = Leaves(b);
        if (la != lb) return la ? 1 : -1;
        var pa = Resting(a);
        var pb = Resting(b);
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };

    /// <summary>Where a button stands in its layer at rest: its positions added up to the layer, so a dialog still scaling in
    /// (or a list scrolled) keeps the order it has on screen when it stands.</summary>
    private static Vector2 Resting(Node n)
    {
        var layer = instance?._layer;
        var p = Vector2.Zero;
        for (var x = n; x != null && x != layer && x.Parent != null; x = x.Parent) p += new Vector2(x.LocalPosition.X, x.LocalPosition.Y);
        return p;
    }

    private static Vector2 Centre(Node n)
    {
        var (minX, minY, maxX, maxY) = n.WorldBounds;
        return new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);
    }

    private static bool InView(ButtonNode b)
    {
        var c = Centre(b);
        return MathF.Abs(c.X) <= Screen.viewWidth / 2f && MathF.Abs(c.Y) <= Screen.viewHeight / 2f;
    }

    /// <summary>A mouse click at the button's middle would reach it (in view, not covered, not under a mask).</summary>
    private static bool Reachable(ButtonNode b)
    {
        var engine = Engine.Current;
        if (engine == null || !InView(b)) return false;
        var c = Centre(b);
        for (var hit = engine.HitTest(c); hit != null; hit = hit.Parent)
            if (hit == b) return true;
        return false;
    }

    private static ScrollViewNode? ListOf(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p is ScrollViewNode s) return s;
        return null;
    }

    private static bool InList(ButtonNode b) => ListOf(b) != null;

    private void Show(ButtonNode b)
    {
        if (current != b) Log.Info("keys: ring on " + b.Name); // a key press, not a frame: what window tests follow
        current = b;
        ScrollIntoView(b);
        _ring.SetActive(true);
        _ring.SetAsLastSibling();
        Follow();
    }

    /// <summary>A button in a list is scrolled into the list's window.</summary>
    private static void ScrollIntoView(ButtonNode b)
    {
        var list = ListOf(b);
        if (list == null) return;
        var (_, lMinY, _, lMaxY) = list.WorldBounds;
        var (_, bMinY, _, bMaxY) = b.WorldBounds;
        float scale = MathF.Abs(list.LossyScale.Y);
        if (scale < 1e-4f) return;
        const float margin = 12f;
        if (bMaxY > lMaxY - margin) list.ScrollOffset -= (bMaxY - lMaxY + margin) / scale;
        else if (bMinY < lMinY + margin) list.ScrollOffset += (lMinY + margin - bMinY) / scale;
    }

    private void Follow()
    {
        var b = current;
        if (b == null || !b.ActiveInHierarchy) { Hide(); return; }
        var (minX, minY, maxX, maxY) = b.WorldBounds;
        _ring.LocalPosition = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0f);
        _ring.Size = new Vector2(maxX - minX + 28f, maxY - minY + 28f);
        var root = node.Parent;
        if (root != null && root.GetChild(root.ChildCount - 1) != node) node.SetAsLastSibling();
    }

    /// <summary>The ring, drawn over everything at the ringed button's place (canvas units; its parent stays at the origin).</summary>
    private sealed class Ring : Node
    {
        public Ring(Node parent) : base("KeyFocusRing", parent) { }

        protected internal override void OnDraw(DrawContext ctx)
        {
            var (x, y, w, h) = ctx.Rect;
            float r = MathF.Min(w, h) / 2f;
            ctx.RoundedRectLines(x, y, w, h, MathF.Min(r, 48f), 9f, new Rgba(255, 214, 64, 240));
            ctx.RoundedRectLines(x + 6f, y + 6f, w - 12f, h - 12f, MathF.Max(0f, MathF.Min(r, 48f) - 6f), 3f, new Rgba(20, 14, 48, 200));
        }
    }
}
