using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Dialogs;

/// <summary>
/// The text input dialog: a title, a one-line field with a placeholder, an error line and Save / Cancel.
/// Save checks the length without spaces against the two limits and the text against the invalid
/// values; an error shows its message and shakes the box, typing clears it.
/// </summary>
public sealed class InputDialogSmall : Behaviour, IScreen, IHasDefaultButton
{
    public const float PopInTime = TextEntryBox.PopInTime;

    public TextEntryBox form = null!;
    public KitText title => form.title;
    public InputFieldNode inputField => form.inputField;
    public KitText errorText => form.errorText;
    public KitButton okButton => form.okButton;
    public KitButton cancelButton => form.cancelButton;
    public PanelNode box => form.box;
    public ImageNode fieldEdge => form.fieldEdge;
    /// <summary>Shown while the field is empty, also while it has the keyboard.</summary>
    public KitText placeholder => form.placeholder;

    private Action<string>? _onSave;
    private Action? _onCancel;

    public ButtonNode? defaultButton => okButton;

    public string errorMessage => errorText.Text;

    public static Node Create(Node parent)
    {
        var root = new Node("InputDialogSmall", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var f = TextEntryBox.Build(root, null, Texts.ButtonsTexts.save);
        var d = root.AddComponent<InputDialogSmall>();
        d.form = f;
        f.okButton.onClick.AddListener(d.onBtnOkClick);
        f.cancelButton.onClick.AddListener(d.onBtnCancelClick);
        f.SaveOnEnter(root, d.onBtnOkClick);
        return root;
    }

    protected override void Start()
    {
        cancelButton.text = Texts.ButtonsTexts.cancel;
        errorText.Text = "";
    }

    protected internal override void Update() => form.Paint();

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<InputDialogData>(data, out var rec)) return;
        okButton.text = rec.okLabel ?? Texts.ButtonsTexts.save;
        if (!string.IsNullOrEmpty(rec.inputFieldText)) inputField.Text = rec.inputFieldText;
        title.Text = rec.title ?? "";
        placeholder.Text = rec.placeHolder ?? "";
        placeholder.SetActive(inputField.Text.Length == 0);
        // room to type past the maximum, so that its message can show
        form.SetLimits(rec.minCharLimit, rec.maxCharLimit, Math.Max(Math.Max(rec.minCharLimit, rec.maxCharLimit), 0) + 16, rec.invalidVals);
        _onSave = rec.onSave;
        _onCancel = rec.onCancel;
        inputField.Masked = rec.isPassword;
        errorText.Text = "";
        form.PopIn();
    }

    public void onInputFieldValueChange(string value) => form.ClearError();

    public void onBtnOkClick()
    {
        UiSound.Click();
        string input = inputField.Text;
        if (form.Check(input) is { } error) form.ShowError(error);
        else
        {
            var onSave = _onSave;
            _onCancel = null;
            // closed first, so that the callback may open this dialog again
            ScreensManager.instance?.popScreen(ScreenType.InputDialogSmall);
            onSave?.Invoke(input);
        }
    }

    public void onBtnCancelClick() => close();

    public void OnBtnBack() => close();

    private void close()
    {
        UiSound.Click();
        var onCancel = _onCancel;
        _onCancel = null;
        ScreensManager.instance?.popScreen(ScreenType.InputDialogSmall);
        onCancel?.Invoke();
    }

    public void CleanUp()
    {
        form.Clear();
        inputField.Masked = false;
        _onSave = null;
        _onCancel = null;
    }
}
