/*
 * Shows a message whose answers run callbacks supplied by the caller. Create builds the node tree
 * with both buttons and wires their clicks, so an opening only rewrites what is already there.
 * Init unpacks the record, fill copies it into the controls and the callback slots, and only then
 * does the focus begin, since it picks among the buttons that are shown. A click pops the screen
 * and then runs the callback kept in the slot of the same index, while CleanUp ends the focus and
 * drops the callbacks.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Dialogs;

/// <summary>The choice dialog: a title, a message and up to two coloured buttons, each with its own
/// callback. The close button and the back key call the record's pop callback instead.</summary>
public sealed class ChoiceDialogSmallTwoBtns : Behaviour, IScreen, IHasDefaultButton
{
    public const string NotEnoughButtonsMessage = "The Choice Dialog does not have enough buttons";
    public const string LengthMismatchMessage = "The Length of buttons[], buttonColors[] and buttonCallbacks[] should be the same";
    private const float ButtonsY = -300f;

    public KitText title = null!;
    public KitText message = null!;
    public PanelNode box = null!;
    public KitButton closeButton = null!;
    public readonly List<KitButton> buttons = new();
    /// <summary>
    /// Slot i belongs to buttons[i]; a null slot means the click only closes the dialog.
    /// </summary>
    private readonly Action?[] _callbacks = new Action?[2];
    private Action? _onPop;

    /// <summary>Left / Right pick a button for Enter; the first shown one at each opening.</summary>
    public ButtonFocus focus = null!;

    public ButtonNode? defaultButton => focus.Current;

    public static Node Create(Node parent)
    {
        var root = new Node("ChoiceDialogSmallTwoBtns", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 860f);
        var d = root.AddComponent<ChoiceDialogSmallTwoBtns>();
        d.box = box;
        d.title = Kit.Title(box);
        d.message = Kit.Text(box, "Message", "", Kit.BodyFontSize, UiRole.Body, new Vector2(780f, 440f), new Vector2(0, 15f));
        var b1 = Kit.Button(box, "Btn1", "", ButtonColor.Green, Kit.ButtonSize, new Vector2(-205f, ButtonsY));
        var b2 = Kit.Button(box, "Btn2", "", ButtonColor.Red, Kit.ButtonSize, new Vector2(205f, ButtonsY));
        b1.onClick.AddListener(d.onBtn1Click);
        b2.onClick.AddListener(d.onBtn2Click);
        d.buttons.Add(b1);
        d.buttons.Add(b2);
        d.focus = new ButtonFocus(root, box);
        d.focus.Add(b1);
        d.focus.Add(b2);
        d.closeButton = Kit.CloseButton(box);
        d.closeButton.onClick.AddListener(d.OnBtnBack);
        return root;
    }

    public void Init(object? data)
    {
        // With no matching record the method stops here, leaving texts, buttons and callbacks as
        // they were and the focus not begun.
        if (!ScreenRecords.TryTake<ChoiceDialogSmallTwoBtnsData>(data, out var rec)) return;
        fill(rec);
        focus.Begin();
    }

    private void fill(ChoiceDialogSmallTwoBtnsData rec)
    {
        // Resetting comes before the checks below, so a rejected record still shows its title and
        // message, but with no buttons and no callbacks from an earlier opening.
        foreach (var b in buttons) b.SetActive(false);
        _callbacks[0] = _callbacks[1] = null;
        title.Text = rec.title ?? "";
        message.Text = rec.message ?? "";
        _onPop = rec.onPop;

        int count = rec.buttonTexts?.Length ?? 0;
        if (buttons.Count < count)
        {
            Log.Error(NotEnoughButtonsMessage);
            return;
        }
        // A missing array counts as length 0, so a record without any arrays passes and shows no
        // buttons, whereas two texts with one colour are rejected.
        if ((rec.buttonColors?.Length ?? 0) != count || (rec.buttonCallbacks?.Length ?? 0) != count)
        {
            Log.Error(LengthMismatchMessage);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var b = buttons[i];
            b.SetActive(true);
            b.text = rec.buttonTexts![i] ?? "";
            b.Style = rec.buttonColors![i];
            _callbacks[i] = rec.buttonCallbacks![i];
            // one button sits in the middle, two share the row
            float x = count == 1 ? 0f : (i == 0 ? -205f : 205f);
            b.LocalPosition = new Vector3(x, ButtonsY, 0);
            b.Size = count == 1 ? Kit.WideButtonSize : Kit.ButtonSize;
            // The label follows the button's size, which differs between the one-button and
            // two-button layouts, keeping 50 units spare in width and 30 in height.
            if (b.label != null) b.label.Size = new Vector2(b.Size.X - 50f, b.Size.Y - 30f);
        }
        Kit.FitDialog(box);
    }

    public void onBtn1Click() => onButton(0);

    public void onBtn2Click() => onButton(1);

    private void onButton(int index)
    {
        UiSound.Click();
        // Taken before the pop because CleanUp empties the slots.
        var callback = _callbacks[index];
        // closed first, so that the callback may open this dialog again
        ScreensManager.instance?.popScreen(ScreenType.ChoiceDialogSmallTwoBtns);
        callback?.Invoke();
    }

    /// <summary>
    /// Leaves without choosing: neither button callback runs, only the record's onPop, which button
    /// clicks in turn never call.
    /// </summary>
    public void OnBtnBack()
    {
        UiSound.Click();
        var onPop = _onPop;
        ScreensManager.instance?.popScreen(ScreenType.ChoiceDialogSmallTwoBtns);
        onPop?.Invoke();
    }

    public void CleanUp()
    {
        focus.End();
        _onPop = null;
        _callbacks[0] = _callbacks[1] = null;
    }
}
