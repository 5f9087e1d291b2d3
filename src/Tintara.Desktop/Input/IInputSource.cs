using Raylib_cs;
using Tintara.Platform.Input;

namespace Tintara.Desktop.Input;

/// <summary>The window's raw input since the last read, in the order it happened (window pixels, Raylib key codes).</summary>
public interface IInputSource
{
    /// <summary>Appends the events that arrived since the last call, oldest first.</summary>
    void Read(List<InputEvent> into);
}

/// <summary>
/// Input read from Raylib's polled state, once a frame: the fallback where the window's own events
/// cannot be reached. A press and release within one frame are lost here, and modifiers are the ones
/// held at the end of the frame.
/// </summary>
public sealed class PolledInputSource : IInputSource
{
    private bool _down;
    private float _x = float.NaN, _y = float.NaN;

    public void Read(List<InputEvent> into)
    {
        var p = Raylib.GetMousePosition();
        if (p.X != _x || p.Y != _y)
        {
            _x = p.X; _y = p.Y;
            into.Add(InputEvent.Move(p.X, p.Y));
        }
        var mods = Modifiers();
        if (!_down && Raylib.IsMouseButtonPressed(MouseButton.Left)) { _down = true; into.Add(InputEvent.Down(InputEvent.LeftButton, p.X, p.Y, mods)); }
        else if (_down && !Raylib.IsMouseButtonDown(MouseButton.Left)) { _down = false; into.Add(InputEvent.Up(InputEvent.LeftButton, p.X, p.Y)); }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) into.Add(InputEvent.Turn(wheel));
        if (Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back))
            into.Add(InputEvent.Down(InputEvent.BackButton, p.X, p.Y, mods));

        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) into.Add(InputEvent.Key(k, mods));
        var repeating = KeyMap.Repeating;
        for (int i = 0; i < repeating.Length; i++)
            if (Raylib.IsKeyPressedRepeat(repeating[i])) into.Add(InputEvent.Repeat((int)repeating[i], mods));
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) into.Add(InputEvent.Typed(cp));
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
