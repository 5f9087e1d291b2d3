using Raylib_cs;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;

namespace Tintara.Desktop.Input;

/// <summary>
/// Hands the window's input events to the game, one by one in the order they happened: a press and
/// its release within one frame are a tap, two such pairs are two taps, and each key carries the
/// modifiers held when it went down.
/// </summary>
public sealed class InputPump
{
    private readonly IInputSource _source;
    private readonly List<InputEvent> _events = new(64);
    private bool _down;
    private float _lastX, _lastY;
    // where the mouse is in the window, pressed or not: the wheel turns the list under it
    private bool _hover;
    private float _hoverX, _hoverY;

    public InputPump(IInputSource source) => _source = source;

    /// <summary>Events handed on by the last <see cref="Poll"/> (a frame with none needs no new drawing for input's sake).</summary>
    public int LastEventCount { get; private set; }

    /// <summary>Returns true when F11 was pressed (the host toggles fullscreen itself).</summary>
    public bool Poll(IHostedGame game, Letterbox box)
    {
        _events.Clear();
        _source.Read(_events);
        LastEventCount = _events.Count;
        bool f11 = false;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case InputEventKind.Move:
                    (_hover, _hoverX, _hoverY) = (true, e.X, e.Y);
                    if (_down) MoveTo(game, box, e.X, e.Y);
                    break;
                case InputEventKind.ButtonDown when e.Code == InputEvent.LeftButton:
                    (_hover, _hoverX, _hoverY) = (true, e.X, e.Y);
                    // A press in the letterbox bars is not a tap on the canvas.
                    if (_down || !box.Contains(e.X, e.Y)) break;
                    _down = true;
                    (_lastX, _lastY) = box.ToCanvas(e.X, e.Y);
                    game.PointerDown(_lastX, _lastY);
                    break;
                case InputEventKind.ButtonUp when e.Code == InputEvent.LeftButton:
                    if (!_down) break;
                    MoveTo(game, box, e.X, e.Y);
                    _down = false;
                    game.PointerUp(_lastX, _lastY);
                    break;
                case InputEventKind.ButtonDown when e.Code == InputEvent.BackButton:
                    game.KeyDown(Key.Escape, e.Modifiers);
                    break;
                case InputEventKind.Wheel:
                    // the game finds the list under the pointer, so it hears where the pointer is first
                    if (!_down && _hover && box.Contains(_hoverX, _hoverY)) MoveTo(game, box, _hoverX, _hoverY);
                    game.Wheel(e.Wheel);
                    break;
                case InputEventKind.KeyDown:
                {
                    Key key = KeyMap.ToKey((KeyboardKey)e.Code);
                    if (key == Key.F11) f11 = true;
                    else if (key != Key.None) game.KeyDown(key, e.Modifiers);
                    break;
                }
                case InputEventKind.KeyRepeat:
                    if (Array.IndexOf(KeyMap.Repeating, (KeyboardKey)e.Code) >= 0) game.KeyDown(KeyMap.ToKey((KeyboardKey)e.Code), e.Modifiers);
                    break;
                case InputEventKind.Char:
                    if (KeyMap.IsTextCharacter(e.Code)) game.TextInput((char)e.Code);
                    break;
            }
        }
        return f11;
    }

    private void MoveTo(IHostedGame game, Letterbox box, float x, float y)
    {
        var (cx, cy) = box.ToCanvas(x, y);
        if (cx == _lastX && cy == _lastY) return;
        _lastX = cx; _lastY = cy;
        game.PointerMove(cx, cy);
    }
}
