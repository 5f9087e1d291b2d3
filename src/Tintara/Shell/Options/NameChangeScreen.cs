/*
 * Asks the player for a nickname in a pop-up box and stores the accepted one. Create builds the
 * nodes and wires the buttons, and Init then fills in the limits, messages and callback that Check
 * and the OK handler rely on. OK, or Enter in the field, runs Check: an error keeps the dialog
 * open, while a valid text is cleaned, written to the profile and passed to the callback after the
 * screen is popped. Cancel pops without saving, and CleanUp clears the texts and the callback.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Options;

/// <summary>
/// The nickname dialog: a field with its limits (counted without spaces) and invalid values; OK makes the
/// text the player's name, saves the profile and uploads it at once. An error shows its message and shakes the box.
/// </summary>
public sealed class NameChangeScreen : Behaviour, IScreen, IHasDefaultButton
{
    public const string Title = "NICKNAME";
    public const float PopInTime = 0.464f;

    public KitText title = null!;
    public InputFieldNode inputField = null!;
    public KitText placeholder = null!;
    public KitText errorText = null!;
    public KitButton okButton = null!;
    public KitButton cancelButton = null!;
    public PanelNode box = null!;
    private ImageNode _edge = null!;

    private int _min, _max;
    /// <summary>
    /// Compared with the typed text exactly, including case and spaces.
    /// </summary>
    private readonly List<string> _invalid = new();
    private Action<string>? _onSave;
    private string _minMsg = "", _maxMsg = "";

    public ButtonNode? defaultButton => okButton;

    /// <summary>
    /// Returns the root node, not the component. Until Init has run both limits are 0, so Check
    /// accepts only text without any non-space characters.
    /// </summary>
    public static Node Create(Node parent)
    {
        var root = new Node("NameChangeScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 720f);
        var d = root.AddComponent<NameChangeScreen>();
        d.box = box;
        d.title = Kit.Title(box, Title);
        // Created before the field so it lies behind it. It is 12 larger each way, which shows as
        // a 6-unit border that Update recolours with the focus.
        d._edge = new ImageNode("FieldEdge", box, ImageShape.RoundedRect)
        {
            Size = new Vector2(760f, 150f), LocalPosition = new Vector3(0, 100f, 0), CornerRadius = 34f, BlocksRaycasts = false,
        };
        d.inputField = Kit.Field(box, "InputField", new Vector2(748f, 138f), new Vector2(0, 100f));
        d.placeholder = new KitText("Placeholder", d.inputField, "", 52f, UiRole.Muted)
        {
            Size = new Vector2(648f, 100f), LocalPosition = new Vector3(14f, 0, 0), HAlign = HAlign.Left, ShrinkToFit = true, MinFontSize = 24f,
        };
        d.errorText = Kit.Text(box, "Error", "", 40f, UiRole.Error, new Vector2(760f, 70f), new Vector2(0, -35f), wrap: false);
        d.cancelButton = Kit.Button(box, "BtnCancel", Texts.ButtonsTexts.cancel, ButtonColor.Red, Kit.ButtonSize, new Vector2(-205f, -215f), IconKind.Cross);
        d.okButton = Kit.Button(box, "BtnOk", Texts.ButtonsTexts.ok, ButtonColor.Green, Kit.ButtonSize, new Vector2(205f, -215f), IconKind.Check);
        d.okButton.onClick.AddListener(d.onBtnOkClick);
        d.cancelButton.onClick.AddListener(d.OnBtnBack);
        // Typing removes the old error, which no longer describes the text.
        d.inputField.OnValueChanged = _ => { if (d.errorText.Text.Length > 0) d.errorText.Text = ""; };
        d.inputField.OnEndEdit = _ =>
        {
            // Editing can also end without Enter, for example when focus is cleared in CleanUp,
            // and that must not save. The other tests keep a hidden or covered dialog from
            // reacting.
            if (GameInput.GetKeyDown(Key.Enter) && d.node.ActiveInHierarchy && ScreensManager.instance?.topScreen == d.node) d.onBtnOkClick();
        };
        return root;
    }

    protected internal override void Update()
    {
        // Colours are read anew on each update, so a palette change shows while the dialog is
        // open.
        var p = UiPalette.Current;
        _edge.Color = inputField.IsFocused ? p.fieldEdgeFocused : p.fieldEdge;
        inputField.Color = p.field;
        inputField.TextColor = p.fieldText;
        bool empty = inputField.Text.Length == 0;
        if (placeholder.ActiveSelf != empty) placeholder.SetActive(empty);
    }

    public void Init(object? data)
    {
        // Without a matching record nothing is changed, and the earlier limits and callback stay
        // in force.
        if (!ScreenRecords.TryTake<NameChangeScreenData>(data, out var rec)) return;
        if (!string.IsNullOrEmpty(rec.inputFieldText)) inputField.Text = rec.inputFieldText;
        errorText.Text = "";
        placeholder.Text = rec.placeHolder ?? "";
        _min = rec.minCharLimit;
        _max = rec.maxCharLimit;
        // Leaves 16 characters beyond the limit, because spaces are not counted and a text that is
        // too long should reach Check and get its message. A limit of 12 allows 28 typed
        // characters; a negative one is treated as 0.
        inputField.MaxLength = Math.Max(_max, 0) + 16;
        // The list is reused, so values from an earlier opening must go first.
        _invalid.Clear();
        if (rec.invalidVals != null) _invalid.AddRange(rec.invalidVals);
        _onSave = rec.onSave;
        _minMsg = Texts.inputDlgMinSizeErrorMsg.Replace("xxx", _min.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _maxMsg = Texts.inputDlgMaxSizeErrorMsg.Replace("xxx", _max.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The pop-in ends at the scale FitDialog returns, not at 1. Any running tween is stopped
        // first so it cannot compete for the box.
        float s = Kit.FitDialog(box);
        box.DOKill();
        box.LocalScale = Vector3.Zero;
        box.DOScale(s, PopInTime).SetEase(Ease.OutBack, TransitionManager.dialogPeriod);
        Engine.Current?.Focus(inputField);
    }

    /// <summary>The check OK makes: null when the text is acceptable, else the error to show.</summary>
    public string? Check(string text)
    {
        // Only the space character is left out of the count: "a b" counts as 2 and fails a minimum
        // of 3.
        int length = text.Replace(" ", "").Length;
        if (length < _min) return _minMsg;
        if (length > _max) return _maxMsg;
        if (_invalid.Contains(text)) return Texts.inputDlgInvalidErrorMsg;
        return null;
    }

    public void onBtnOkClick()
    {
        UiSound.Click();
        string text = inputField.Text;
        if (Check(text) is { } error)
        {
            errorText.Text = error;
            // Completes a running pop-in or shake before the new shake. Stopping it midway could
            // leave the box too small or off its place.
            box.DOKill(complete: true);
            box.DOPunchPosition(new Vector3(-30f, 0f, 0f), 0.5f);
            Engine.Current?.Focus(inputField);
            return;
        }
        // Check saw the text as typed; the profile and the callback both get the cleaned name.
        string name = Online.Leaderboards.LeaderBoard.CleanName(text);
        var p = Globals.userProfile;
        // Without a profile nothing is stored, but the dialog still closes and the callback still
        // gets the name.
        if (p != null)
        {
            p.firstName = name;
            AppManager.instance.updateUserProfile(p, true);
        }
        // Copied before the pop because CleanUp sets the field to null.
        var onSave = _onSave;
        ScreensManager.instance?.popScreen(ScreenType.NameChangeScreen);
        onSave?.Invoke(name);
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        ScreensManager.instance?.popScreen(ScreenType.NameChangeScreen);
    }

    public void CleanUp()
    {
        // Gives up focus only if this field holds it, so another field's focus is left alone.
        if (Engine.Current?.FocusedField == inputField) Engine.Current.Focus(null);
        inputField.Text = "";
        errorText.Text = "";
        _onSave = null;
    }
}
