using System.Numerics;

namespace Tintara.Platform.Input;

/// <summary>A node or behaviour that reacts to taps (down and up on it without dragging).
/// The tap goes to the nearest handler at or above the node that was hit.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}

/// <summary>Hears the pointer going down on it (before any tap is decided).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 canvasPoint);
}

/// <summary>Receives drags that started on it (after the pointer moved beyond the drag threshold).
/// Points and deltas are canvas units, y up.</summary>
public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint);
    void OnDrag(Vector2 canvasPoint, Vector2 delta);
    void OnEndDrag(Vector2 canvasPoint);
}

/// <summary>Receives the mouse wheel while the pointer is over it (positive = away from the player).</summary>
public interface IScrollHandler
{
    void OnScroll(float delta);
}

/// <summary>A node that takes keyboard text while focused (the text input field).</summary>
public interface IKeyboardFocusable
{
    /// <summary>Returns true when the key was used.</summary>
    bool OnKey(Key key, KeyModifiers modifiers);
    void OnText(char character);
    void OnFocusChanged(bool focused);
}
