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
    public const float PopInTime = 0.464f;

    public KitText title = null!;
    public InputFieldNode inputField = null!;
    public KitText errorText = null!;
    public KitButton okButton = null!;
    public KitButton cancelButton = null!;
    public PanelNode box = null!;
    public ImageNode fieldEdge = null!;
    /// <summary>Shown while the field is empty, also while it has the keyboard.</summary>
    public KitText placeholder = null!;

    private int _minCharLimit, _maxCharLimit;
    private readonly List<string> _invalidVals = new();
    private Action<string>? _onSave;
    private Action? _onCancel;
    private string _minSizeMsg = "", _maxSizeMsg = "";
    private float _fittedScale = 1f;

    public ButtonNode? defaultButton => okButton;

    public string errorMessage => errorText.Text;

    public static Node Create(Node parent)
    {
        var root = new Node("InputDialogSmall", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 720f);
        var d = root.AddComponent<InputDialogSmall>();
        d.box = box;
        d.title = Kit.Title(box);
        d.fieldEdge = new ImageNode("FieldEdge", box, ImageShape.RoundedRect)
        {
            Size = new Vector2(760f, 150f),
            LocalPosition = new Vector3(0, 100f, 0),
            CornerRadius = 34f,
            Color = UiPalette.Current.fieldEdge,
            BlocksRaycasts = false,
        };
        d.inputField = Kit.Field(box, "InputField", new Vector2(748f, 138f), new Vector2(0, 100f));
        d.placeholder = new KitText("Placeholder", d.inputField, "", 52f, UiRole.Muted)
        {
            Size = new Vector2(748f - 100f, 100f),
            LocalPosition = new Vector3(14f, 0, 0),
            HAlign = HAlign.Left,
            ShrinkToFit = true,
            MinFontSize = 24f,
        };
        d.errorText = Kit.Text(box, "Error", "", 40f, UiRole.Error, new Vector2(760f, 70f), new Vector2(0, -35f), wrap: false);
        d.cancelButton = Kit.Button(box, "BtnCancel", Texts.ButtonsTexts.cancel, ButtonColor.Red, Kit.ButtonSize, new Vector2(-205f, -215f), IconKind.Cross);
        d.okButton = Kit.Button(box, "BtnOk", Texts.ButtonsTexts.save, ButtonColor.Green, Kit.ButtonSize, new Vector2(205f, -215f), IconKind.Check);
        d.okButton.onClick.AddListener(d.onBtnOkClick);
        d.cancelButton.onClick.AddListener(d.onBtnCancelClick);
        d.inputField.OnValueChanged = d.onInputFieldValueChange;
        d.inputField.OnEndEdit = d.onInputFieldEndEdit;
        return root;
    }

    protected override void Start()
    {
        cancelButton.text = Texts.ButtonsTexts.cancel;
        okButton.text = Texts.ButtonsTexts.save;
        errorText.Text = "";
    }

    protected internal override void Update()
    {
        var p = UiPalette.Current;
        fieldEdge.Color = inputField.IsFocused ? p.fieldEdgeFocused : p.fieldEdge;
        inputField.Color = p.field;
        inputField.TextColor = p.fieldText;
        bool empty = inputField.Text.Length == 0;
        if (placeholder.ActiveSelf != empty) placeholder.SetActive(empty);
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<InputDialogData>(data, out var rec)) return;
        if (!string.IsNullOrEmpty(rec.inputFieldText)) inputField.Text = rec.inputFieldText;
        title.Text = rec.title ?? "";
        placeholder.Text = rec.placeHolder ?? "";
        placeholder.SetActive(inputField.Text.Length == 0);
        _minCharLimit = rec.minCharLimit;
        _maxCharLimit = rec.maxCharLimit;
        // room to type past the maximum, so that its message can show
        inputField.MaxLength = Math.Max(Math.Max(_minCharLimit, _maxCharLimit), 0) + 16;
        _invalidVals.Clear();
        if (rec.invalidVals != null) _invalidVals.AddRange(rec.invalidVals);
        _onSave = rec.onSave;
        _onCancel = rec.onCancel;
        inputField.Masked = rec.isPassword;
        _minSizeMsg = Texts.inputDlgMinSizeErrorMsg.Replace("xxx", _minCharLimit.ToString());
        _maxSizeMsg = Texts.inputDlgMaxSizeErrorMsg.Replace("xxx", _maxCharLimit.ToString());
        errorText.Text = "";

        _fittedScale = Kit.FitDialog(box);
        box.DOKill();
        box.LocalScale = Vector3.Zero;
        box.DOScale(_fittedScale, PopInTime).SetEase(Ease.OutBack, TransitionManager.dialogPeriod);
        Engine.Current?.Focus(inputField);
    }

    public void onInputFieldValueChange(string value)
    {
        if (errorText.Text.Length > 0) errorText.Text = "";
    }

    private void onInputFieldEndEdit(string value)
    {
        // Enter in the field saves, like the Save button
        if (GameInput.GetKeyDown(Key.Enter) && node.ActiveInHierarchy && ScreensManager.instance?.topScreen == node)
            onBtnOkClick();
    }

    public void onBtnOkClick()
    {
        UiSound.Click();
        string input = inputField.Text;
        int length = input.Replace(" ", "").Length;
        if (length < _minCharLimit) showError(_minSizeMsg);
        else if (length > _maxCharLimit) showError(_maxSizeMsg);
        else if (_invalidVals.Contains(input)) showError(Texts.inputDlgInvalidErrorMsg);
        else
        {
            var onSave = _onSave;
            _onCancel = null;
            // closed first, so that the callback may open this dialog again
            ScreensManager.instance?.popScreen(ScreenType.InputDialogSmall);
            onSave?.Invoke(input);
        }
    }

    private void showError(string message)
    {
        errorText.Text = message;
        box.DOKill(complete: true);
        box.DOPunchPosition(new Vector3(-30f, 0f, 0f), 0.5f);
        Engine.Current?.Focus(inputField);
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
        if (Engine.Current?.FocusedField == inputField) Engine.Current.Focus(null);
        inputField.Text = "";
        errorText.Text = "";
        inputField.Masked = false;
        _onSave = null;
        _onCancel = null;
    }
}
