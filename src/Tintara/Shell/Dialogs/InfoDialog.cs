/*
 * Shows a notice that can only be acknowledged. Create builds the controls, Init fills them from
 * an InfoData record and keeps its onPop, and the OK button and OnBtnBack both end in close, which
 * pops the screen before running that callback. DataNotices relies on this order, passing its own
 * ShowPending as onPop to open the next waiting notice.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Dialogs;

/// <summary>The information dialog: a title, a message and one OK button.</summary>
public sealed class InfoDialog : Behaviour, IScreen, IHasDefaultButton
{
    public KitText? title;
    public KitText text = null!;
    public KitButton okButton = null!;
    public PanelNode box = null!;
    private Action? _onPop;

    public ButtonNode? defaultButton => okButton;

    /// <summary>Builds the dialog under <paramref name="parent"/> (its screen template).</summary>
    public static Node Create(Node parent)
    {
        var root = new Node("InfoDialog", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 860f);
        var d = root.AddComponent<InfoDialog>();
        d.box = box;
        d.title = Kit.Title(box);
        d.text = Kit.Text(box, "Text", "", Kit.BodyFontSize, UiRole.Body, new Vector2(780f, 440f), new Vector2(0, 15f));
        d.okButton = Kit.Button(box, "BtnOk", Texts.ButtonsTexts.ok, ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -315f), IconKind.Check);
        d.okButton.onClick.AddListener(d.onBtnOk);
        return root;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<InfoData>(data, out var info)) return;
        if (title != null) title.Text = info.title ?? "";
        text.Text = info.infoText ?? "";
        // The anchor counts row by row: 5 gives row 1 and column 2, so middle right, and a value
        // outside 0 to 8 is treated as 4, the centre.
        DialogText.ApplyAlignment(text, info.textAlignment);
        _onPop = info.onPop;
    }

    public void onBtnOk() => close();

    public void OnBtnBack() => close();

    private void close()
    {
        UiSound.Click();
        // Held in a local because CleanUp clears the field, and a reopening through Init would
        // overwrite it.
        var onPop = _onPop;
        // closed first, so that the callback may open this dialog again
        ScreensManager.instance?.popScreen(ScreenType.InfoDialog);
        onPop?.Invoke();
    }

    public void CleanUp() => _onPop = null;
}
