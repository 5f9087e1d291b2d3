using Tintara.Platform.Input;

namespace Tintara.Desktop.Input;

public enum InputEventKind : byte
{
    /// <summary>The pointer is at X,Y (window pixels).</summary>
    Move,
    /// <summary>Mouse button <see cref="InputEvent.Code"/> went down at X,Y.</summary>
    ButtonDown,
    /// <summary>Mouse button <see cref="InputEvent.Code"/> went up at X,Y.</summary>
    ButtonUp,
    /// <summary>The wheel turned by <see cref="InputEvent.Wheel"/> notches.</summary>
    Wheel,
    /// <summary>Key <see cref="InputEvent.Code"/> (a Raylib key code) went down.</summary>
    KeyDown,
    /// <summary>Key <see cref="InputEvent.Code"/> is held and the system repeats it.</summary>
    KeyRepeat,
    /// <summary>Character <see cref="InputEvent.Code"/> (a Unicode code point) was typed.</summary>
    Char,
}

/// <summary>One press, release, move, wheel turn or typed character, as the window reported it.</summary>
public struct InputEvent
{
    public const int LeftButton = 0;
    /// <summary>The mouse's back (side) button.</summary>
    public const int BackButton = 3;

    public InputEventKind Kind;
    public int Code;
    public float X, Y;
    public float Wheel;
    /// <summary>The modifiers held when the key or button went down.</summary>
    public KeyModifiers Modifiers;

    public static InputEvent Move(float x, float y) => new() { Kind = InputEventKind.Move, X = x, Y = y };
    public static InputEvent Down(int button, float x, float y, KeyModifiers mods = KeyModifiers.None) =>
        new() { Kind = InputEventKind.ButtonDown, Code = button, X = x, Y = y, Modifiers = mods };
    public static InputEvent Up(int button, float x, float y) => new() { Kind = InputEventKind.ButtonUp, Code = button, X = x, Y = y };
    public static InputEvent Turn(float notches) => new() { Kind = InputEventKind.Wheel, Wheel = notches };
    public static InputEvent Key(int code, KeyModifiers mods = KeyModifiers.None) => new() { Kind = InputEventKind.KeyDown, Code = code, Modifiers = mods };
    public static InputEvent Repeat(int code, KeyModifiers mods = KeyModifiers.None) => new() { Kind = InputEventKind.KeyRepeat, Code = code, Modifiers = mods };
    public static InputEvent Typed(int codepoint) => new() { Kind = InputEventKind.Char, Code = codepoint };
}
