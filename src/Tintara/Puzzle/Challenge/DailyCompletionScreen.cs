/*
 * Shows the result of a solved daily challenge as a card and leads on to the day's board or home.
 * `Create` builds the node tree with empty value texts and wires the buttons; `Init` then fills
 * those texts from a `DailyCompletionData`, so it relies on the nodes `Create` assigned. The
 * challenge screen pushes the card only after `DailyChallengeService.Complete` has run, so the
 * stored best and the reward are already settled and nothing is paid or saved here.
 */
using System.Globalization;
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Puzzle.Daily;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.UiKit;

namespace Tintara.Puzzle.Challenge;

/// <summary>
/// `rewardPaid` is the diamonds paid by this very solve, as `Complete` returned them, so solving
/// the same date again carries 0.
/// </summary>
public sealed record DailyCompletionData(DailyLevel level, DailyResult result, int rewardPaid);

/// <summary>The card over a solved challenge: the pours against par, the time, the reward (or that today's was
/// collected), the player's best of the day, and the buttons to the day's board and home.</summary>
public sealed class DailyCompletionScreen : Behaviour, IScreen, IHasDefaultButton
{
    public static string Title => Lang.T("dc.solvedTitle");

    public Node dialog = null!;
    public TextNode poursText = null!, timeText = null!, verdictText = null!, rewardText = null!, bestText = null!;
    public ButtonNode btnBoard = null!, btnHome = null!;
    /// <summary>
    /// Stays null until `Init` accepts its argument; the board button checks it because it needs
    /// the day.
    /// </summary>
    public DailyCompletionData? data { get; private set; }

    public ButtonNode? defaultButton => btnBoard;

    public void Init(object? d)
    {
        // With any other argument, null included, the card keeps its empty texts and `data` stays
        // null: the board button then only clicks, while home still works.
        if (d is not DailyCompletionData c)
        {
            Log.Error("The passed object is not of expected type");
            return;
        }
        data = c;
        float s = TallScreen.dialogScale(Screen.aspect);
        dialog.LocalScale = new Vector3(s, s, 1);
        poursText.Text = c.result.pours.ToString(CultureInfo.InvariantCulture) + " / " + c.level.Par.ToString(CultureInfo.InvariantCulture);
        timeText.Text = DailyChallengeService.FormatSeconds(c.result.seconds);
        // Positive only above par: with par 12, 14 pours give 2 and the plural text for 2, while
        // 12 or 11 pours both show the at-par text.
        int over = c.result.pours - c.level.Par;
        verdictText.Text = over <= 0 ? Lang.T("dc.atPar") : Lang.Plural("dc.overPar", over);
        rewardText.Text = c.rewardPaid > 0 ? "+" + c.rewardPaid.ToString(CultureInfo.InvariantCulture) : Lang.T("dc.collected");
        // `Complete` has already compared this result with the stored one, so a new record shows
        // here as the best. A missing or unreadable setting gives null and leaves the line empty.
        var best = DailyChallengeService.Best(c.level.Day);
        bestText.Text = best == null ? "" : Lang.F("dc.best", best.pours, DailyChallengeService.FormatSeconds(best.seconds));
    }

    public void CleanUp() { }

    /// <summary>Back (Escape) goes home: the challenge is solved.</summary>
    public void OnBtnBack() => onBtnHomeClick();

    public void onBtnBoardClick()
    {
        SoundController.instance?.playClickEffects();
        if (data == null) return;
        ScreensManager.instance?.pushScreen(ScreenType.DailyBoardScreen, new DailyBoardData(data.level.Day, null));
    }

    public void onBtnHomeClick()
    {
        SoundController.instance?.playClickEffects();
        SceneManager.LoadScene("Home");
    }

    public static Node Create(Node parent)
    {
        var root = new Node("DailyCompletionScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var screen = root.AddComponent<DailyCompletionScreen>();
        Kit.Backdrop(root);
        var dialog = new Node("dialog", root) { Size = new Vector2(900, 1120) };
        screen.dialog = dialog;
        var card = Kit.Panel(dialog, "Card", 900, 1120);
        Kit.Title(card, Title);

        screen.verdictText = new KitText("Verdict", dialog, "", 60, UiRole.Title) { Size = new Vector2(780, 80), ShrinkToFit = true };
        screen.verdictText.LocalPosition = new Vector3(0, 300, 0);
        screen.poursText = Figure(dialog, "Pours", Lang.T("dc.poursPar"), -200, 150);
        screen.timeText = Figure(dialog, "Time", Lang.T("dc.time"), 200, 150);

        var reward = new ImageNode("Reward", dialog, ImageShape.RoundedRect)
        {
            Size = new Vector2(560, 110), CornerRadius = 55, Color = PlayUi.Violet, BlocksRaycasts = false,
        };
        reward.LocalPosition = new Vector3(0, -40, 0);
        var gem = PlayUi.Icon(reward, "Diamond", IconKind.Diamond, 80, Platform.Rendering.Rgba.White);
        // The icon, 80 wide, spans -240 to -160 and the 400 wide label centred at 40 spans -160 to
        // 240, so they meet without overlapping; change the sizes and offsets together.
        gem.LocalPosition = new Vector3(-200, 0, 0);
        screen.rewardText = PlayUi.Label(reward, "RewardText", "", 54, PlayUi.Text, 400, 90);
        screen.rewardText.LocalPosition = new Vector3(40, 0, 0);
        screen.rewardText.ShrinkToFit = true;

        screen.bestText = new KitText("Best", dialog, "", 34, UiRole.Muted) { Size = new Vector2(780, 50) };
        screen.bestText.LocalPosition = new Vector3(0, -150, 0);
        screen.bestText.ShrinkToFit = true;

        var board = Kit.Button(dialog, "btnBoard", Lang.T("dc.boardTitle"), ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -290), IconKind.Trophy);
        board.onClick.AddListener(screen.onBtnBoardClick);
        screen.btnBoard = board;
        var home = PlayUi.Button(dialog, "btnHome", Lang.T("pause.home"), PlayUi.Violet, Kit.WideButtonSize, new Vector2(0, -450), IconKind.Home);
        home.onClick.AddListener(screen.onBtnHomeClick);
        screen.btnHome = home;
        return root;
    }

    /// <summary>
    /// Returns only the value node for `Init` to fill, since the caption never changes. With y 150
    /// the caption is centred at 210 and the value at 130. Columns at x -200 and 200, each 360
    /// wide, leave a gap of 40.
    /// </summary>
    private static TextNode Figure(Node parent, string name, string caption, float x, float y)
    {
        // the card takes the theme's dialog colour, so the caption takes the theme's muted text colour
        var c = new KitText(name + "Caption", parent, caption, 32, UiRole.Muted) { Size = new Vector2(360, 44) };
        c.LocalPosition = new Vector3(x, y + 60, 0);
        var v = new KitText(name + "Value", parent, "", 80, UiRole.Body) { Size = new Vector2(360, 100) };
        v.LocalPosition = new Vector3(x, y - 20, 0);
        // A time past an hour, such as "1:01:05", is longer than the usual "1:05" and must still
        // fit the column.
        v.ShrinkToFit = true;
        return v;
    }
}
