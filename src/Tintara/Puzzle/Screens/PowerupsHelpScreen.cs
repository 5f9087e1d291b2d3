using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.UiKit;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;

namespace Tintara.Puzzle.Screens;

/// <summary>The dialog that explains the four power-ups, opened from the settings list.</summary>
public sealed class PowerupsHelpScreen : Behaviour, IScreen, IHasDefaultButton
{
    public const string Title = "POWER-UPS";

    /// <summary>The help lines, in the order of the power-up buttons.</summary>
    public static readonly (IconKind Icon, string Name, string Text)[] Entries =
    {
        (IconKind.Undo, "Undo", "Takes back your last pour. Use it again to step further back, all the way to the start."),
        (IconKind.Hint, "Hint", "Makes a useful pour for you when you are stuck. No charge if there is none to make."),
        (IconKind.Shuffle, "Shuffle", "Pick a tube and its colours are mixed into a new order. Tubes with fewer than two colours stay free."),
        (IconKind.AddTube, "Extra Tube", "Adds an empty tube to the board for this level, up to 18 tubes in all."),
    };

    public const string Footer = "Power-ups are paid with diamonds. Every solved level earns 20 more.";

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
            // the card takes the theme's dialog colour, so the texts take the theme's text colours
            var title = new KitText("Name", row, name, 50, UiRole.Title) { Size = new Vector2(560, 60) };
            title.HAlign = HAlign.Left;
            title.LocalPosition = new Vector3(110, 56, 0);
            var body = new KitText("Text", row, text, 34, UiRole.Body) { Size = new Vector2(560, 120) };
            body.HAlign = HAlign.Left;
            body.VAlign = VAlign.Top;
            body.Wrap = true;
            body.ShrinkToFit = true;
            body.LocalPosition = new Vector3(110, -38, 0);
        }
        var footer = new KitText("Footer", dialog, Footer, 34, UiRole.Body) { Size = new Vector2(780, 100) };
        footer.Wrap = true;
        footer.LocalPosition = new Vector3(0, -410, 0);
        var ok = Kit.Button(dialog, "btnOk", "GOT IT", ButtonColor.Green, Kit.ButtonSize, new Vector2(0, -548), IconKind.Check);
        screen.btnOk = ok;
        ok.onClick.AddListener(screen.OnBtnBack);
        return root;
    }
}
