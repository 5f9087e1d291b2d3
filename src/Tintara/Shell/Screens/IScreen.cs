using Tintara.Platform.UI;

namespace Tintara.Shell.Screens;

/// <summary>
/// What every overlay screen implements (as a behaviour on the screen's root node).
/// </summary>
public interface IScreen
{
    /// <summary>Receives the data record of the push. A screen first checks that the record is of its own
    /// type; if not it logs "The passed object is not of expected type" and does nothing more.</summary>
    void Init(object? data);

    /// <summary>Called after the screen was popped: drops the callbacks it holds.</summary>
    void CleanUp();

    /// <summary>The back key while this screen is on top: by convention click sound, the record's
    /// <c>onPop</c>, then pop.</summary>
    void OnBtnBack();
}

/// <summary>A screen whose default button Enter presses while it is on top (the first button of a dialog).</summary>
public interface IHasDefaultButton
{
    /// <summary>The button Enter presses; null or hidden when there is none right now.</summary>
    ButtonNode? defaultButton { get; }
}
