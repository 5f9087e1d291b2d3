using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Language;
using Tintara.Shell.UiKit;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;

namespace Tintara.Puzzle.Screens;

/// <summary>The dialog that explains the four power-ups, opened from the settings list.</summary>
public sealed class PowerupsHelpScreen : Behaviour, IScreen, IHasDefaultButton
{
    public static string Title => Lang.T("powerups.title");

    /// <summary>The help lines, in the order of the power-up buttons.</summary>
    public static (IconKind Icon, string Name, string Text)[] Entries =>
    [
        (IconKind.Undo, Lang.T("powerups.undo"), Lang.T("powerups.undoText")),
        (IconKind.Hint, Lang.T("powerups.hint"), Lang.T("powerups.hintText")),
        (IconKind.Shuffle, Lang.T("powerups.shuffle"), Lang.T("powerups.shuffleText")),
        (IconKind.AddTube, Lang.T("powerups.tube"), Lang.T("powerups.tubeText")),
    ];

    public static string Footer => Lang.T("powerups.footer");

    public event Action? OnPop;
    public Node dialog = null!;
    public ButtonNode btnOk = null!;

    public ButtonNode? defaultButton => btnOk;

    public void Init(object? data)
    {
        if (data is not PowerupsHelpScreenData d)
        {
            Log.Error("The passed object is not of expected type");
            return;
        }
        OnPop = null;
        if (d.onPop != null) OnPop += d.onPop;
        float s = TallScreen.dialogScale(Screen.aspect);
        dialog.LocalScale = new Vector3(s, s, 1);
    }

    public void CleanUp() => OnPop = null;

    public void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        OnPop?.Invoke();
        ScreensManager.instance?.popScreen(ScreenType.PowerupsHelpScreen);
    }

    public static Node Create(Node parent)
    {
        var root = new Node("PowerupsHelpScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var screen = root.AddComponent<PowerupsHelpScreen>();
        Kit.Backdrop(root);
        var dialog = new Node("dialog", root) { Size = new Vector2(900, 1320) };
        screen.dialog = dialog;
        var card = Kit.Panel(dialog, "Card", 900, 1320);
        Kit.Title(card, Title);
        Kit.CloseButton(card).onClick.AddListener(screen.OnBtnBack);

        Rgba[] faces = { PlayUi.Sky, PlayUi.Orange, PlayUi.Pink, PlayUi.Green };
        for (int i = 0; i < Entries.Length; i++)
        {
            var (icon, name, text) = Entries[i];
            var row = new Node("Entry" + i, dialog) { LocalPosition = new Vector3(0, 400 - i * 220, 0) };
            var badge = new ImageNode("Badge", row, ImageShape.RoundedRect) { Size = new Vector2(150, 150), CornerRadius = 44, Color = faces[i], BlocksRaycasts = false };
            badge.LocalPosition = new Vector3(-320, 0, 0);
            PlayUi.Icon(badge, "Icon", icon, 90, Rgba.White);
            var title = PlayUi.Label(row, "Name", name, 50, PlayUi.DarkText, 560, 60);
            title.HAlign = HAlign.Left;
            title.LocalPosition = new Vector3(110, 56, 0);
            var body = PlayUi.Label(row, "Text", text, 34, new Rgba(92, 84, 128), 560, 120);
            body.HAlign = HAlign.Left;
            body.VAlign = VAlign.Top;
            body.Wrap = true;
            body.ShrinkToFit = true;
            body.LocalPosition = new Vector3(110, -38, 0);
        }
        var footer = PlayUi.Label(dialog, "Footer", Footer, 34, PlayUi.VioletDark, 780, 100);
        footer.Wrap = true;
        footer.LocalPosition = new Vector3(0, -410, 0);
        var ok = Kit.Button(dialog, "btnOk", Lang.T("powerups.ok"), ButtonColor.Green, Kit.ButtonSize, new Vector2(0, -548), IconKind.Check);
        screen.btnOk = ok;
        ok.onClick.AddListener(screen.OnBtnBack);
        return root;
    }
}
