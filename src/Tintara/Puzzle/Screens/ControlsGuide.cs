using Tintara.Platform.Input;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// The keys and gamepad buttons of the game, as the help screen lists them (and the README's table of keys). Which of the
/// two lists shows follows the device the player used last: a gamepad's buttons while the pad was the last thing used,
/// else the keyboard's keys.
/// </summary>
public static class ControlsGuide
{
    public const string KeyboardTitle = "KEYBOARD";
    public const string GamepadTitle = "GAMEPAD";

    public static readonly (string Keys, string Action)[] Keyboard =
    {
        ("1-9, 0", "Tap tubes 1 to 10"),
        ("Arrows", "Move the ring over tubes or buttons"),
        ("Enter / Space", "Tap the ringed tube or press the button"),
        ("Tab / Shift+Tab", "Ring the next or previous button"),
        ("Ctrl+Z", "Undo"),
        ("H", "Hint"),
        ("R", "Restart the level"),
        ("C", "Colour symbols on or off"),
        ("P", "Pause"),
        ("Esc", "Back; on the home screen, quit"),
        ("F11", "Fullscreen on or off"),
    };

    public static readonly (string Keys, string Action)[] Gamepad =
    {
        ("D-pad / left stick", "Move the ring over tubes or buttons"),
        ("A", "Tap the ringed tube or press the button"),
        ("B", "Back; on the home screen, quit"),
        ("X", "Undo"),
        ("Y", "Hint"),
        ("Start", "Pause"),
    };

    /// <summary>The list for the device the player used last.</summary>
    public static (string Keys, string Action)[] For(InputDevice device) => device == InputDevice.Gamepad ? Gamepad : Keyboard;

    public static string TitleFor(InputDevice device) => device == InputDevice.Gamepad ? GamepadTitle : KeyboardTitle;
}
