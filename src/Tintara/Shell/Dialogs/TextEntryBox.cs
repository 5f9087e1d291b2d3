using System.Globalization;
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
/// The box of a one-line text dialog, shared by the text input dialog and the nickname dialog: a title, a field
/// with its edge and placeholder, an error line and Cancel / OK. It checks a text against the two length limits
/// (counted without spaces) and the invalid values, shows an error with a shake, and pops in.
/// </summary>
public sealed class TextEntryBox
{
    public const float PopInTime = 0.464f;

    public readonly PanelNode box;
    public readonly KitText title;
    public readonly ImageNode fieldEdge;
    public readonly InputFieldNode inputField;
    /// <summary>Shown while the field is empty, also while it has the keyboard.</summary>
    public readonly KitText placeholder;
    public readonly KitText errorText;
    public readonly KitButton cancelButton;
    public readonly KitButton okButton;

    private int _minCharLimit, _maxCharLimit;
    private readonly List<string> _invalidVals = new();
    private string _minSizeMsg = "", _maxSizeMsg = "";

    private TextEntryBox(Node root, string? titleText, string okText)
    {
        Kit.Backdrop(root);
        box = Kit.Panel(root, "Box", Kit.DialogWidth, 720f);
        title = titleText == null ? Kit.Title(box) : Kit.Title(box, titleText);
        fieldEdge = new ImageNode("FieldEdge", box, ImageShape.RoundedRect)
        {
            Size = new Vector2(760f, 150f),
            LocalPosition = new Vector3(0, 100f, 0),
            CornerRadius = 34f,
            Color = UiPalette.Current.fieldEdge,
            BlocksRaycasts = false,
        };
        inputField = Kit.Field(box, "InputField", new Vector2(748f, 138f), new Vector2(0, 100f));
        placeholder = new KitText("Placeholder", inputField, "", 52f, UiRole.Muted)
        {
            Size = new Vector2(748f - 100f, 100f),
            LocalPosition = new Vector3(14f, 0, 0),
            HAlign = HAlign.Left,
            ShrinkToFit = true,
            MinFontSize = 24f,
        };
        errorText = Kit.Text(box, "Error", "", 40f, UiRole.Error, new Vector2(760f, 70f), new Vector2(0, -35f), wrap: false);
        cancelButton = Kit.Button(box, "BtnCancel", Texts.ButtonsTexts.cancel, ButtonColor.Red, Kit.ButtonSize, new Vector2(-205f, -215f), IconKind.Cross);
        okButton = Kit.Button(box, "BtnOk", okText, ButtonColor.Green, Kit.ButtonSize, new Vector2(205f, -215f), IconKind.Check);
        inputField.OnValueChanged = _ => ClearError();
    }

    /// <summary>Builds the box under <paramref name="root"/> (a full-canvas node); a null title is set later.</summary>
    public static TextEntryBox Build(Node root, string? titleText, string okText) => new(root, titleText, okText);

    /// <summary>Enter in the field, while <paramref name="screen"/> is the top screen, runs <paramref name="onEnter"/>
    /// (the dialog's OK).</summary>
    public void SaveOnEnter(Node screen, Action onEnter)
        => inputField.OnEndEdit = _ =>
        {
            if (GameInput.GetKeyDown(Key.Enter) && screen.ActiveInHierarchy && ScreensManager.instance?.topScreen == screen)
                onEnter();
        };

    /// <summary>Each frame: the field's colours follow the palette and focus, the placeholder shows on an empty field.</summary>
    public void Paint()
    {
        var p = UiPalette.Current;
        fieldEdge.Color = inputField.IsFocused ? p.fieldEdgeFocused : p.fieldEdge;
        inputField.Color = p.field;
        inputField.TextColor = p.fieldText;
        bool empty = inputField.Text.Length == 0;
        if (placeholder.ActiveSelf != empty) placeholder.SetActive(empty);
    }

    /// <summary>Takes the limits and the invalid values; <paramref name="maxLength"/> is how much the field takes
    /// (room past the maximum, so that its message can show).</summary>
    public void SetLimits(int minCharLimit, int maxCharLimit, int maxLength, IEnumerable<string>? invalidVals)
    {
        _minCharLimit = minCharLimit;
        _maxCharLimit = maxCharLimit;
        inputField.MaxLength = maxLength;
        _invalidVals.Clear();
        if (invalidVals != null) _invalidVals.AddRange(invalidVals);
        _minSizeMsg = Texts.inputDlgMinSizeErrorMsg.Replace("xxx", _minCharLimit.ToString(CultureInfo.InvariantCulture));
        _maxSizeMsg = Texts.inputDlgMaxSizeErrorMsg.Replace("xxx", _maxCharLimit.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The check OK makes: null when the text is acceptable, else the error to show.</summary>
    public string? Check(string text)
    {
        int length = text.Replace(" ", "").Length;
        if (length < _minCharLimit) return _minSizeMsg;
        if (length > _maxCharLimit) return _maxSizeMsg;
        if (_invalidVals.Contains(text)) return Texts.inputDlgInvalidErrorMsg;
        return null;
    }

    /// <summary>Shows <paramref name="message"/>, shakes the box and gives the field the keyboard again.</summary>
    public void ShowError(string message)
    {
        errorText.Text = message;
        box.DOKill(complete: true);
        box.DOPunchPosition(new Vector3(-30f, 0f, 0f), 0.5f);
        Engine.Current?.Focus(inputField);
    }

    public void ClearError()
    {
        if (errorText.Text.Length > 0) errorText.Text = "";
    }

    /// <summary>Fits the box to the canvas, pops it in and gives the field the keyboard.</summary>
    public void PopIn()
    {
        float scale = Kit.FitDialog(box);
        box.DOKill();
        box.LocalScale = Vector3.Zero;
        box.DOScale(scale, PopInTime).SetEase(Ease.OutBack, TransitionManager.dialogPeriod);
        Engine.Current?.Focus(inputField);
    }

    /// <summary>On close: the keyboard leaves the field, the text and the error are cleared.</summary>
    public void Clear()
    {
        if (Engine.Current?.FocusedField == inputField) Engine.Current.Focus(null);
        inputField.Text = "";
        errorText.Text = "";
    }
}
