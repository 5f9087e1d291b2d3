using System.Numerics;
using Tintara.Platform.Input;
using Tintara.Platform.Tweening;

namespace Tintara.Platform.UI;

/// <summary>A list of listeners, called in order (like a button's click event).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { Log.Exception(e, "click listener"); }
        }
    }
}

/// <summary>A tap target: an image with <see cref="onClick"/>. A press gives a short scale punch unless
/// <see cref="PressFeedback"/> is off. While not <see cref="Interactable"/> taps on it are swallowed.</summary>
public class ButtonNode : ImageNode, IPointerClickHandler
{
    private Tween _press;

    public readonly UiEvent onClick = new();
    public bool Interactable = true;
    public bool PressFeedback = true;
    /// <summary>How much the press punch grows the button (0.1 = 10 %).</summary>
    public float PressPunch = 0.1f;

    public ButtonNode(string name = "Button", Node? parent = null) : base(name, parent, ImageShape.RoundedRect) { }

    /// <summary>Number of accepted clicks so far (handy in tests).</summary>
    public int ClickCount { get; private set; }

    public void OnPointerClick()
    {
        if (!Interactable || !ActiveInHierarchy) return;
        ClickCount++;
        if (PressFeedback && Engine.Current != null)
        {
            _press.Kill(true); // back to the resting scale before punching again
            _press = this.DOPunchScale(new Vector3(PressPunch, PressPunch, 0), 0.2f, 4, 0.5f).SetUpdate(true);
        }
        onClick.Invoke();
    }
}
