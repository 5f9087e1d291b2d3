using Raylib_cs;

namespace Tintara.Desktop.Input;

/// <summary>This frame's raw input, as the window reports it (window pixels, Raylib key codes).</summary>
public interface IInputSource
{
    (float X, float Y) MousePosition { get; }
    bool LeftPressed { get; }
    bool LeftDown { get; }
    float WheelMove { get; }
    /// <summary>The mouse's back (side) button went down this frame.</summary>
    bool BackPressed { get; }
    /// <summary>The next key pressed this frame, or <see cref="KeyboardKey.Null"/> when there are no more.</summary>
    KeyboardKey NextKeyPressed();
    /// <summary>The key is held and the system repeats it this frame.</summary>
    bool IsRepeated(KeyboardKey key);
    bool IsDown(KeyboardKey key);
    /// <summary>The next character typed this frame, or 0.</summary>
    int NextChar();
}

/// <summary>Input from the Raylib window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    public (float X, float Y) MousePosition
    {
        get
        {
            var p = Raylib.GetMousePosition();
            return (p.X, p.Y);
        }
    }

    public bool LeftPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public float WheelMove => Raylib.GetMouseWheelMove();
    public bool BackPressed => Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back);
    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();
    public bool IsRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int NextChar() => Raylib.GetCharPressed();
}
