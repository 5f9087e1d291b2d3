using Tintara.Ads;
using Tintara.Ads.Network;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>The pacing rules where the game asks for interstitials: the completion screen, the ad-break timer
/// of the board and the return from the background, with the house network and the real clock rules.</summary>
public sealed class AdPlacesPacingTests
{
    private static AdsRun AtLevel(int level) => new(beforeStart: r =>
    {
        var db = r.Database();
        var p = db.GetUserProfile() ?? new UserProfile();
        if (string.IsNullOrEmpty(p.userId)) p.populateDefaultValues();
        p.maxScore = LevelFlow.maxScoreText(level - 1);
        db.SaveUserProfile(p);
    });

    private static void ToGame(AdsRun run)
    {
        Assert.True(run.Host.Tap(run.Host.Get("btnPlay")));
        Assert.True(run.StepUntil(() => SceneManager.CurrentSceneName == GameScene.Name && GameUIManager.instance?.board != null, 3));
        run.Host.StepSeconds(0.5);
    }

    private static void Complete(AdsRun run)
    {
        run.Screens.pushScreen(ScreenType.LevelCompletionScreen, new LevelCompletionScreenData(null, 20));
        run.Host.StepSeconds(0.8); // the interstitial follows 0.6 s after the screen opens
    }

    [Theory]
    [InlineData(2, 10_000, false)] // the level before the first that may show one
    [InlineData(3, 10_000, true)]
    [InlineData(4, 10_000, true)]
    [InlineData(3, 120, false)]    // a second inside the common gap
    [InlineData(3, 121, true)]     // a second past it
    public void The_completion_screen_shows_an_interstitial_from_level_3_once_the_gap_is_over(int level, int secondsSinceLast, bool shown)
    {
        using var run = AtLevel(level);
        run.WaitForAds();
        ToGame(run);
        Assert.Equal(level, GameUIManager.instance!.levelNo);
        run.InstalledAgo(10_000);
        // the screen asks when it opens and again when it shows (0.6 s later): the gap counts from opening
        Globals.lastIntShownDT = Clock.Now.AddSeconds(-secondsSinceLast);
        Complete(run);
        Assert.Equal(shown, run.Net.Card.Showing);
    }

    [Fact]
    public void Two_completions_60_s_apart_show_one_interstitial()
    {
        using var run = AtLevel(5);
        run.WaitForAds();
        ToGame(run);
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Clock.Now.AddHours(-1);
        Complete(run);
        Assert.True(run.Net.Card.Showing);
        run.Host.StepSeconds(2.1);
        Assert.True(run.Host.Tap(run.Net.Card.CloseButton));
        run.Screens.popScreen(ScreenType.LevelCompletionScreen);
        run.Host.StepSeconds(0.5);

        run.Host.AdvanceClock(TimeSpan.FromSeconds(60));
        Complete(run);
        Assert.False(run.Net.Card.Showing);
        Assert.Equal(1, Globals.userSession.intShow);
    }

    [Fact]
    public void A_due_ad_break_is_shown_on_the_board_once_no_tube_is_lifted()
    {
        using var run = AtLevel(5);
        run.WaitForAds();
        ToGame(run);
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Clock.Now.AddSeconds(-500);
        var ui = GameUIManager.instance!;
        var core = ui.board!;
        core.onTubeClick(core.board.currentTubeList[0]); // the first pour of the level: a break may follow it
        core.onTubeClick(core.board.currentTubeList[3]);
        run.Host.StepSeconds(4);
        var source = core.board.currentTubeList.First(t => t.count > 0);
        core.onTubeClick(source); // the player is in the middle of a move
        run.Host.StepSeconds(0.3);
        Assert.Same(source, core.board.firstSelectedTube);

        run.Host.StepSeconds(17);  // the question at 15 s of play says yes
        Assert.True(ui.doShowAdbreak);
        Assert.False(run.Net.Card.Showing);

        core.onTubeClick(source); // put back: once the board was left alone for 2 s, a wake shows the notice, then the break
        run.Host.StepSeconds(1.5);
        Assert.False(run.Net.Card.Showing);
        run.Host.StepSeconds(3.7);
        Assert.True(run.Net.Card.Showing);
        Assert.False(ui.doShowAdbreak);
        Assert.InRange(ui.adBreakTimeCounter, 0, 3); // counting again from the break's notice
    }

    [Theory]
    [InlineData(179, false)]
    [InlineData(181, true)]
    public void The_ad_break_waits_its_gap_since_the_last_interstitial(int secondsSinceLast, bool shown)
    {
        using var run = AtLevel(5);
        run.WaitForAds();
        ToGame(run);
        run.InstalledAgo(10_000);
        // the question comes at the wake after 15 s of counted play, 16 s from here, on a board poured on and left alone;
        // the break follows its notice a second later
        var core = GameUIManager.instance!.board!;
        core.onTubeClick(core.board.currentTubeList[0]);
        core.onTubeClick(core.board.currentTubeList[3]);
        Globals.lastIntShownDT = Clock.Now.AddSeconds(16 - secondsSinceLast);
        run.Host.StepSeconds(17.2);
        Assert.Equal(shown, run.Net.Card.Showing);
    }

    [Fact]
    public void An_ad_free_player_gets_no_interstitial_anywhere()
    {
        using var run = new AdsRun(beforeStart: r =>
        {
            var db = r.Database();
            var p = db.GetUserProfile() ?? new UserProfile();
            if (string.IsNullOrEmpty(p.userId)) p.populateDefaultValues();
            p.maxScore = LevelFlow.maxScoreText(4);
            p.isAddFree = Status.YES;
            p.adFreeExpiryDt = "2999-01-01";
            db.SaveUserProfile(p);
        });
        run.WaitForAds();
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Globals.appBGDT = Clock.Now.AddHours(-1);
        run.Host.GoToBackground();
        run.Host.AdvanceClock(TimeSpan.FromSeconds(400));
        run.Host.ComeToForeground();
        run.Host.Step();
        Assert.False(run.Net.Card.Showing);

        ToGame(run);
        run.Host.StepSeconds(20);
        Assert.False(run.Net.Card.Showing);
        Complete(run);
        Assert.False(run.Net.Card.Showing);
        Assert.False(run.Host.IsShown("HouseBanner"));
        Assert.Equal(0, Globals.userSession.intShow);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void Coming_back_resets_the_pop_up_interstitial_clock_unless_the_last_check_was_1_to_300_s_ago(int? checkedSecondsAgo, bool reset)
    {
        using var run = new AdsRun();
        run.Host.GoToBackground();
        run.Host.AdvanceClock(TimeSpan.FromSeconds(10));
        DateTime old = Clock.Now.AddDays(-3);
        StoredDates.SetDateTime(Globals.prefs, "lastINTDt", old);
        if (checkedSecondsAgo is int ago) StoredDates.SetDateTime(Globals.prefs, "lastINTCheckDt", Clock.Now.AddSeconds(-ago));
        else Globals.prefs.DeleteKey("lastINTCheckDt");
        run.Host.ComeToForeground();
        run.Host.Step();

        var stored = StoredDates.GetDateTime(Globals.prefs, "lastINTDt", old);
        Assert.Equal(reset, Math.Abs((stored - Clock.Now).TotalSeconds) < 1);
        Assert.Equal(!reset, Math.Abs((stored - old).TotalSeconds) < 1);
        Assert.True(Globals.prefs.HasKey("lastINTCheckDt"));
    }

    [Theory]
    [InlineData(180, false, false)] // a second short of the background gap
    [InlineData(181, false, true)]
    [InlineData(400, true, false)]  // an overlay of the home screen blocks the return's interstitial
    public void Coming_back_after_the_background_gap_shows_the_bg_interstitial_unless_an_overlay_blocked_it(int secondsAway, bool overlayOpen, bool shown)
    {
        using var run = new AdsRun();
        run.WaitForAds();
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Clock.Now; // the last interstitial does not matter for "BG"
        if (overlayOpen)
        {
            Assert.True(run.Host.Tap(run.Host.Get("btnSettings")));
            run.Host.StepSeconds(0.5);
            Assert.True(Globals.blockInterstitialAds);
        }
        run.Host.GoToBackground();
        run.Host.AdvanceClock(TimeSpan.FromSeconds(secondsAway));
        run.Host.ComeToForeground();
        Assert.Equal(shown, run.Net.Card.Showing);
        run.Host.Step();
        Assert.Equal(shown, run.Net.Card.Showing);
    }
}
