using System.Collections;
using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Features;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// The game screen around the board: the header with the level number and the diamond balance, the
/// power-up buttons, the bottom strip that opens the overlay screens, the ad-break timer, and the hand-off
/// from a solved board to the level-completion screen. One per game screen, reachable as <see cref="instance"/>.
/// </summary>
public sealed partial class GameUIManager : Behaviour
{
    /// <summary>Diamonds a solved level grants.</summary>
    public const int LevelCompletionDiamonds = CompletionRules.LevelReward;

    /// <summary>Seconds between the solved board and the completion screen, and the celebration's stay after that.</summary>
    public const float CompletionScreenDelay = 1f, CelebrationStay = 3f;

    /// <summary>How much taller the header's backing is on tall windows.</summary>
    public const float TallHeaderGrowth = 104f;

    private static GameUIManager? s_instance;

    static GameUIManager() => EngineStatics.Register(() => s_instance = null);

    /// <summary>The game screen of the loaded scene, or none.</summary>
    public static GameUIManager? instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    // ----- the screen's parts (built by the game scene) -----
    public TextNode levellNoText = null!;
    public TextNode userDiaText = null!;
    public ImageNode bgImage = null!;
    public Node videoBtn = null!;
    public TextNode videoAdRewardText = null!;
    public Node newBlockCelebration = null!;
    public Node topBanner = null!;
    public Node bottomStrip = null!;
    public readonly List<Node> screenUiObjects = new();

    /// <summary>The level being played, as the player counts it (it keeps counting past the last stored level).</summary>
    public int levelNo = 1;

    /// <summary>The profile's user id remembered when an overlay screen was opened.</summary>
    public string userId = "";

    private readonly AdBreakTimer _timer = new();
    private readonly WaitForSeconds _wake = new(AdBreakTimer.WakeSeconds);
    private static readonly Action _showAdBreak = showAdBreakInterstitial;
    private Coroutine? _timerLoop;
    private readonly Action _refreshVideo;
    private readonly Action _applyTheme;
    private readonly Action _onBackKey;
    private InputRegistration? _backKey;

    public GameUIManager()
    {
        _refreshVideo = setVideoBtnStatus;
        _applyTheme = applyTheme;
        _onBackKey = onBackKey;
    }

    // the ad-break state, under the names the rest of the game reads
    public bool gameCompleted { get => _timer.gameCompleted; set => _timer.gameCompleted = value; }
    public DateTime lastTime { get => _timer.lastTime; set => _timer.lastTime = value; }
    public double adBreakTimeCounter { get => _timer.adBreakTimeCounter; set => _timer.adBreakTimeCounter = value; }
    public bool isPaused { get => _timer.isPaused; set => _timer.isPaused = value; }
    public bool doShowAdbreak { get => _timer.doShowAdbreak; set => _timer.doShowAdbreak = value; }
    public AdBreakTimer adBreakTimer => _timer;

    // ----- lifecycle -----

    protected override void Awake()
    {
        s_instance = this;
        updatePowerUpCosts(1);
    }

    protected override void Start()
    {
        applyTheme();
        lastTime = Clock.Now;
        applyTallLayout(Screen.aspect);
        initUserProgress(); // the header is right even when the board cannot set its level up
        _backKey = GameInput.PushBackHandler(_onBackKey, node);
    }

    /// <summary>Escape during play (no overlay open: the screen stack takes the key while one is) opens the pause screen.</summary>
    private void onBackKey()
    {
        if (gameCompleted) return;
        if (ScreensManager.instance is { stackCount: > 0 }) return;
        onBtnPauseClick();
    }

    protected override void OnEnable()
    {
        EventBusManager.subscribe(EvtType.VideoAdLoaded, _refreshVideo);
        EventBusManager.subscribe(EvtType.VideoAdExpired, _refreshVideo);
        EventBusManager.subscribe(EvtType.ThemeChange, _applyTheme);
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        StopListening();
        _backKey?.Dispose();
        node.DOKill();
        if (s_instance == this) s_instance = null;
    }

    private void StopListening()
    {
        EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _refreshVideo);
        EventBusManager.unSubscribe(EvtType.VideoAdExpired, _refreshVideo);
        EventBusManager.unSubscribe(EvtType.ThemeChange, _applyTheme);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) gamePaused();
        else gameResume();
    }

    /// <summary>The background picture becomes the theme's game wallpaper (the theme colour without one).</summary>
    public void applyTheme()
    {
        if (bgImage == null) return;
        var wallpaper = ThemeManager.getGameWallpaper();
        if (wallpaper != null)
        {
            bgImage.Texture = wallpaper;
            bgImage.Color = Platform.Rendering.Rgba.White;
        }
        else
        {
            bgImage.Shape = ImageShape.Rect;
            bgImage.Color = ThemeManager.CurrentTheme.gameBgColor;
        }
        Engine.Current!.Background = ThemeManager.CurrentTheme.gameBgColor;
    }

    /// <summary>On a window at least 2.1 times as tall as wide: the bottom strip up by 15, the header down by
    /// 5, the level text to the middle and down by 62, and the board's screen parts down by 5.</summary>
    public void applyTallLayout(float ratio)
    {
        if (!TallScreen.usesTallLayout(ratio)) return;
        if (bottomStrip != null) bottomStrip.LocalPosition += new Vector3(0, 15, 0);
        if (topBanner != null)
        {
            topBanner.LocalPosition += new Vector3(0, -5, 0);
            // the header's backing grows downwards so that the level text, now under the diamonds, sits on it
            if (topBanner.Find("Bar") is { } bar)
            {
                bar.Size += new Vector2(0, TallHeaderGrowth);
                bar.LocalPosition += new Vector3(0, -TallHeaderGrowth / 2, 0);
            }
        }
        if (levellNoText != null)
        {
            var p = levellNoText.LocalPosition;
            levellNoText.LocalPosition = new Vector3(0, p.Y - 62, p.Z);
        }
        ParView.applyTallLayout(this, new Vector3(0, -5, 0));
        foreach (var o in screenUiObjects) o.LocalPosition += new Vector3(0, -5, 0);
    }

    // ----- called by the board -----

    /// <summary>The board is ready: start the ad-break timer and fill the header and the video button.</summary>
    public void initialization()
    {
        if (_timerLoop == null || !_timerLoop.IsRunning) _timerLoop = StartCoroutine(updateGamePlayTime());
        if (board != null) ParView.applyTutorialLayout(this, board.levelNo);
        initUserProgress();
        setVideoBtnStatus();
        updateVideoRewardText();
    }

    /// <summary>"LEVEL " and the level number, and the diamond balance as a plain number.</summary>
    public void initUserProgress()
    {
        if (levellNoText != null) levellNoText.Text = Lang.F("game.level", levelNo.ToString(CultureInfo.InvariantCulture));
        if (userDiaText != null) userDiaText.Text = AppManager.instance.getCurrency().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The video button shows exactly while a rewarded video is available.</summary>
    public void setVideoBtnStatus()
    {
        if (videoBtn != null) videoBtn.SetActive(PlayAds.isRewardedVideoAvailable());
    }

    /// <summary>"+" and the diamonds of the rewarded-video reward, or "+100" without one.</summary>
    public void updateVideoRewardText()
    {
        if (videoAdRewardText == null) return;
        var reward = AppManager.instance.getReward(RewardTypes.REWARDED_VIDEO);
        videoAdRewardText.Text = reward != null ? "+" + reward.hints.ToString(CultureInfo.InvariantCulture) : "+100";
    }

    // ----- ad break -----

    private IEnumerator updateGamePlayTime()
    {
        while (!gameCompleted)
        {
            yield return _wake;
            if (gameCompleted) yield break;
            _timer.wake(Clock.Now, PlayAds.interstitialDue);
            if (doShowAdbreak && isQuietMoment()) showIntersialInGamePlay();
        }
    }

    /// <summary>How long the board must have been left alone before a due ad break comes.</summary>
    public const float AdBreakIdleSeconds = 2f;

    /// <summary>A due ad break is shown only where it takes nothing from the player: no overlay open, and the
    /// board idle (poured on at least once, no tap for <see cref="AdBreakIdleSeconds"/>, no tube lifted, no tap
    /// waiting, no pour in flight, no reshuffle being chosen, input not held back).</summary>
    public bool isQuietMoment()
    {
        if (gameCompleted || ScreensManager.instance is { stackCount: > 0 }) return false;
        var core = board;
        return core != null && core.isIdle(AdBreakIdleSeconds);
    }

    public void gamePaused() => _timer.gamePaused();

    public void gameResume() => _timer.gameResume(Clock.Now);

    /// <summary>Shows the ad break that became due behind its notice (the notice covers the board, so no tap
    /// reaches the board while the ad comes) and starts counting again.</summary>
    public void showIntersialInGamePlay()
    {
        _timer.breakShown(Clock.Now);
        var screens = ScreensManager.instance;
        if (screens != null && screens.findTemplate(ScreenType.AdBreakScreen) != null)
            screens.pushScreen(ScreenType.AdBreakScreen, new AdBreakScreenData(_showAdBreak, null));
        else
            PlayAds.showInterstitial(AdBreakTimer.Placement);
    }

    private static void showAdBreakInterstitial() => PlayAds.showInterstitial(AdBreakTimer.Placement);

    // ----- the solved board -----

    /// <summary>
    /// The board was solved (reported once per level): the timer stops, the level is stored as completed,
    /// 20 diamonds are granted, the celebration plays, the completion screen follows after a second, and the
    /// completion is logged.
    /// </summary>
    public void onLevelCompletion()
    {
        gameCompleted = true;
        var attempt = board?.parAttempt;
        bool earned = attempt is { earnsMark: true };
        bool saved = false;
        try
        {
            // the level, its diamonds and its par mark in one write; a failed save is reported to the player by the shell
            saved = earned
                ? AppManager.instance.completeLevel(levelNo, LevelCompletionDiamonds, attempt!.pours, attempt.par)
                : AppManager.instance.completeLevel(levelNo, LevelCompletionDiamonds);
        }
        catch (Exception e)
        {
            // a profile that cannot be saved must not stop the player from going on
            Log.Exception(e, "storing the completed level");
        }
        parResult = attempt == null ? default
            : (attempt.par, attempt.pours, saved && earned && DatabaseManager.EarnsParMark(levelNo, attempt.pours, attempt.par));
        initUserProgress();
        PlayerActions.Report(PlayerAction.LevelSolved);
        // the server ranks a level once it has replayed how it was solved
        if (levelNo > 0 && board is { solution.Count: > 0, solution.Overflowed: false } core)
        {
            LevelSolutionUploads.Enqueue(new LevelSolution(levelNo, core.solution.ToJson()));
            LevelSolutionUploads.Flush();
        }

        if (newBlockCelebration != null) newBlockCelebration.SetActive(true);
        SoundController.instance?.playConfettiSfx();

        Tweens.DelayedCall(CompletionScreenDelay, showCompletionScreen).SetTarget(node);

        string level = levelNo.ToString(CultureInfo.InvariantCulture);
        AppManager.logAnalyticsEvents("LevelComplete", true);
        AppManager.logAnalyticsEvents("LevelComplete_" + level, true);
    }

    /// <summary>The par, the pours and whether the par mark was stored (with the level, in its write), for the
    /// completion screen. A board solved in par with no power-up that changed it earns the mark.</summary>
    public (int par, int pours, bool marked) parResult { get; private set; }

    private void showCompletionScreen()
    {
        var (par, pours, marked) = parResult;
        ScreensManager.instance?.pushScreen(ScreenType.LevelCompletionScreen,
            new LevelCompletionScreenData(null, LevelCompletionDiamonds) { par = par, pours = pours, parMark = marked });
        Tweens.DelayedCall(CelebrationStay, hideCelebration).SetTarget(node);
    }

    private void hideCelebration()
    {
        if (newBlockCelebration != null) newBlockCelebration.SetActive(false);
    }

    // ----- return from an overlay -----

    /// <summary>An overlay opened from here was closed: interstitials allowed again, the header and video
    /// button refreshed, and the game screen reloaded when another account was signed in meanwhile.</summary>
    public void onScreenPop()
    {
        Globals.blockInterstitialAds = false;
        UIGlobals.isDeveloperUser = AppManager.instance.isDeveloper();
        initUserProgress();
        setVideoBtnStatus();
        string current = Globals.userProfile?.userId ?? "";
        if (userId.Length > 0 && current != userId)
        {
            userId = current;
            SceneManager.LoadScene(GameScene.Name);
        }
    }
}
