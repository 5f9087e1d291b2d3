using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Home;
using Tintara.Shell.Notifications;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Shell.Home;

/// <summary>
/// Every button of the home screen with the keyboard alone, in the whole game (headless, offline, fresh data), on a
/// portrait and on a wide window: Tab brings the ring onto it, Enter opens what it opens, Escape comes back to home,
/// and home is on top again and takes the mouse's taps where its buttons are drawn.
/// </summary>
public sealed class HomeRingTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose()
    {
        GameRun.DeleteFolder(_dir);
        GameRun.DeleteFolder(_dir + "-store");
    }

    private static ScreensManager Screens => ScreensManager.instance!;

    public static readonly TheoryData<string, ScreenType, int, int> Overlays = Table();

    private static TheoryData<string, ScreenType, int, int> Table()
    {
        var rows = new (string, ScreenType)[]
        {
            ("btnProfile", ScreenType.Profile),
            ("btnShopDia", ScreenType.ShopManager),
            ("btnSettings", ScreenType.Settings),
            ("dailyReward", ScreenType.DailyRewardManager),
            ("btnAdfree", ScreenType.ChoiceDialogSmallTwoBtns), // the store's question
            ("btnDailyGift", ScreenType.DailyGiftScreen),
            ("btnWheel", ScreenType.FortuneWheelScreen),
            ("dailyQuest", ScreenType.DailyQuestScreen),
            ("btnLeaderboard", ScreenType.LeaderBoard),
            ("btnShop", ScreenType.ShopManager),
            ("btnThemes", ScreenType.ThemeSelector),
        };
        var data = new TheoryData<string, ScreenType, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
            foreach (var (button, screen) in rows) data.Add(button, screen, w, h);
        return data;
    }

    private static GameRun Home(string dir, int w, int h)
    {
        var run = new GameRun(dir, startScene: HomeScene.Name);
        run.Host.Game.Resize(w, h);
        run.Host.StepSeconds(1.5);
        Assert.Null(Screens.topScreen);
        return run;
    }

    /// <summary>Tab until <paramref name="button"/> is ringed (the ring starts on the first button of the layer on top).</summary>
    private static void RingOnto(Tintara.Platform.Headless.HeadlessHost host, string button)
    {
        for (int i = 0; i < 40; i++)
        {
            host.Press(Key.Tab);
            if (FocusNavigator.instance!.current?.Name == button) return;
        }
        Assert.Fail("Tab never rings " + button + " (last: " + FocusNavigator.instance!.current?.Name + ")");
    }

    private static void BackToHome(Tintara.Platform.Headless.HeadlessHost host)
    {
        for (int i = 0; i < 4 && Screens.stackCount > 0; i++)
        {
            host.Press(Key.Escape);
            host.StepSeconds(1.0);
        }
        Assert.Equal(0, Screens.stackCount);
        Assert.Equal(HomeScene.Name, SceneManager.CurrentSceneName);
    }

    /// <summary>A click at the middle of the button where it is drawn, through hit testing.</summary>
    private static bool ReachesTap(Node button)
    {
        var p = button.TransformPoint(Vector2.Zero);
        for (var hit = Engine.Current!.HitTest(p); hit != null; hit = hit.Parent)
            if (hit == button) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Tab_onto_each_home_button_Enter_opens_it_and_Escape_comes_back_to_a_home_that_takes_taps(string button, ScreenType screen, int w, int h)
    {
        using var run = Home(_dir, w, h);
        var host = run.Host;
        RingOnto(host, button);
        host.Press(Key.Enter);
        host.StepSeconds(1.5);
        Assert.True(Screens.isOnStack(screen), "Enter on " + button + " opened " + Screens.topScreen?.Name + ", not " + screen);

        BackToHome(host);
        host.StepSeconds(0.5);
        // home is the layer on top again: the ring starts on its first button, and every home button takes a click
        host.Press(Key.Tab);
        Assert.Equal("btnProfile", FocusNavigator.instance!.current!.Name);
        var home = host.Get("HomeScreen");
        foreach (var name in new[] { "btnProfile", "btnShopDia", "btnSettings", "btnPlay", button })
            Assert.True(ReachesTap(home.FindDeep(name)!), name + " takes no tap after " + screen + " closed (hit: "
                + Engine.Current!.HitTest(home.FindDeep(name)!.TransformPoint(Vector2.Zero))?.Name + ")");
        var again = home.FindDeep(button)!.TransformPoint(Vector2.Zero);
        host.TapAt(again.X, again.Y);
        host.StepSeconds(1.5);
        Assert.True(Screens.isOnStack(screen), "a click on " + button + " after the way back opened nothing");
        BackToHome(host);
    }

    [Theory]
    [InlineData("btnPlay", "Game", 540, 960)]
    [InlineData("btnPlay", "Game", 1280, 720)]
    [InlineData("btnDailyChallenge", "Daily", 1280, 720)]
    public void Tab_onto_a_home_button_that_leads_to_play_and_Enter_goes_there(string button, string scene, int w, int h)
    {
        using var run = Home(_dir, w, h);
        RingOnto(run.Host, button);
        run.Host.Press(Key.Enter);
        run.Host.StepSeconds(1.5);
        Assert.Equal(scene, SceneManager.CurrentSceneName);
    }

    [Fact]
    public void A_notice_over_the_top_bar_takes_neither_the_ringed_press_nor_a_click()
    {
        using var run = Home(_dir, 540, 960);
        var host = run.Host;
        // a notice (a rank improved, a push) comes in: its banner lies over the diamond counter for a few seconds
        Globals.CurInAppNotification = new InAppNotification { title = "RANK UP", message = "You climbed the board", showTime = 5 };
        EventBusManager.publishEvent(EvtType.OnNotificationReceived);
        host.StepSeconds(0.6);
        var notice = host.Get("InAppNotices").FindDeep("Notification")!;
        var counter = host.Get("btnShopDia");
        Assert.True(notice.ActiveInHierarchy && notice.ContainsPoint(counter.TransformPoint(Vector2.Zero)), "the notice does not lie over the counter");
        Assert.True(ReachesTap(counter), "the notice takes the clicks meant for the counter");

        RingOnto(host, "btnShopDia");
        host.Press(Key.Enter);
        host.StepSeconds(1.5);
        Assert.True(Screens.isOnTop(ScreenType.ShopManager));
        BackToHome(host);
    }
}
