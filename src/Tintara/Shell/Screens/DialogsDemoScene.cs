/*
 * Builds a scene with a column of buttons, each opening one shell dialog through the scene's
 * ScreensManager. Build lays out the heading, the status line and the buttons, then creates the
 * manager, then may open one dialog at once. The Open methods push a data record whose callbacks
 * write to the shared status line, so the text shows which callback ran last. The loader also
 * closes itself on a timer, and the full-screen test screen gets a hook to open dialogs on top of
 * itself.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell.Dialogs;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Screens;

/// <summary>
/// A scene for looking at the shell's dialogs: one button per dialog, and a line that tells which
/// callback the last dialog ran. <see cref="openOnStart"/> opens one at once (for screenshots).
/// </summary>
public static class DialogsDemoScene
{
    public const string Name = "Dialogs";

    /// <summary>A dialog to open as soon as the scene is built (null: none). Without one set here, the
    /// environment variable <see cref="OpenOnStartVariable"/> may name one (e.g. "InputDialogSmall").</summary>
    public static ScreenType? openOnStart;
    public const string OpenOnStartVariable = "TINTARA_DEMO_DIALOG";

    /// <summary>
    /// Registers a reset with the engine's statics, so a dialog chosen for one run does not carry
    /// over once that reset has run.
    /// </summary>
    static DialogsDemoScene() => EngineStatics.Register(() => openOnStart = null);

    public static void Build(Node root)
    {
        var scene = new Node("DialogsDemo", root) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.FullScreenBackground(scene);
        new KitText("Heading", scene, "Dialogs", 96f, UiRole.HeaderText) { Size = new Vector2(900f, 140f), LocalPosition = new Vector3(0, 760f, 0) };
        var status = new KitText("Status", scene, "Pick a dialog", 44f, UiRole.Muted) { Size = new Vector2(900f, 80f), LocalPosition = new Vector3(0, 640f, 0) };

        var entries = new (string Label, ButtonColor Color, Action Open)[]
        {
            ("Info", ButtonColor.Green, () => OpenInfo(status)),
            ("Choice", ButtonColor.Red, () => OpenChoice(status)),
            ("Input", ButtonColor.Green, () => OpenInput(status)),
            ("Loader", ButtonColor.Facebook, () => OpenLoader(status)),
            ("Privacy", ButtonColor.Facebook, () => OpenPrivacy(status)),
            ("Full screen", ButtonColor.Red, () => OpenFullScreen(status)),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // Rows step down by 190 from 420: the first button sits at y 420, the second at 230
            // and the sixth at -530.
            var b = Kit.Button(scene, "Btn" + e.Label, e.Label, e.Color, Kit.WideButtonSize, new Vector2(0, 420f - i * 190f));
            b.onClick.AddListener(UiSound.Click);
            b.onClick.AddListener(e.Open);
        }

        // Comes after the scene's own nodes and before any push, since pushes go through
        // ScreensManager.instance. The test screen's template goes to this manager alone, not to
        // ScreenCatalog.
        var manager = ScreensManager.Create(0f, false,
            new ScreenTemplate(ScreenType.DevDialogsTestScreen, DevDialogsTestScreen.Create));
        var open = openOnStart;
        // The field wins over the variable. Case is ignored, so "loader" works; an unset or
        // unknown name leaves open null and nothing opens.
        if (open == null && Enum.TryParse<ScreenType>(Environment.GetEnvironmentVariable(OpenOnStartVariable), true, out var named)) open = named;
        if (open is { } first)
        {
            switch (first)
            {
                case ScreenType.InfoDialog: OpenInfo(status); break;
                case ScreenType.ChoiceDialogSmallTwoBtns: OpenChoice(status); break;
                case ScreenType.InputDialogSmall: OpenInput(status); break;
                case ScreenType.Loader: OpenLoader(status); break;
                case ScreenType.GDPRScreen: OpenPrivacy(status); break;
                case ScreenType.DevDialogsTestScreen: OpenFullScreen(status); break;
                // Other types are pushed without a record, so their Init receives null.
                default: manager.pushScreen(first, null); break;
            }
        }
    }

    private static ScreensManager? M => ScreensManager.instance;

    private static void OpenInfo(TextNode status) => M?.pushScreen(ScreenType.InfoDialog, new InfoData(
        Texts.PolicyContents.hideTitle, Texts.PolicyContents.hideSuccessText, false, 4, () => status.Text = "Info closed"));

    /// <summary>
    /// The arrays pair up by index: entry 0 is the red button that reports "Confirmed", entry 1 the
    /// green one that reports "Cancelled".
    /// </summary>
    private static void OpenChoice(TextNode status) => M?.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData(
        Texts.PolicyContents.deleteTitle, Texts.PolicyContents.deleteInfoText,
        new[] { Texts.PolicyContents.deleteYesBtn, Texts.PolicyContents.deleteNoBtn },
        new[] { ButtonColor.Red, ButtonColor.Green },
        new Action?[] { () => status.Text = "Confirmed", () => status.Text = "Cancelled" },
        () => status.Text = "Choice closed"));

    private static void OpenInput(TextNode status) => M?.pushScreen(ScreenType.InputDialogSmall, new InputDialogData(
        "NICKNAME", "Enter Nickname", 3, 25, new List<string> { "Enter Nickname" }, text => status.Text = "Saved: " + text));

    private static void OpenLoader(TextNode status)
    {
        M?.pushScreen(ScreenType.Loader, new LoaderData(() => status.Text = "Wait abandoned"));
        Platform.Tweening.Tweens.DelayedCall(3f, () =>
        {
            // If the player left with the back key, the loader is already off the stack and "Wait
            // abandoned" stays. A missing manager also ends here, because null is not true.
            if (M?.isOnStack(ScreenType.Loader) != true) return;
            M.popScreen(ScreenType.Loader);
            status.Text = "Loaded";
        }).SetTarget(status);
    }

    private static void OpenFullScreen(TextNode status)
    {
        // The cast matters: the parameter is an object, and an uncast lambda would take the type
        // of a function returning the assigned text, not Action.
        M?.pushScreen(ScreenType.DevDialogsTestScreen, (Action)(() => status.Text = "Full screen closed"));
        // pushScreen creates the screen before it returns, so the component can be fetched right
        // away; it is null if the push failed.
        var screen = M?.getScreen(ScreenType.DevDialogsTestScreen)?.GetComponent<DevDialogsTestScreen>();
        if (screen == null) return;
        screen.open = type =>
        {
            switch (type)
            {
                case ScreenType.InfoDialog: OpenInfo(status); break;
                case ScreenType.ChoiceDialogSmallTwoBtns: OpenChoice(status); break;
                case ScreenType.InputDialogSmall: OpenInput(status); break;
                case ScreenType.Loader: OpenLoader(status); break;
            }
        };
    }

    /// <summary>
    /// GDPRScreenData carries only the accept callback, so that callback pops the screen itself.
    /// </summary>
    private static void OpenPrivacy(TextNode status) => M?.pushScreen(ScreenType.GDPRScreen, new GDPRScreenData(() =>
    {
        status.Text = "Privacy accepted";
        M?.popScreen(ScreenType.GDPRScreen);
    }));
}
