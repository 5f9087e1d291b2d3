using System.Numerics;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Screens;

namespace Tintara.Shell.UiKit;

/// <summary>
/// A screen's buttons in the order its Enter key prefers them. The keys themselves belong to the one focus ring of
/// every screen (<see cref="FocusNavigator"/>): Tab, Shift+Tab and the arrows move it in reading order; the ringed
/// button, when it is one of these, is the one Enter presses, otherwise the first shown of them.
/// </summary>
public sealed class ButtonFocus
{
    private readonly Node _screen;
    private readonly List<ButtonNode> _buttons = new();

    public ButtonFocus(Node screen, Node ringParent)
    {
        _screen = screen;
        _ = ringParent;
    }

    public void Add(ButtonNode button) => _buttons.Add(button);

    /// <summary>The ringed button when it is one of these, else the first shown one (null when none is shown).</summary>
    public ButtonNode? Current
    {
        get
        {
            var ringed = FocusNavigator.focusedIn(_screen);
            if (ringed != null && _buttons.Contains(ringed)) return ringed;
            foreach (var b in _buttons)
                if (b.ActiveSelf) return b;
            return null;
        }
    }

    /// <summary>At each opening (the ring starts again on the screen's first button).</summary>
    public void Begin() { }

    /// <summary>At each closing.</summary>
    public void End() { }
}
