using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Events;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;

namespace Tintara.Shell.Home;

/// <summary>
/// The controller of the "Home" scene: shows the diamonds and the next level, starts a level, and opens the
/// other screens through the screen stack, each with a pop callback that refreshes this screen.
/// </summary>
public sealed partial class HomeUIManager : Behaviour
{
    public const string GameScene = "Game";

    private HomeRefs _ui = null!;
    private InputRegistration? _enter;
    private readonly List<InputRegistration> _keys = new();
    private Tween _halo;
    private bool _subscribed;

    /// <summary>The player's server user id when the screen last refreshed or opened an overlay.</summary>
    public string userId = "";

    public TextNode diaText => _ui.DiaText;
    public Node diaIcon => _ui.DiaIcon;
    public TextNode userLevelText => _ui.UserLevelText;
    public ButtonNode btnVideo => _ui.BtnVideo;
    public TextNode videoAdRewardText => _ui.VideoAdRewardText;
    public Node dailyReward => _ui.DailyReward;
    public Node dailyQuest => _ui.DailyQuest;
    public Node wheelBtnNoti => _ui.WheelBtnNoti;
    public Node specialOfferBtn => _ui.SpecialOfferBtn;
    public Node btnAdfree => _ui.BtnAdfree;
    public ButtonNode btnPlay => _ui.BtnPlay;
    public ButtonNode btnDailyChallenge => _ui.BtnDailyChallenge;

    internal void Bind(HomeRefs ui)
    {
        _ui = ui;
        ui.BtnPlay.onClick.AddListener(OnBtnPlayClick);
        ui.BtnDailyChallenge.onClick.AddListener(OnBtnDailyChallengeClick);
        ui.BtnProfile.onClick.AddListener(onBtnProfileClick);
        ui.BtnSettings.onClick.AddListener(onBtnSettingsClick);
        ui.BtnShopDia.onClick.AddListener(onBtnShopDiaClick);
        ui.DailyReward.onClick.AddListener(OnBtnDailyDRClick);
        ui.BtnDailyGift.onClick.AddListener(OnBtnDailyGiftClick);
        ui.BtnWheel.onClick.AddListener(OnBtnWheelClick);
        ui.BtnVideo.onClick.AddListener(onBtnVideoAdClick);
        ui.BtnAdfree.onClick.AddListener(onBtnAdFreeClick);
        ui.BtnLeaderboard.onClick.AddListener(onBtnLeaderboardIconClick);
        ui.BtnShop.onClick.AddListener(onBtnShopIconClick);
        ui.BtnThemes.onClick.AddListener(onBtnThemesClick);
        ui.DailyQuest.onClick.AddListener(onBtnDailyQuestClick);
        ui.BtnShare.onClick.AddListener(onBtnShareClick);
        ApplyTheme();
        if (isActiveAndEnabled) Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        ThemeManager.ThemeChanged -= ApplyTheme;
        EventBusManager.unSubscribe(EvtType.VideoAdLoaded, updateVideoButton);
        EventBusManager.unSubscribe(EvtType.VideoAdExpired, updateVideoButton);
        _enter?.Dispose();
        _enter = null;
        foreach (var k in _keys) k.Dispose();
        _keys.Clear();
    }

    private void Subscribe()
    {
        if (_ui == null || _subscribed) return;
        _subscribed = true;
        ThemeManager.ThemeChanged += ApplyTheme;
        EventBusManager.subscribe(EvtType.VideoAdLoaded, updateVideoButton);
        EventBusManager.subscribe(EvtType.VideoAdExpired, updateVideoButton);
        _enter = GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, OnBtnPlayClick, _ui.BtnPlay);
        // letters press the other buttons while no overlay is open
        Letter(Key.T, _ui.BtnThemes);
        Letter(Key.S, _ui.BtnSettings);
        Letter(Key.B, _ui.BtnShop);
        Letter(Key.G, _ui.BtnDailyGift);
        Letter(Key.D, _ui.DailyReward);
        Letter(Key.W, _ui.BtnWheel);
        Letter(Key.L, _ui.BtnLeaderboard);
        Letter(Key.P, _ui.BtnProfile);
        Letter(Key.V, _ui.BtnVideo);
        Letter(Key.A, _ui.BtnAdfree);
        Letter(Key.Q, _ui.DailyQuest);
    }

    private void Letter(Key key, ButtonNode button)
    {
        _keys.Add(GameInput.RegisterShortcut(key, KeyModifiers.None, () =>
        {
            if (ScreensManager.instance is { stackCount: > 0 } || !button.ActiveInHierarchy) return;
            Engine.Current?.Tap(button);
        }, node));
    }

    protected override void Start()
    {
        EnsureProfile();
        // opened straight from the command line the start-up has not started the store
        if (Profile != null) AppManager.instance.initializeStore();
        var profile = Profile;
        if (profile != null && profile.abTest == "default") AppManager.instance.checkAndSetupABTest();
        // the day's quests can be claimed, so their screen is reachable
        _ui.DailyQuest.SetActive(true);
        _ui.DailyReward.SetActive(Globals.isDRFeatureActive);
        userId = Profile?.userId ?? "";
        _ui.VideoAdRewardText.Text = VideoRewardText();
        updateCurrentScreen();
        // the daily reward offers itself only when a video could double it
        if (AppManager.instance.isNewDailyRewardAvailable(true) && IsRewardedVideoAvailable)
        {
            Mark();
            ScreensManager.instance?.pushScreen(ScreenType.DailyRewardManager, new DailyRewardData(updateCurrentScreen));
        }
        _ui.SpecialOfferBtn.SetActive(false);
        _halo = _ui.PlayHalo.DOScale(new Vector3(1.08f, 1.16f, 1f), 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy()
    {
        _halo.Kill();
        Tweens.Kill(this);
        StopAllCoroutines();
    }

    // ----- refresh -----

    /// <summary>Shows the balance and the next level again; reloads the scene when another player signed in.</summary>
    public void updateCurrentScreen()
    {
        Globals.blockInterstitialAds = false;
        var profile = Profile;
        _ui.DiaText.Text = FormatDiamonds(profile?.stars ?? 0);
        _ui.UserLevelText.Text = Lang.F("home.level", NextLevelText(profile?.maxScore));
        updateVideoButton();
        // an ad-free player has nothing left to buy there
        _ui.BtnAdfree.SetActive(profile == null || profile.isAddFree <= 0);
        _ui.WheelBtnNoti.SetActive(false);
        if (profile != null && profile.userId != userId)
        {
            Globals.prefs.SetInt(TutorialStateKey, TutorialFinished);
            Globals.prefs.Save();
            SceneManager.LoadScene(SceneManager.CurrentSceneName);
        }
    }

    // ----- buttons -----

    /// <summary>Lets the A/B assignment run, then starts the next level.</summary>
    public void OnBtnPlayClick()
    {
        Click();
        try { AppManager.instance.checkAndSetupABTest(); }
        catch (Exception e) { Log.Exception(e, "A/B test assignment"); }
        SceneManager.LoadScene(GameScene);
    }

    /// <summary>The scene of the daily challenge (it lives with the play screens, so it is named, not referenced).</summary>
    public const string DailyChallengeScene = "Daily";

    /// <summary>Opens today's challenge: free, and apart from the levels.</summary>
    public void OnBtnDailyChallengeClick()
    {
        Click();
        AppManager.logAnalyticsEvents("Home_Daily_Challenge_Click", true);
        SceneManager.LoadScene(DailyChallengeScene);
    }

    // ----- rules as plain functions -----

    public const string TutorialStateKey = "TutorialState";
    /// <summary>The tutorial's "finished" state.</summary>
    public const int TutorialFinished = 10;

    /// <summary>The balance with thousands separators and no decimals (12345 → "12,345").</summary>
    public static string FormatDiamonds(int stars) => Lang.Number(stars);

    /// <summary>The level after the highest completed one, read as the game screen reads it ("" or junk counts as 0).</summary>
    public static string NextLevelText(string? maxScore)
        => (StoredNumbers.Level(maxScore) + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The daily-gift wait message: N is the whole hours left until the gift opens again (midnight
    /// after the stored claim), plus one.</summary>
    public static string DailyGiftWaitText(DateTime now)
    {
        var stored = Globals.prefs.GetDateTime(AppManager.DailyGiftDtKey, now);
        var left = PayoutDays.IsOpen(stored, now) ? PayoutDays.NextMidnight(now) - now : PayoutDays.Left(stored, now);
        int n = (int)Math.Floor(left.TotalHours) + 1;
        return Lang.Plural("home.giftWait", n);
    }

    /// <summary>"+" and the diamonds of the rewarded-video reward, "+100" when none is configured.</summary>
    public static string VideoRewardText()
    {
        try
        {
            foreach (var r in FeaturesService.GetRewardDefs())
                if (r.type == RewardTypes.REWARDED_VIDEO) return "+" + r.hints.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) { Log.Exception(e, "reading the rewards"); }
        return "+100";
    }

    // ----- helpers -----

    private static UserProfile? Profile => Globals.userProfile;

    /// <summary>Opened straight from the command line the start-up has not read the profile yet: read it here.</summary>
    private static void EnsureProfile()
    {
        if (Globals.userProfile != null) return;
        try { Globals.userProfile = DatabaseManager.instance.GetUserProfile(); }
        catch (Exception e) { Log.Exception(e, "reading the profile for the home screen"); }
    }

    private static bool IsRewardedVideoAvailable => AdHooks.RewardedVideoAvailable();

    private void updateVideoButton() => _ui.BtnVideo.SetActive(IsRewardedVideoAvailable);

    private static void Click() => SoundController.instance?.playClickEffects();

    private void ApplyTheme()
    {
        if (_ui == null) return;
        _ui.Painter.Apply(ThemeManager.CurrentTheme);
        var wallpaper = ThemeManager.getGameWallpaper();
        _ui.Wallpaper.Texture = wallpaper;
        _ui.Wallpaper.SetActive(wallpaper != null);
        _ui.WallpaperShade.SetActive(wallpaper != null);
        _ui.WallpaperShade.Color = ThemeManager.CurrentTheme.IsLight ? new Rgba(255, 255, 255, 90) : new Rgba(0, 0, 0, 80);
    }
}
