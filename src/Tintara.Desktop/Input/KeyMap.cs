/*
 * Translates Raylib key codes into the game's keys and decides which held keys repeat and which
 * code points count as text. InputPump calls it for each key or character event, and
 * PolledInputSource polls the same repeat list, so a key added there affects both.
 */
using Raylib_cs;
using Tintara.Platform.Input;

namespace Tintara.Desktop.Input;

/// <summary>Raylib key codes onto the game's keys.</summary>
public static class KeyMap
{
    /// <summary>
    /// Codes with no mapping end as Key.None, which InputPump drops.
    /// </summary>
    public static Key ToKey(KeyboardKey k)
    {
        // The offset carries over, so Seven, 7 past Zero, gives D0 + 7; this needs Key's digits
        // consecutive and ascending.
        if (k >= KeyboardKey.Zero && k <= KeyboardKey.Nine) return Key.D0 + (k - KeyboardKey.Zero);
        // Keypad digits share the top row's keys, so the game can't tell them apart.
        if (k >= KeyboardKey.Kp0 && k <= KeyboardKey.Kp9) return Key.D0 + (k - KeyboardKey.Kp0);
        if (k >= KeyboardKey.A && k <= KeyboardKey.Z) return Key.A + (k - KeyboardKey.A);
        // F11 is mapped so that InputPump can recognise it and report it to the host instead of
        // the game.
        return k switch
        {
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Backspace => Key.Backspace,
            KeyboardKey.Delete => Key.Delete,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.Home => Key.Home,
            KeyboardKey.End => Key.End,
            KeyboardKey.F11 => Key.F11,
            KeyboardKey.Pause => Key.Pause,
            _ => Key.None,
        };
    }

    /// <summary>Keys that repeat while held.</summary>
    public static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Backspace, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
    };

    /// <summary>Printable characters only go to text input.</summary>
    public static bool IsTextCharacter(int codepoint) =>
        codepoint >= 0x20 && codepoint <= 0xFFFF && codepoint != 0x7F
        && !char.IsControl((char)codepoint) && !char.IsSurrogate((char)codepoint);
}
