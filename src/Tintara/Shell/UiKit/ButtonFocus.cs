using System.Numerics;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Screens;

namespace Tintara.Shell.UiKit;

/// <summary>
/// Keyboard choice among a screen's buttons: Left / Right (and Tab) move a ring from button to button,
/// and the ringed button is the one Enter presses. It starts on the first shown button each time the
/// screen opens, and only acts while its screen is on top of the stack.
/// </summary>
public sealed class ButtonFocus
{
    private readonly Node _screen;
    private readonly List<ButtonNode> _buttons = new();
    private readonly FocusRing _ring;
    private readonly Action _next, _previous;
    private InputRegistration? _left, _right, _tab;
    private int _index;

    public ButtonFocus(Node screen, Node ringParent)
    {
        _screen = screen;
        _ring = new FocusRing(ringParent);
        _ring.SetActive(false);
        _next = () => Move(+1);
        _previous = () => Move(-1);
    }

    public void Add(ButtonNode button) => _buttons.Add(button);

    /// <summary>The ringed button (null when none is shown).</summary>
    public ButtonNode? Current
    {
        get
        {
            if (_index < 0 || _index >= _buttons.Count) return null;
            var b = _buttons[_index];
            return b.ActiveSelf ? b : null;
        }
    }

    /// <summary>Back to the first shown button and the arrow keys on (at each opening).</summary>
    public void Begin()
    {
        _index = -1;
        for (int i = 0; i < _buttons.Count && _index < 0; i++)
            if (_buttons[i].ActiveSelf) _index = i;
        _ring.SetActive(false);
        End();
        _left = GameInput.RegisterShortcut(Key.Left, KeyModifiers.None, _previous, _screen);
        _right = GameInput.RegisterShortcut(Key.Right, KeyModifiers.None, _next, _screen);
        _tab = GameInput.RegisterShortcut(Key.Tab, KeyModifiers.None, _next, _screen);
    }

    /// <summary>The arrow keys off (at each closing).</summary>
    public void End()
    {
        _left?.Dispose();
        _right?.Dispose();
        _tab?.Dispose();
        _left = _right = _tab = null;
        _ring.SetActive(false);
    }

    private void Move(int step)
    {
        if (ScreensManager.instance?.topScreen != _screen || _buttons.Count == 0) return;
        for (int tries = 0; tries < _buttons.Count; tries++)
        {
            _index = ((_index + step) % _buttons.Count + _buttons.Count) % _buttons.Count;
            if (_buttons[_index].ActiveSelf) break;
        }
        var b = Current;
        if (b == null) return;
        _ring.Target = b;
        _ring.SetActive(true);
    }

    /// <summary>The ring drawn around the chosen button (follows it as it moves).</summary>
    private sealed class FocusRing : Node
    {
        public ButtonNode? Target;

        public FocusRing(Node parent) : base("FocusRing", parent) { }

        protected internal override void OnLayout()
        {
            var t = Target;
            if (t == null) return;
            // around the target's rect (buttons sit beside the ring under the same parent)
            var p = t.LocalPosition;
            LocalPosition = new Vector3(p.X, p.Y - 4f, 0);
            Size = new Vector2(t.Size.X * t.LocalScale.X + 28f, t.Size.Y * t.LocalScale.Y + 28f);
        }

        protected internal override void OnDraw(DrawContext ctx)
        {
            var t = Target;
            if (t == null || !t.ActiveInHierarchy) return;
            var (x, y, w, h) = ctx.Rect;
            var c = UiPalette.Current.header;
            ctx.RoundedRectLines(x, y, w, h, h / 2, 8f, new Rgba(c.R, c.G, c.B, 230));
        }
    }
}
