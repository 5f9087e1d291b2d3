namespace Tintara.Platform.Input;

/// <summary>A registration that can be removed (shortcuts, back handlers).</summary>
public sealed class InputRegistration : IDisposable
{
    internal Action? Action;
    /// <summary>A handler that may leave the key to older registrations (returns false).</summary>
    internal Func<bool>? Handler;
    internal UI.Node? Owner;
    internal Key Key;
    internal KeyModifiers Modifiers;
    internal bool Removed;

    internal bool Usable => !Removed && (Owner == null || Owner.ActiveInHierarchy);

    public void Dispose() => Removed = true;
}

/// <summary>Keyboard state and registrations, read like a polling input API.</summary>
public static class GameInput
{
    /// <summary>True during the frame after <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(Key key) => Engine.Current?.Input.WasPressed(key) ?? false;

    /// <summary>Registers a shortcut. The most recent usable registration for a key wins; one with an
    /// <paramref name="owner"/> counts only while the owner is active in the hierarchy.</summary>
    public static InputRegistration RegisterShortcut(Key key, KeyModifiers modifiers, Action action, UI.Node? owner = null)
        => Engine.Require().Input.AddShortcut(key, modifiers, action, owner);

    /// <summary>Registers a key handler that may decline the key: when it returns false the key goes on to the
    /// registrations made before it (a focus ring that leaves the arrows to the board while no overlay is open).</summary>
    public static InputRegistration RegisterKeyHandler(Key key, KeyModifiers modifiers, Func<bool> handler, UI.Node? owner = null)
        => Engine.Require().Input.AddHandler(key, modifiers, handler, owner);

    /// <summary>A back-key handler that may decline (returns false): the back key then goes on to older handlers.</summary>
    public static InputRegistration PushBackHandler(Func<bool> handler, UI.Node? owner = null)
        => Engine.Require().Input.AddBackHandler(handler, owner);

    /// <summary>The device the player used last (mouse, keyboard or gamepad).</summary>
    public static InputDevice lastDevice => Engine.Current?.Input.LastDevice ?? InputDevice.Mouse;

    /// <summary>Pushes a handler for the back key (Escape; the mouse back button). Only the most recent
    /// usable handler hears it.</summary>
    public static InputRegistration PushBackHandler(Action handler, UI.Node? owner = null)
        => Engine.Require().Input.AddBack(handler, owner);

    /// <summary>Distance in canvas units beyond which a press becomes a drag instead of a tap.</summary>
    public const float DragThreshold = 20f;
}
