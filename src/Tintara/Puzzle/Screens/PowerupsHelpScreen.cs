/*
 * Builds and runs a card that explains the four power-ups and lists the controls of the input
 * device used last. Create assembles the node tree once and stores the nodes that change later in
 * the component, so it has to run before Init, which scales the card and takes the caller's pop
 * callback. From then on Update polls the device and ShowControls rewrites the existing rows
 * instead of building new ones. The close button and the OK button both leave through OnBtnBack.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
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
    /// <summary>
    /// Translated on each read, but Create copies the result into the card once; the footer works
    /// the same way.
    /// </summary>
    public static string Title => Lang.T("powerups.title");

    /// <summary>The help lines, in the order of the power-up buttons.</summary>
    public static (IconKind Icon, string Name, string Text)[] Entries =>
    [
        (IconKind.Undo, Lang.T("powerups.undo"), Lang.T("powerups.undoText")),
        (IconKind.Hint, Lang.T("powerups.hint"), Lang.T("powerups.hintText")),
        (IconKind.Shuffle, Lang.T("powerups.shuffle"), Lang.T("powerups.shuffleText")),
        (IconKind.AddTube, Lang.T("powerups.tube"), Lang.T("powerups.tubeText")),
    ];

    /// <summary>The card's height: the power-ups, then the controls.</summary>
    public const float CardHeight = 1820f;
    /// <summary>
    /// Distance between row centres; the labels are 40 high, which leaves a gap of 6.
    /// </summary>
    public const float ControlRowHeight = 46f;

    public static string Footer => Lang.T("powerups.footer");

    public event Action? OnPop;
    public Node dialog = null!;
    public ButtonNode btnOk = null!;
    /// <summary>The heading and the rows of the controls list (keys, or the gamepad's buttons).</summary>
    public TextNode controlsTitle = null!;
    /// <summary>
    /// Filled by Create from top to bottom; row i shows line i of the current controls list.
    /// </summary>
    public readonly List<(TextNode Keys, TextNode Action)> controlRows = new();
    /// <summary>
    /// The device last seen and the list on screen are kept apart: going from mouse to keyboard
    /// changes the first but not the second, so no text is rewritten. Both are null until
    /// ShowControls first runs.
    /// </summary>
    private InputDevice? _shownFor, _listShown;

    public ButtonNode? defaultButton => btnOk;

    public void Init(object? data)
    {
        // Data of another type, null included, is logged and leaves the callback, the scale and
        // the list as they were.
        if (data is not PowerupsHelpScreenData d)
        {
            Log.Error("The passed object is not of expected type");
            return;
        }
        // Clearing first keeps a callback from an earlier Init from firing along with the new one.
        OnPop = null;
        if (d.onPop != null) OnPop += d.onPop;
        float s = TallScreen.dialogScale(Screen.aspect);
        dialog.LocalScale = new Vector3(s, s, 1);
        ShowControls(GameInput.lastDevice);
    }

    /// <summary>The controls of the device the player used last; a pad picked up while the dialog is open turns the list.</summary>
    protected internal override void Update()
    {
        var device = GameInput.lastDevice;
        if (device != _shownFor) ShowControls(device);
    }

    private void ShowControls(InputDevice device)
    {
        // Recorded before the early return, otherwise Update would call this method again every
        // frame after a switch between mouse and keyboard.
        _shownFor = device;
        // the mouse and the keyboard share the keyboard's list
        var list = device == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        if (list == _listShown || controlsTitle == null) return;
        _listShown = list;
        // the guide's English names the README lists; the screen shows them in the player's language
        string title = ControlsGuide.TitleFor(list);
        // The lookup key is built from the English text itself, so rewording a guide entry also
        // changes the key its translation must have.
        controlsTitle.Text = Lang.Or("controls." + title, title);
        var rows = ControlsGuide.For(list);
        for (int i = 0; i < controlRows.Count; i++)
        {
            // The two lists may differ in length: with nine rows built and seven lines to show,
            // rows 7 and 8 are hidden.
            bool used = i < rows.Length;
            controlRows[i].Keys.SetActive(used);
            controlRows[i].Action.SetActive(used);
            if (!used) continue;
            controlRows[i].Keys.Text = Lang.Or("controls." + rows[i].Keys, rows[i].Keys);
            controlRows[i].Action.Text = Lang.Or("controls." + rows[i].Action, rows[i].Action);
        }
    }

    public void CleanUp() => OnPop = null;

    public void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        // Subscribers are told before the screen is popped, and they are told even when there is
        // no sound controller or screen stack.
        OnPop?.Invoke();
        ScreensManager.instance?.popScreen(ScreenType.PowerupsHelpScreen);
    }

    public static Node Create(Node parent)
    {
        var root = new Node("PowerupsHelpScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var screen = root.AddComponent<PowerupsHelpScreen>();
        Kit.Backdrop(root);
        var dialog = new Node("dialog", root) { Size = new Vector2(900, CardHeight) };
        screen.dialog = dialog;
        var card = Kit.Panel(dialog, "Card", 900, CardHeight);
        Kit.Title(card, Title);
        Kit.CloseButton(card).onClick.AddListener(screen.OnBtnBack);

        // Matched to Entries by index, so a fifth entry needs a fifth colour or faces[i] throws.
        Rgba[] faces = { PlayUi.Sky, PlayUi.Orange, PlayUi.Pink, PlayUi.Green };
        for (int i = 0; i < Entries.Length; i++)
        {
            var (icon, name, text) = Entries[i];
            // Row centres fall at 650, 490, 330 and 170; a fifth would land at 10, on top of the
            // controls heading at -6.
            var row = new Node("Entry" + i, dialog) { LocalPosition = new Vector3(0, 650 - i * 160, 0) };
            var badge = new ImageNode("Badge", row, ImageShape.RoundedRect) { Size = new Vector2(124, 124), CornerRadius = 36, Color = faces[i], BlocksRaycasts = false };
            badge.LocalPosition = new Vector3(-330, 0, 0);
            PlayUi.Icon(badge, "Icon", icon, 76, Rgba.White);
            // the card's own text colours, readable on the light and the dark theme
            new KitText("Name", row, name, 46, UiRole.Title) { Size = new Vector2(600, 56), LocalPosition = new Vector3(90, 44, 0), HAlign = HAlign.Left };
            new KitText("Text", row, text, 32, UiRole.Body)
            {
                Size = new Vector2(600, 96), LocalPosition = new Vector3(90, -34, 0), HAlign = HAlign.Left, VAlign = VAlign.Top, Wrap = true, ShrinkToFit = true,
            };
        }

        // the controls: the keyboard's keys, or the gamepad's buttons while the pad was the last thing used
        screen.controlsTitle = new KitText("ControlsTitle", dialog, ControlsGuide.KeyboardTitle, 40, UiRole.Title)
        {
            Size = new Vector2(780, 52), LocalPosition = new Vector3(0, -6, 0),
        };
        // Sized for the longer list, because no rows are added after Create.
        int rows = Math.Max(ControlsGuide.Keyboard.Length, ControlsGuide.Gamepad.Length);
        for (int i = 0; i < rows; i++)
        {
            // Rows run down from -58 to -104, -150 and so on; the footer's top edge is at -567, so
            // an eleventh row at -518 still clears it and a twelfth would not.
            float y = -58 - i * ControlRowHeight;
            var keys = new KitText("Keys" + i, dialog, "", 30, UiRole.Title)
            {
                Size = new Vector2(290, 40), LocalPosition = new Vector3(-255, y, 0), HAlign = HAlign.Right, ShrinkToFit = true,
            };
            var action = new KitText("Does" + i, dialog, "", 30, UiRole.Body)
            {
                Size = new Vector2(500, 40), LocalPosition = new Vector3(160, y, 0), HAlign = HAlign.Left, ShrinkToFit = true,
            };
            screen.controlRows.Add((keys, action));
        }
        // Must follow the loop: it marks the keyboard list as shown, so rows added afterwards
        // would stay blank until the list changes.
        screen.ShowControls(InputDevice.Keyboard);

        new KitText("Footer", dialog, Footer, 32, UiRole.Muted) { Size = new Vector2(780, 90), LocalPosition = new Vector3(0, -612, 0), Wrap = true };
        var ok = Kit.Button(dialog, "btnOk", Lang.T("powerups.ok"), ButtonColor.Green, Kit.ButtonSize, new Vector2(0, -748), IconKind.Check);
        screen.btnOk = ok;
        ok.onClick.AddListener(screen.OnBtnBack);
        return root;
    }
}
