using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell.Dialogs;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Screens;

/// <summary>
/// The developer screen for trying the dialogs over a full screen: a header with a back button and one
/// button per dialog. The record is an <see cref="Action"/> to run when the screen is closed (or null).
/// </summary>
public sealed class DevDialogsTestScreen : Behaviour, IScreen
{
    private Action? _onPop;
    public KitButton backButton = null!;
    /// <summary>Set by the owner: opens the dialog of a button (label, type).</summary>
    public Action<ScreenType>? open;

    public static Node Create(Node parent)
    {
        var root = new Node("DevDialogsTestScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var bg = Kit.FullScreenBackground(root);
        bg.BlocksRaycasts = true;
        var s = root.AddComponent<DevDialogsTestScreen>();
        s.backButton = Kit.ScreenHeader(root, "DIALOG TESTS", s.OnBtnBack).Back;
        var entries = new (string Label, ScreenType Type, ButtonColor Color)[]
        {
            ("Info", ScreenType.InfoDialog, ButtonColor.Green),
            ("Choice", ScreenType.ChoiceDialogSmallTwoBtns, ButtonColor.Red),
            ("Input", ScreenType.InputDialogSmall, ButtonColor.Green),
            ("Loader", ScreenType.Loader, ButtonColor.Facebook),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var card = Kit.Panel(root, "Card" + e.Label, 900f, 220f, 0f);
            card.CornerRadius = 40f;
            card.LocalPosition = new Vector3(0, 520f - i * 290f, 0);
            Kit.Text(card, "Label", e.Type.ToString(), 40f, UiRole.Body, new Vector2(420f, 120f), new Vector2(-200f, 0), wrap: false).HAlign = HAlign.Left;
            var b = Kit.Button(card, "Btn" + e.Label, e.Label, e.Color, new Vector2(300f, 120f), new Vector2(260f, 4f));
            var type = e.Type;
            b.onClick.AddListener(UiSound.Click);
            b.onClick.AddListener(() => s.open?.Invoke(type));
        }
        return root;
    }

    public void Init(object? data)
    {
        if (data != null && data is not Action)
        {
            Log.Error(ScreenRecords.WrongTypeMessage);
            return;
        }
        _onPop = data as Action;
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        var onPop = _onPop;
        ScreensManager.instance?.popScreen(ScreenType.DevDialogsTestScreen);
        onPop?.Invoke();
    }

    public void CleanUp() => _onPop = null;
}
