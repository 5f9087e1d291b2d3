/*
 * Builds and runs the dialog in which the player types a new name. Create wires a TextEntryBox so
 * that the OK button and Enter share one handler, and Init must then supply a NameChangeScreenData
 * record with the limits and the save callback. OK checks the text, cleans it, writes it to the
 * loaded profile, closes the dialog and last hands the name to the callback. Back closes without
 * saving.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Online.Accounts;

/// <summary>
/// The nickname dialog: a field with its limits (counted without spaces) and invalid values; OK makes the
/// text the player's name, saves the profile and uploads it at once. An error shows its message and shakes the box.
/// </summary>
public sealed class NameChangeScreen : Behaviour, IScreen, IHasDefaultButton
{
    public static string Title => Lang.T("nickname.title");
    public const float PopInTime = TextEntryBox.PopInTime;

    public TextEntryBox form = null!;
    public KitText title => form.title;
    public InputFieldNode inputField => form.inputField;
    public KitText placeholder => form.placeholder;
    public KitText errorText => form.errorText;
    public KitButton okButton => form.okButton;
    public KitButton cancelButton => form.cancelButton;
    public PanelNode box => form.box;

    private Action<string>? _onSave;

    public ButtonNode? defaultButton => okButton;

    public static Node Create(Node parent)
    {
        var root = new Node("NameChangeScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var f = TextEntryBox.Build(root, Title, Texts.ButtonsTexts.ok);
        var d = root.AddComponent<NameChangeScreen>();
        d.form = f;
        f.okButton.onClick.AddListener(d.onBtnOkClick);
        f.cancelButton.onClick.AddListener(d.OnBtnBack);
        f.SaveOnEnter(root, d.onBtnOkClick);
        return root;
    }

    protected internal override void Update() => form.Paint();

    public void Init(object? data)
    {
        // Data of another type leaves the dialog as it was, without limits, callback or pop-in.
        if (!ScreenRecords.TryTake<NameChangeScreenData>(data, out var rec)) return;
        if (!string.IsNullOrEmpty(rec.inputFieldText)) inputField.Text = rec.inputFieldText;
        errorText.Text = "";
        placeholder.Text = rec.placeHolder ?? "";
        // The third argument is the maximum plus 16, with a negative maximum taken as zero: 12
        // gives 28, -1 gives 16.
        form.SetLimits(rec.minCharLimit, rec.maxCharLimit, Math.Max(rec.maxCharLimit, 0) + 16, rec.invalidVals);
        _onSave = rec.onSave;
        form.PopIn();
    }

    /// <summary>The check OK makes: null when the text is acceptable, else the error to show.</summary>
    public string? Check(string text) => form.Check(text);

    public void onBtnOkClick()
    {
        UiSound.Click();
        string text = inputField.Text;
        if (Check(text) is { } error)
        {
            form.ShowError(error);
            return;
        }
        string name = PlayerNames.Clean(text);
        var p = Globals.userProfile;
        // With no profile loaded nothing is stored, yet the callback still receives the name.
        if (p != null)
        {
            p.firstName = name;
            AppManager.instance.updateUserProfile(p, true);
        }
        // CleanUp sets the field to null, so the callback is copied before the screen is popped.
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
        form.Clear();
        _onSave = null;
    }
}
