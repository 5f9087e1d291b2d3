/*
 * Routes host input to UI handlers and registered key callbacks. A pointer press fixes its click
 * and drag targets by hit testing, and later moves and the release decide whether it ends as a tap
 * or a drag. Keyboard and gamepad presses share one path: the focused field is asked first, then
 * either the back handlers (for Escape) or the shortcuts, newest registration first. Exceptions
 * from handlers are logged, so one bad callback does not stop input. Key-down flags stay set until
 * EndFrame, which has to run after the frame's readers have polled them.
 */
using System.Numerics;
using Tintara.Platform.UI;

namespace Tintara.Platform.Input;

/// <summary>Turns the host's pointer and key events into taps, drags, wheel turns, back presses,
/// shortcuts and text for the focused field.</summary>
internal sealed class InputRouter
{
    private readonly Engine _engine;
    /// <summary>
    /// Indexed by the Key value. F11 is the last member of the enum, so a key added after it would
    /// fall outside the array and be skipped by the bounds checks.
    /// </summary>
    private readonly bool[] _pressed = new bool[(int)Key.F11 + 1];
    /// <summary>
    /// Kept in the order of registration; lookups run from the end so that the newest entry wins.
    /// </summary>
    private readonly List<InputRegistration> _shortcuts = new();
    private readonly List<InputRegistration> _back = new();

    private bool _down;
    private bool _dragging;
    private Vector2 _downAt, _last;
    private Node? _downNode;
    private IPointerClickHandler? _downClick;
    private IDragHandler? _drag;

    public InputRouter(Engine engine) => _engine = engine;

    public IKeyboardFocusable? Focused { get; private set; }
    /// <summary>Taps that ended on a click handler (for tests).</summary>
    public int ClickCount { get; private set; }

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so a single comparison guards both
    /// ends of the array.
    /// </summary>
    public bool WasPressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];
    public void EndFrame() => Array.Clear(_pressed);

    public void Reset()
    {
        // A press in progress is dropped without OnEndDrag, and the later release is then ignored
        // because _down is false.
        _down = _dragging = false;
        _downNode = null; _downClick = null; _drag = null;
        SetFocus(null);
        // Registrations that are not disposed and whose owner is not destroyed survive a reset.
        Prune(_shortcuts);
        Prune(_back);
    }

    private static void Prune(List<InputRegistration> list)
    {
        // Walks backwards so that RemoveAt shifts only entries that were already checked.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Removed || (list[i].Owner != null && list[i].Owner!.IsDestroyed)) list.RemoveAt(i);
    }

    public InputRegistration AddShortcut(Key key, KeyModifiers mods, Action action, Node? owner)
    {
        var r = new InputRegistration { Key = key, Modifiers = mods, Action = action, Owner = owner };
        // Dispose only marks an entry as removed, so dead ones are swept here once the list holds
        // 64. This is no cap: live entries stay and the list may grow past it.
        if (_shortcuts.Count >= 64) Prune(_shortcuts);
        _shortcuts.Add(r);
        return r;
    }

    public InputRegistration AddHandler(Key key, KeyModifiers mods, Func<bool> handler, Node? owner)
    {
        var r = new InputRegistration { Key = key, Modifiers = mods, Handler = handler, Owner = owner };
        if (_shortcuts.Count >= 64) Prune(_shortcuts);
        _shortcuts.Add(r);
        return r;
    }

    public InputRegistration AddBackHandler(Func<bool> handler, Node? owner)
    {
        var r = new InputRegistration { Key = Key.Escape, Handler = handler, Owner = owner };
        if (_back.Count >= 64) Prune(_back);
        _back.Add(r);
        return r;
    }

    /// <summary>The device the player used last.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    /// <summary>A gamepad button: the same path as the key it stands for.</summary>
    public void PadDown(PadButton button)
    {
        (Key key, KeyModifiers mods) = button switch
        {
            PadButton.Up => (Key.Up, KeyModifiers.None),
            PadButton.Down => (Key.Down, KeyModifiers.None),
            PadButton.Left => (Key.Left, KeyModifiers.None),
            PadButton.Right => (Key.Right, KeyModifiers.None),
            PadButton.A => (Key.Enter, KeyModifiers.None),
            PadButton.B => (Key.Escape, KeyModifiers.None),
            PadButton.X => (Key.Z, KeyModifiers.Control),
            PadButton.Y => (Key.H, KeyModifiers.None),
            PadButton.Start => (Key.Pause, KeyModifiers.None),
            _ => (Key.None, KeyModifiers.None),
        };
        if (key == Key.None) return;
        Route(key, mods);
        // Set after routing, so callbacks that run during Route still see the previously used
        // device.
        LastDevice = InputDevice.Gamepad;
    }

    public InputRegistration AddBack(Action action, Node? owner)
    {
        var r = new InputRegistration { Key = Key.Escape, Action = action, Owner = owner };
        if (_back.Count >= 64) Prune(_back);
        _back.Add(r);
        return r;
    }

    public void SetFocus(IKeyboardFocusable? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        var old = Focused;
        // Focused changes before either callback, so both see the new value; the old field hears
        // its loss before the new one hears its gain.
        Focused = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    // ----- pointer (canvas, y up) -----

    public void Down(Vector2 p)
    {
        LastDevice = InputDevice.Mouse;
        _down = true;
        _dragging = false;
        _downAt = _last = p;
        _downNode = _engine.HitTest(p);
        // Click and drag targets are looked up separately and may differ: a press on a button
        // inside a draggable list can tap the button or drag the list.
        _downClick = _downNode == null ? null : FindUp<IPointerClickHandler>(_downNode);
        _drag = _downNode == null ? null : FindUp<IDragHandler>(_downNode);
        // Focus is dropped before OnPointerDown runs, unless the press landed on the focused field
        // itself.
        if (Focused != null && !ReferenceEquals(_downClick, Focused)) SetFocus(null);
        if (_downNode != null)
        {
            var h = FindUp<IPointerDownHandler>(_downNode);
            if (h != null)
            {
                try { h.OnPointerDown(p); }
                catch (Exception e) { Log.Exception(e, "pointer down handler"); }
            }
        }
    }

    public void Move(Vector2 p)
    {
        // Movement without a press is still remembered, because Wheel hit-tests at this point.
        if (!_down) { _last = p; return; }
        var delta = p - _last;
        _last = p;
        // Measured from the press point, not from the last move. After a press at (100,100), a
        // move to (112,116) is exactly 20 units and still a tap; (113,116) is about 20.6 and
        // starts a drag.
        if (!_dragging && Vector2.Distance(p, _downAt) > GameInput.DragThreshold)
        {
            _dragging = true;
            _downClick = null; // a drag is no tap
            if (_drag != null)
            {
                // The first OnDrag carries the whole offset since the press, so the deltas add up
                // to the full distance moved.
                try { _drag.OnBeginDrag(p); _drag.OnDrag(p, p - _downAt); }
                catch (Exception e) { Log.Exception(e, "drag handler"); }
            }
            return;
        }
        if (_dragging && _drag != null)
        {
            try { _drag.OnDrag(p, delta); }
            catch (Exception e) { Log.Exception(e, "drag handler"); }
        }
    }

    public void Up(Vector2 p)
    {
        if (!_down) return;
        // Runs while _down is still true, so a release far from the press with no move in between
        // counts as a drag, with its begin call before its end call.
        Move(p);
        _down = false;
        if (_dragging)
        {
            if (_drag != null)
            {
                try { _drag.OnEndDrag(p); }
                catch (Exception e) { Log.Exception(e, "drag handler"); }
            }
            _drag = null;
            _downClick = null;
            return;
        }
        var upNode = _engine.HitTest(p);
        var upClick = upNode == null ? null : FindUp<IPointerClickHandler>(upNode);
        var click = _downClick;
        _downClick = null;
        _drag = null;
        // The release must find the same handler as the press, and that handler must still be
        // active, since it may have been switched off meanwhile.
        if (click != null && ReferenceEquals(click, upClick) && IsLive(click)) Invoke(click);
    }

    public void Wheel(float delta)
    {
        var node = _engine.HitTest(_last);
        var h = node == null ? null : FindUp<IScrollHandler>(node);
        if (h == null) return;
        try { h.OnScroll(delta); }
        catch (Exception e) { Log.Exception(e, "scroll handler"); }
    }

    /// <summary>The click route without hit testing: the nearest click handler at or above the node.</summary>
    public bool Tap(Node node)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return false;
        var h = FindUp<IPointerClickHandler>(node);
        if (h == null || !IsLive(h)) return false;
        if (Focused != null && !ReferenceEquals(h, Focused)) SetFocus(null);
        Invoke(h);
        return true;
    }

    private void Invoke(IPointerClickHandler h)
    {
        ClickCount++;
        try { h.OnPointerClick(); }
        catch (Exception e) { Log.Exception(e, "click handler"); }
    }

    private static bool IsLive(IPointerClickHandler h) => h switch
    {
        Node n => n.ActiveInHierarchy,
        Behaviour b => b.isActiveAndEnabled,
        _ => true,
    };

    /// <summary>The nearest node (or enabled behaviour on it) implementing <typeparamref name="T"/>,
    /// from <paramref name="node"/> upwards.</summary>
    internal static T? FindUp<T>(Node node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            // A node that implements T itself wins over its behaviours, which are tried in index
            // order.
            if (n is T t) return t;
            for (int i = 0; i < n.BehaviourCount; i++)
            {
                var b = n.GetBehaviour(i);
                if (b is T tb && b.isActiveAndEnabled) return tb;
            }
        }
        return null;
    }

    // ----- keys -----

    public void KeyDown(Key key, KeyModifiers mods)
    {
        Route(key, mods);
        LastDevice = InputDevice.Keyboard;
    }

    private void Route(Key key, KeyModifiers mods)
    {
        // Recorded before anyone handles the key, so WasPressed reports it even when the text
        // field uses it.
        if ((uint)key < (uint)_pressed.Length) _pressed[(int)key] = true;
        if (Focused != null)
        {
            // A focused node that is no longer active loses focus, and the key carries on to the
            // registrations below.
            if (Focused is Node fn && !fn.ActiveInHierarchy) SetFocus(null);
            else
            {
                bool used;
                // A field that throws counts as having used the key, so it does not also trigger a
                // shortcut.
                try { used = Focused.OnKey(key, mods); }
                catch (Exception e) { Log.Exception(e, "text field key"); used = true; }
                if (used) return;
            }
        }
        if (key == Key.Escape)
        {
            for (int i = _back.Count - 1; i >= 0; i--)
            {
                var r = _back[i];
                if (!r.Usable) continue;
                if (Run(r)) return;
            }
            // Escape stops here even when every back handler declined, so it never reaches
            // _shortcuts.
            return;
        }
        for (int i = _shortcuts.Count - 1; i >= 0; i--)
        {
            var r = _shortcuts[i];
            // Modifiers must match exactly: Ctrl+Shift+Z does not run a Ctrl+Z shortcut.
            if (r.Key != key || r.Modifiers != mods || !r.Usable) continue;
            if (Run(r)) return;
        }
    }

    /// <summary>Runs a registration; false when its handler declined the key.</summary>
    private static bool Run(InputRegistration r)
    {
        try
        {
            // Only a Handler can decline; a plain Action, or a callback that throws, uses up the
            // key.
            if (r.Handler != null) return r.Handler();
            r.Action?.Invoke();
        }
        catch (Exception e) { Log.Exception(e, "key handler"); }
        return true;
    }

    public void Text(char ch)
    {
        // Characters typed while nothing has focus are dropped.
        if (Focused == null) return;
        try { Focused.OnText(ch); }
        catch (Exception e) { Log.Exception(e, "text field input"); }
    }
}
