using System.Globalization;
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Daily;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Art;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.UiKit;

namespace Tintara.Puzzle.Challenge;

/// <summary>
/// The "Daily" scene: today's challenge board (made from the date when the scene opens) with its par, the pours
/// made, the time, a free undo and a restart. Solving it stores the result, pays the day's reward once and opens
/// the completion card, from which the day's board opens. Power-ups that change the board are not offered: every
/// player meets the same board. The home screen opens it by name.
/// </summary>
public static class DailyScene
{
    public const string Name = "Daily";
    public const float HeaderY = 850f, StatsY = 700f, BoardY = 40f, ButtonsY = -700f;

    public static void Register()
    {
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.DailyCompletionScreen, DailyCompletionScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.DailyBoardScreen, DailyBoardScreen.Create));
        SceneManager.Register(Name, Build);
        // results made offline go up as soon as a scene loads with the server reachable
        SceneManager.sceneLoaded += _ => { if (Shell.Globals.userProfile != null) DailyUploads.Flush(); };
    }

    public static void Build(Node root)
    {
        PlaySetup.ensureProfile();
        var level = DailyChallengeService.TodaysLevel();
        var screen = new Node("DailyScreen", root) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        screen.SetActive(false);
        new BackdropNode(screen);
        var ui = screen.AddComponent<DailyChallengeScreen>();
        ui.level = level;
        DailyChallengeView.Build(screen, ui);

        var boardNode = new Node("Board", screen) { LocalPosition = new Vector3(0, BoardY, 0) };
        var core = boardNode.AddComponent<GameCoreManager>();
        core.levelToPlay = DailyChallengeService.AsLevel(level);
        core.fitBelow = BoardY + GameCoreManager.BoardOffset.Y - (ButtonsY + 110f);
        // the challenge's undo is free, and nothing else of the power-ups is offered
        core.priceOf = _ => 0;
        core.charge = (_, _) => { };
        core.undoButton = ui.btnUndo;
        var noHint = new ButtonNode("NoHint", screen);
        noHint.SetActive(false);
        core.hintButton = noHint;
        ui.bind(core);
        screen.SetActive(true);
        ScreensManager.Create();
    }
}

/// <summary>The nodes of the challenge screen.</summary>
public static class DailyChallengeView
{
    public static void Build(Node screen, DailyChallengeScreen ui)
    {
        var top = new Node("Header", screen) { LocalPosition = new Vector3(0, DailyScene.HeaderY, 0) };
        new ImageNode("Bar", top, ImageShape.RoundedRect) { Size = new Vector2(1028, 150), CornerRadius = 48, Color = PlayUi.Shade, BlocksRaycasts = false };
        ui.btnHome = PlayUi.IconButton(top, "btnHome", IconKind.Home, PlayUi.Violet, 112, new Vector2(-436, 0));
        ui.btnHome.onClick.AddListener(ui.onBtnHomeClick);
        var title = PlayUi.Label(top, "Title", Lang.T("home.dailyChallenge"), 60, PlayUi.Text, 640, 70);
        title.LocalPosition = new Vector3(0, 26, 0);
        title.ShrinkToFit = true;
        ui.dateText = PlayUi.Label(top, "Date", "", 36, PlayUi.SoftText, 640, 46);
        ui.dateText.LocalPosition = new Vector3(0, -38, 0);
        ui.dayBadge = PlayUi.Label(top, "DayBadge", "", 30, PlayUi.Gold, 200, 40);
        ui.dayBadge.LocalPosition = new Vector3(400, 0, 0);
        ui.dayBadge.ShrinkToFit = true;

        var stats = new Node("Stats", screen) { LocalPosition = new Vector3(0, DailyScene.StatsY, 0) };
        ui.parText = Stat(stats, "Par", Lang.T("par.word"), -330, PlayUi.Gold);
        ui.poursText = Stat(stats, "Pours", Lang.T("dc.pours"), 0, PlayUi.Sky);
        ui.timeText = Stat(stats, "Time", Lang.T("dc.time"), 330, PlayUi.Pink);

        ui.btnUndo = PlayUi.Button(screen, "btnUndo", Lang.T("dc.undo"), PlayUi.Sky, new Vector2(330, 130), new Vector2(-190, DailyScene.ButtonsY), IconKind.Undo);
        ui.btnUndo.onClick.AddListener(ui.onBtnUndoClick);
        ui.btnRestart = PlayUi.Button(screen, "btnRestart", Lang.T("pause.restart"), PlayUi.Orange, new Vector2(330, 130), new Vector2(190, DailyScene.ButtonsY), IconKind.Restart);
        ui.btnRestart.onClick.AddListener(ui.onBtnRestartClick);
        ui.footText = PlayUi.Label(screen, "Foot", "", 34, PlayUi.SoftText, 960, 50);
        ui.footText.LocalPosition = new Vector3(0, DailyScene.ButtonsY - 120, 0);
        ui.footText.ShrinkToFit = true;
    }

    private static TextNode Stat(Node parent, string name, string caption, float x, Rgba accent)
    {
        var card = new ImageNode(name, parent, ImageShape.RoundedRect) { Size = new Vector2(300, 130), CornerRadius = 40, Color = PlayUi.Glass, BlocksRaycasts = false };
        card.LocalPosition = new Vector3(x, 0, 0);
        new ImageNode("Edge", card, ImageShape.RoundedRectOutline) { Size = card.Size, CornerRadius = 40, Thickness = 3, Color = PlayUi.GlassEdge, BlocksRaycasts = false };
        // the small caption takes a lighter tint of its accent, so that it reads on the glass (4.5:1)
        var tint = new Rgba((byte)(accent.R + (255 - accent.R) * 0.4f), (byte)(accent.G + (255 - accent.G) * 0.4f), (byte)(accent.B + (255 - accent.B) * 0.4f));
        var c = PlayUi.Label(card, "Caption", caption, 30, tint, 260, 38);
        c.LocalPosition = new Vector3(0, 34, 0);
        var v = PlayUi.Label(card, "Value", "0", 58, PlayUi.Text, 260, 70);
        v.LocalPosition = new Vector3(0, -16, 0);
        v.ShrinkToFit = true;
        return v;
    }
}

/// <summary>The challenge screen's controller: the counts, the clock of the try, the solved board.</summary>
public sealed class DailyChallengeScreen : Behaviour
{
    public DailyLevel level = null!;
    public GameCoreManager core = null!;
    public KitButton btnHome = null!, btnUndo = null!, btnRestart = null!;
    public TextNode dateText = null!, dayBadge = null!, parText = null!, poursText = null!, timeText = null!, footText = null!;

    /// <summary>The pours of this try, as the board counts them for par: a pour counts when it starts, an undo
    /// does not take it back, a restart starts again.</summary>
    public int pours => core?.parAttempt.pours ?? 0;
    /// <summary>Seconds of play of this try (game time; time in the background is not counted).</summary>
    public float seconds { get; private set; }
    public bool solved { get; private set; }
    public int rewardPaid { get; private set; }
    private int _shownPours = -1, _shownSeconds = -1;
    private InputRegistration? _backKey;

    /// <summary>Escape with no overlay open goes home (the screen stack takes the key while one is open).</summary>
    protected override void Start() => _backKey = GameInput.PushBackHandler(() =>
    {
        if (ScreensManager.instance is { stackCount: > 0 }) return;
        onBtnHomeClick();
    }, node);

    protected override void OnDestroy()
    {
        keepTry();
        _backKey?.Dispose();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) keepTry();
    }

    protected internal override void OnApplicationQuit() => keepTry();

    /// <summary>The text under the board when a try left earlier today goes on.</summary>
    public static string ResumedText => Lang.T("dc.resumed");

    /// <summary>Whether this try was taken up again from one left earlier today.</summary>
    public bool resumed { get; private set; }

    /// <summary>Leaving keeps the try of the day (board, pours, time): coming back the same day goes on with it.
    /// A solved board keeps nothing: the next visit is a fresh try.</summary>
    private void keepTry()
    {
        // the board's model outlives its nodes: this also runs while the scene is being torn down
        if (core == null || solved || core.loadError != null) return;
        try
        {
            var (tubes, undo) = core.settledBoard();
            new DailyTry(level.Day, pours, (int)seconds, tubes, undo).Save();
        }
        catch (Exception e) { Log.Exception(e, "keeping the daily try"); }
    }

    private void onBoardReady()
    {
        var kept = DailyTry.Load(level.Day);
        if (kept == null) return;
        if (!core.resumeTry(kept.tubes, kept.undo, kept.pours))
        {
            Log.Info("The daily try kept for " + level.Day + " does not fit the board; a fresh try begins");
            DailyTry.Clear();
            return;
        }
        resumed = true;
        seconds = kept.seconds;
        footText.Text = ResumedText;
        refresh();
    }

    public void bind(GameCoreManager board)
    {
        core = board;
        core.LevelSolved += onSolved;
        core.Restarted += onRestarted;
        core.BoardReady += onBoardReady;
        core.UndoButtonChanged += on => btnUndo.Interactable = on;
        btnUndo.Interactable = false;
        dateText.Text = level.Date.ToString(Lang.T("date.long"), Lang.Culture);
        // the board grows through the week: Monday's is the smallest, Sunday's the largest (not the player's days)
        dayBadge.Text = Lang.F("dc.sizeOf7", WeekStep(level.Date.DayOfWeek));
        parText.Text = level.Par.ToString(CultureInfo.InvariantCulture);
        footText.Text = DailyChallengeService.RewardPaid(level.Day)
            ? Lang.T("dc.collectedFoot")
            : Lang.F("dc.freeFoot", DailyChallengeService.RewardAmount());
        refresh();
    }

    /// <summary>The step of the week the board is at: Monday 1 (the smallest board) to Sunday 7.</summary>
    public static int WeekStep(DayOfWeek day) => ((int)day + 6) % 7 + 1;

    protected internal override void Update()
    {
        if (core == null) return;
        if (!solved && core.loadError == null && !ScreensBlockPlay()) seconds += Time.deltaTime;
        refresh();
    }

    private static bool ScreensBlockPlay() => ScreensManager.instance?.topScreen != null;

    private void refresh()
    {
        if (pours != _shownPours)
        {
            _shownPours = pours;
            poursText.Text = _shownPours.ToString(CultureInfo.InvariantCulture);
            poursText.Color = _shownPours > level.Par ? PlayUi.Orange : PlayUi.Text;
        }
        int s = (int)seconds;
        if (s != _shownSeconds)
        {
            _shownSeconds = s;
            timeText.Text = DailyChallengeService.FormatSeconds(s);
        }
    }

    private void onRestarted()
    {
        seconds = 0;
        refresh();
    }

    public void onBtnUndoClick() => core.onBtnPowerUpUndo();

    public void onBtnRestartClick()
    {
        SoundController.instance?.playClickEffects();
        if (!solved) core.restartLevel();
    }

    public void onBtnHomeClick()
    {
        SoundController.instance?.playClickEffects();
        SceneManager.LoadScene("Home");
    }

    private void onSolved()
    {
        solved = true;
        DailyTry.Clear();
        refresh();
        var result = new DailyResult(level.Day, pours, Math.Max(1, (int)Math.Round(seconds)), core.solution.ToJson());
        rewardPaid = DailyChallengeService.Complete(result);
        DailyUploads.Flush();
        ScreensManager.instance?.pushScreen(ScreenType.DailyCompletionScreen, new DailyCompletionData(level, result, rewardPaid));
    }
}
