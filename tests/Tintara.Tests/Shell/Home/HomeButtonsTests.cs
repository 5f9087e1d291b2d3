using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;
using Tintara.Tests.Shell.Startup;
using Tintara.Tests.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Shell.Home;

/// <summary>The home buttons through the real screen stack, with only the theme screens registered: a screen
/// that is not registered here is logged by the stack as having no template, and that log line tells which
/// screen was asked for. <see cref="HomeButtonsInTheGameTests"/> opens each screen in the whole game.</summary>
public sealed class HomeButtonsTests : ShellHost
{
    public HomeButtonsTests()
    {
        Globals.userProfile = new UserProfile { userId = "u-1", stars = 300, maxScore = "0", isAddFree = Status.NO };
        DatabaseManager.instance.SaveUserProfile(Globals.userProfile);
        Globals.userProfile = DatabaseManager.instance.GetUserProfile();
        ThemeManager.SetWallpaperSource(2, _ => new Tintara.Platform.Rendering.TextureAsset(2, 2));
        SoundController.EnsureCreated();
        ThemeManager.EnsureCreated();
        ThemeScreens.Register();
        // the economy's payouts behind AppManager (not its screens), as the game installs them at start
        Tintara.Shell.Features.FeatureHooks.dailyPayouts = Tintara.Economy.Payouts.DailyPayoutFlows.Instance;
        SceneManager.Register(HomeScene.Name, HomeScene.Build);
        SceneManager.LoadScene(HomeScene.Name);
        Host.Step(2);
    }

    public override void Dispose()
    {
        AppManager.ResetInstance();
        base.Dispose();
    }

    private HomeUIManager Home => Host.Get("HomeScreen").GetComponent<HomeUIManager>()!;
    private bool Asked(ScreenType type) => Logged.Exists(l => l.EndsWith("screen: " + type));
    private InfoDialog Info => Host.Get("InfoDialog").GetComponent<InfoDialog>()!;

    [Fact]
    public void A_due_daily_reward_is_not_offered_on_entry_without_a_video_to_double_it()
    {
        Assert.True(AppManager.instance.isNewDailyRewardAvailable(false));
        Assert.False(Asked(ScreenType.DailyRewardManager));
        Assert.Equal(0, ScreensManager.instance!.stackCount);
    }

    [Fact]
    public void The_themes_button_opens_the_theme_list_whose_back_refreshes_home()
    {
        Host.Tap(Host.Get("btnThemes"));
        Host.StepSeconds(1.2);
        Assert.True(ScreensManager.instance!.isOnTop(ScreenType.ThemeSelector));
        Globals.userProfile!.stars = 999;
        Host.Press(Tintara.Platform.Input.Key.Escape);
        Host.StepSeconds(1);
        Assert.Equal("999", Host.TextOf("diaText"));
        Assert.False(Globals.blockInterstitialAds);
    }

    [Fact]
    public void Letters_press_home_buttons_only_while_no_overlay_is_open()
    {
        Host.Press(Tintara.Platform.Input.Key.T);
        Host.StepSeconds(1.2);
        Assert.True(ScreensManager.instance!.isOnTop(ScreenType.ThemeSelector));
        Host.Press(Tintara.Platform.Input.Key.S); // the theme list is open: no settings over it
        Assert.False(Asked(ScreenType.Settings));
    }

    [Fact]
    public void With_todays_gift_taken_the_gift_button_says_how_long_to_wait()
    {
        Store.SetDateTime(AppManager.DailyGiftDtKey, Clock.Now.Date);
        Host.Tap(Host.Get("btnDailyGift"));
        Host.StepSeconds(1);
        Assert.True(ScreensManager.instance!.isOnTop(ScreenType.InfoDialog));
        Assert.Equal("DAILY GIFT", Info.title!.Text);
        Assert.Equal(HomeUIManager.DailyGiftWaitText(Clock.Now), Info.text.Text);
        Assert.False(Asked(ScreenType.DailyGiftScreen));
    }

    [Fact]
    public void An_ad_free_player_is_told_so()
    {
        Globals.userProfile!.isAddFree = Status.YES;
        Host.Tap(Host.Get("btnAdfree"));
        Host.StepSeconds(1);
        Assert.Equal("AdFree", Info.title!.Text);
        Assert.Equal("You already are a VIP AdFree Player.", Info.text.Text);
        Assert.False(Globals.blockInterstitialAds); // no mark for this one
    }

    [Fact]
    public void A_watched_video_grants_the_reward_and_shows_its_message()
    {
        Home.onVideoAdPop(true);
        Host.StepSeconds(1);
        Assert.Equal(350, Globals.userProfile!.stars); // the seeded video reward is 50 diamonds
        Assert.Equal("REWARD", Info.title!.Text);
        Assert.Contains("+50", Info.text.Text);
        Host.Press(Tintara.Platform.Input.Key.Enter); // the dialog's button closes it and refreshes home
        Host.StepSeconds(1);
        Assert.Equal("350", Host.TextOf("diaText"));
    }

    [Fact]
    public void A_video_without_reward_grants_nothing()
    {
        Home.onVideoAdPop(false);
        Assert.Equal(300, Globals.userProfile!.stars);
        Assert.Equal(0, ScreensManager.instance!.stackCount);
    }
}

/// <summary>Each home button in the whole game (headless, offline): it clicks, marks the screen change and opens its screen.</summary>
public sealed class HomeButtonsInTheGameTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    [Theory]
    [InlineData("btnLeaderboard", ScreenType.LeaderBoard)]       // offline its no-internet notice stands over it
    [InlineData("dailyReward", ScreenType.DailyRewardManager)]
    [InlineData("btnWheel", ScreenType.FortuneWheelScreen)]
    [InlineData("btnShopDia", ScreenType.ShopManager)]
    [InlineData("btnShop", ScreenType.ShopManager)]
    [InlineData("btnProfile", ScreenType.Profile)]
    [InlineData("btnSettings", ScreenType.Settings)]
    [InlineData("btnDailyGift", ScreenType.DailyGiftScreen)]     // the first day: a gift is there
    [InlineData("dailyQuest", ScreenType.DailyQuestScreen)]
    public void Each_button_clicks_marks_and_opens_its_screen(string button, ScreenType screen)
    {
        using var run = new GameRun(_dir, startScene: HomeScene.Name);
        run.Host.StepSeconds(1);
        Assert.Equal(0, ScreensManager.instance!.stackCount);
        Assert.True(run.Host.Tap(run.Host.Get(button)));
        Assert.True(Globals.blockInterstitialAds);
        Assert.Contains("click", run.Host.Audio.Played);
        run.Host.StepSeconds(1.5);
        Assert.True(ScreensManager.instance!.isOnStack(screen), button + " did not open " + screen);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(25, true)]
    public void Only_a_wheel_win_flies_diamonds_into_the_counter(int won, bool collected)
    {
        using var run = new GameRun(_dir, startScene: HomeScene.Name);
        run.Host.StepSeconds(1);
        run.Host.Get("HomeScreen").GetComponent<HomeUIManager>()!.onWheelPop(won);
        run.Host.Step(2);
        Assert.Equal(collected, ScreensManager.instance!.isOnStack(ScreenType.DiamondsColletionScreen));
    }
}
