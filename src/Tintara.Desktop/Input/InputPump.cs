using Raylib_cs;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;

namespace Tintara.Desktop.Input;

/// <summary>Turns a frame's raw input into the game's pointer, key and text events.</summary>
public sealed class InputPump
{
    private readonly IInputSource _source;
    private bool _down;
    private float _lastX, _lastY;

    public InputPump(IInputSource source) => _source = source;

    /// <summary>Returns true when F11 was pressed (the host toggles fullscreen itself).</summary>
    public bool Poll(IHostedGame game, Letterbox box)
    {
        var (mx, my) = _source.MousePosition;
        var (cx, cy) = box.ToCanvas(mx, my);

        if (!_down)
        {
            // A press in the letterbox bars is not a tap on the canvas.
            if (_source.LeftPressed && box.Contains(mx, my))
            {
                _down = true;
                _lastX = cx; _lastY = cy;
                game.PointerDown(cx, cy);
            }
        }
        else
        {
            if (cx != _lastX || cy != _lastY)
            {
                _lastX = cx; _lastY = cy;
                game.PointerMove(cx, cy);
            }
            if (!_source.LeftDown)
            {
                _down = false;
                game.PointerUp(cx, cy);
            }
        }

        float wheel = _source.WheelMove;
        if (wheel != 0f) game.Wheel(wheel);

        var mods = Modifiers();
        if (_source.BackPressed) game.KeyDown(Key.Escape, mods);

        bool f11 = false;
        for (var k = _source.NextKeyPressed(); k != KeyboardKey.Null; k = _source.NextKeyPressed())
        {
            Key key = KeyMap.ToKey(k);
            if (key == Key.F11) f11 = true;
            else if (key != Key.None) game.KeyDown(key, mods);
        }
        var repeating = KeyMap.Repeating;
        for (int i = 0; i < repeating.Length; i++)
            if (_source.IsRepeated(repeating[i])) game.KeyDown(KeyMap.ToKey(repeating[i]), mods);

        for (int cp = _source.NextChar(); cp != 0; cp = _source.NextChar())
            if (KeyMap.IsTextCharacter(cp)) game.TextInput((char)cp);

        return f11;
    }

    private KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (_source.IsDown(KeyboardKey.LeftShift) || _source.IsDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (_source.IsDown(KeyboardKey.LeftControl) || _source.IsDown(KeyboardKey.RightControl)) m |= KeyModifiers.Control;
        if (_source.IsDown(KeyboardKey.LeftAlt) || _source.IsDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }
}
