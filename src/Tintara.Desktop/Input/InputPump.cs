using Raylib_cs;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;

namespace Tintara.Desktop.Input;

/// <summary>Reads this frame's mouse and keyboard events from Raylib and hands them to the game.</summary>
public sealed class InputPump
{
    private bool _down;
    private float _lastX = float.NaN, _lastY = float.NaN;

    /// <summary>Returns true when F11 was pressed (the host toggles fullscreen itself).</summary>
    public bool Poll(IHostedGame game, Letterbox box)
    {
        var pos = Raylib.GetMousePosition();
        var (cx, cy) = box.ToCanvas(pos.X, pos.Y);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_down && box.Contains(pos.X, pos.Y))
        {
            _down = true;
            _lastX = cx; _lastY = cy;
            game.PointerDown(cx, cy);
        }
        else if (_down)
        {
            if (cx != _lastX || cy != _lastY)
            {
                _lastX = cx; _lastY = cy;
                game.PointerMove(cx, cy);
            }
            if (!Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                _down = false;
                game.PointerUp(cx, cy);
            }
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) game.Wheel(wheel);

        var mods = Modifiers();
        if (Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back))
            game.KeyDown(Key.Escape, mods);

        bool f11 = false;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Key key = KeyMap.ToKey(k);
            if (key == Key.F11) f11 = true;
            else if (key != Key.None) game.KeyDown(key, mods);
        }
        var repeating = KeyMap.Repeating;
        for (int i = 0; i < repeating.Length; i++)
            if (Raylib.IsKeyPressedRepeat(repeating[i])) game.KeyDown(KeyMap.ToKey(repeating[i]), mods);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (KeyMap.IsTextCharacter(cp)) game.TextInput((char)cp);

        return f11;
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }
}
