namespace Tintara.Platform.Input;

/// <summary>The keys the game reacts to; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Left, Right, Up, Down,
    Space, Enter, Escape, Backspace, Delete, Tab, Home, End,
    /// <summary>Pause (a gamepad's Start button; P on the keyboard).</summary>
    Pause,
    F11,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>The gamepad buttons the game reacts to (the left stick arrives as the D-pad's directions).</summary>
public enum PadButton
{
    Up, Down, Left, Right,
    /// <summary>The bottom face button: presses (Enter).</summary>
    A,
    /// <summary>The right face button: back (Escape).</summary>
    B,
    /// <summary>The left face button: undo (Ctrl+Z).</summary>
    X,
    /// <summary>The top face button: hint (H).</summary>
    Y,
    /// <summary>Start: pause.</summary>
    Start,
}

/// <summary>What the player used last: on-screen hints show that device's buttons.</summary>
public enum InputDevice { Mouse, Keyboard, Gamepad }
