namespace Tintara.Platform.Input;

/// <summary>A registration that can be removed (shortcuts, back handlers).</summary>
public sealed class InputRegistration : IDisposable
{
    internal Action? Action;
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

    /// <summary>Pushes a handler for the back key (Escape; the mouse back button). Only the most recent
    /// usable handler hears it.</summary>
    public static InputRegistration PushBackHandler(Action handler, UI.Node? owner = null)
        => Engine.Require().Input.AddBack(handler, owner);

    /// <summary>Distance in canvas units beyond which a press becomes a drag instead of a tap.</summary>
    public const float DragThreshold = 20f;
}
