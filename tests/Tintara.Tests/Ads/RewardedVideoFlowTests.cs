/*
 * Runs rewarded videos in a stepped host and checks what the player is paid and what the caller is
 * told. The tests reach a video by three routes: the home button, the VideoAd screen, which
 * answers its opener with a bool, and AdsManager directly, which answers with status numbers. Each
 * test builds its own AdsRun and steps it past the delays of loading, playing and closing before
 * it reads a result. Balances, settings and counters live in the static Globals, so a test notes
 * the value before the video and compares afterwards. A second class measures what a frame
 * allocates while a video and the banner are up.
 */
using Tintara.Ads;
using Tintara.Ads.Network;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>Rewarded videos through the video screen, the way every feature runs them.</summary>
public sealed class RewardedVideoFlowTests
{
    /// <summary>
    /// Plays the part of a feature that opens the video screen. Each answer is added to the list,
    /// so a test can check how often the screen answered as well as what it said.
    /// </summary>
    private sealed class Caller
    {
        public readonly List<bool> pops = new();
        public void Open(AdsRun run, string placement = "") =>
            run.Screens.pushScreen(ScreenType.VideoAd, new VideoAdData(pops.Add, placement));
    }

    [Fact]
    public void The_home_video_watched_to_the_end_pays_its_reward_once()
    {
        using var run = new AdsRun();
        Assert.True(run.StepUntil(() => run.Host.IsShown("btnVideo"), 3));
        // Must be read before the tap, because the reward is added to this same profile.
        int before = Globals.userProfile!.stars;
        // The amount is parsed from the text the button shows, so a text of "+5" would demand a
        // payment of exactly 5. This ties the promise on screen to the balance.
        int reward = int.Parse(Tintara.Shell.Home.HomeUIManager.VideoRewardText().TrimStart('+'));
        Assert.True(reward > 0);

        Assert.True(run.Host.Tap(run.Host.Get("btnVideo")));
        Assert.True(run.StepUntil(() => run.Net.Card.Showing, 2));
        // 5.2 seconds is enough for the video to reach its reward. The card reports RewardGiven
        // while it is still open, and the close tap comes after that.
        run.Host.StepSeconds(5.2);
        Assert.True(run.Net.Card.RewardGiven);
        Assert.True(run.Host.Tap(run.Net.Card.CloseButton));
        run.Host.StepSeconds(1);

        Assert.Equal(before + reward, Globals.userProfile!.stars);
        Assert.False(run.Screens.isOnStack(ScreenType.VideoAd));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_tells_its_caller_300_then_100_or_400_and_only_a_full_watch_counts(bool watchToTheEnd)
    {
        using var run = new AdsRun();
        run.WaitForAds();
        var rec = run.Record();
        var statuses = new List<int>();
        var quests = new List<(int, int)>();
        // The hook is a static delegate. Recording pairs shows that a full watch reports progress
        // exactly once, as (70, 1), and an early close reports none.
        AdsManager.dailyQuestProgress = (t, n) => quests.Add((t, n));
        int rvBefore = Globals.rv;

        run.Ads.showRewardBaseAd(statuses.Add, AdPlacements.Shop);
        // No frame has been stepped since the call, so 300 has to arrive inside showRewardBaseAd
        // itself. Interstitials are blocked from the same moment until the video is closed.
        Assert.Equal(new[] { 300 }, statuses);
        Assert.True(Globals.blockInterstitialAds);
        if (watchToTheEnd) run.Host.StepSeconds(5.1);
        else run.Host.StepSeconds(2);
        run.Host.Tap(run.Net.Card.CloseButton);
        run.Host.Step();

        // Closing after 5.1 seconds ends the list with 100, closing after 2 seconds ends it with
        // 400. The counters below move by one in the first case and stay put in the second.
        Assert.Equal(watchToTheEnd ? new[] { 300, 100 } : new[] { 300, 400 }, statuses);
        Assert.Equal(watchToTheEnd ? new[] { (70, 1) } : Array.Empty<(int, int)>(), quests);
        Assert.Equal(rvBefore + (watchToTheEnd ? 1 : 0), Globals.rv);
        Assert.Equal(watchToTheEnd ? 1 : 0, Globals.userSession.rvShow);
        Assert.False(Globals.blockInterstitialAds);
        // The callback is released after the final status, so a later video cannot report to this
        // caller.
        Assert.Null(run.Ads.statusCallBack);
        // Revenue is recorded even when the video is closed early; only "reward received" depends
        // on the full watch, and it comes before "hidden". The "loaded" events are filtered out
        // because loading is not part of the order checked here.
        Assert.Equal(watchToTheEnd ? new[] { "displayed", "revenue paid", "reward received", "hidden" } : new[] { "displayed", "revenue paid", "hidden" },
            rec.Of(AdFormat.Rewarded).Where(e => e != "loaded"));
    }

    [Theory]
    [InlineData("watched", true)]
    [InlineData("closed early", false)]
    [InlineData("display failed", false)]
    [InlineData("none loaded", false)]
    public void The_video_screen_reports_once_and_puts_the_music_back(string path, bool rewarded)
    {
        // AdsRun takes a fragment of JSON properties, which is why the additions start with a
        // comma. A displayFailureRate of 1 makes the show fail, and a fillRate of 0 leaves no
        // video to show.
        string cfg = path switch
        {
            "display failed" => AdsRun.Fast + ", \"displayFailureRate\": 1",
            "none loaded" => AdsRun.Fast + ", \"fillRate\": 0",
            _ => AdsRun.Fast,
        };
        using var run = new AdsRun(cfg);
        run.Host.StepSeconds(1);
        // Music is switched on first; otherwise "silenced by the video" and "was off anyway" would
        // look the same below.
        Globals.gameSettings.music = true;
        var caller = new Caller();
        caller.Open(run);
        Assert.True(run.Screens.isOnStack(ScreenType.Loader));
        // Long enough to get past the loader: by now either the card is up or the failure has been
        // handled and the music is on again.
        run.Host.StepSeconds(0.55);

        bool failed = path is "display failed" or "none loaded";
        Assert.Equal(!failed, run.Net.Card.Showing);
        Assert.Equal(failed, Globals.gameSettings.music); // silenced while a video plays
        if (path == "watched") run.Host.StepSeconds(5.1);
        if (!failed) run.Host.Tap(run.Net.Card.CloseButton);
        run.Host.StepSeconds(1.5);

        // A failed video leaves the info dialog on the stack, and it has to be confirmed before
        // the final checks. Both failure paths then expect two false answers, an early close one
        // false, a full watch one true.
        if (failed)
        {
            var info = run.Host.Get("InfoDialog").GetComponent<InfoDialog>()!;
            Assert.True(run.Screens.isOnStack(ScreenType.InfoDialog));
            Assert.Equal("VIDEO AD", info.title!.Text);
            Assert.Equal("Video is unavailable at the moment.\nPlease try later.", info.text.Text);
            run.Host.Tap(info.okButton);
            run.Host.Step();
        }
        Assert.Equal(rewarded ? new[] { true } : failed ? new[] { false, false } : new[] { false }, caller.pops);
        Assert.True(Globals.gameSettings.music);
        Assert.False(run.Screens.isOnStack(ScreenType.VideoAd));
        Assert.False(run.Screens.isOnStack(ScreenType.Loader));
    }

    [Fact]
    public void Leaving_the_loader_before_the_video_starts_asks_for_nothing()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        var caller = new Caller();
        caller.Open(run);
        run.Host.Step();
        // Escape comes after a single frame, while the loader is still in front. The nine seconds
        // that follow give a late video or a failure dialog ample time to appear if leaving had
        // not cancelled the request.
        run.Host.Press(Tintara.Platform.Input.Key.Escape);
        run.Host.StepSeconds(9);
        Assert.Equal(new[] { false }, caller.pops);
        Assert.False(run.Net.Card.Showing);
        Assert.False(run.Screens.isOnStack(ScreenType.InfoDialog));
    }

    [Fact]
    public void A_paying_player_waits_the_configured_gap_between_two_videos()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        var row = Tintara.Data.DatabaseManager.instance.GetFeaturesConfig(Tintara.Data.FeaturesTypes.REWARDED_ADS)!;
        // The tag3 column of this row holds the gap in seconds, as text.
        row.tag3 = "60";
        Tintara.Data.DatabaseManager.instance.SaveFeaturesConfig(row);
        // Exactly 60 seconds ago is still inside a 60 second gap: the paying player is refused
        // here and accepted at 61. No frame is stepped between storing the date and asking.
        Tintara.Data.StoredDates.SetDateTime(Globals.prefs, "lastTimeRVShown", Tintara.Platform.Clock.Now.AddSeconds(-60));

        Assert.True(run.Ads.isRewardedVideoAvailable()); // the gap is for paying players only
        Globals.userProfile!.isIAPUser = 100;
        Assert.False(run.Ads.isRewardedVideoAvailable());
        Tintara.Data.StoredDates.SetDateTime(Globals.prefs, "lastTimeRVShown", Tintara.Platform.Clock.Now.AddSeconds(-61));
        Assert.True(run.Ads.isRewardedVideoAvailable());
    }
}

public sealed class AdFrameAllocationTests
{
    [Fact]
    public void A_frame_with_a_rewarded_video_and_the_banner_on_screen_allocates_nothing()
    {
        // The long times keep other events out of the measurement: neither the reward at 60
        // seconds nor a banner refresh at 600 can fall into it. Ten countdown seconds are 600
        // frames, so the 300 warm-up frames and up to three measured attempts take 5 + 3 * 10 = 35
        // seconds.
        using var run = new AdsRun("\"loadDelaySeconds\": 0.2, \"rewardedSeconds\": 60, \"bannerRefreshSeconds\": 600");
        run.WaitForAds();
        run.Ads.showRewardBaseAd(null, AdPlacements.HomeScreen);
        var list = new Tintara.Platform.Rendering.DrawList();
        void Frame()
        {
            run.Host.Step();
            run.Host.Game.BuildDrawList(list);
        }
        // Warm-up: work done once, such as compiling methods and growing the draw list, must be
        // over before bytes are counted.
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(0, AllocationProbe.Bytes(() =>
        {
            for (int i = 0; i < 600; i++) Frame(); // ten countdown seconds
        }));
        // Guards against an empty result: the video and the banner were still up, the reward was
        // still ahead, and the countdown text had really changed during the frames.
        Assert.True(run.Net.Card.Showing && !run.Net.Card.RewardGiven && run.Net.Banner.Visible);
        Assert.NotEqual("Reward in 60", run.Net.Card.CountdownText);
    }
}
