/*
 * Plays rewarded videos through the running game and checks what is left behind once the card is
 * closed. One test stores a paying profile and a config row before the start, then follows the
 * home video button as it goes away and returns. The other puts a listener between the network and
 * ApplovinManager that reports a failed start but still lets the later events of the same video
 * through. Both call WaitForAds before a video is asked for, and the game moves on as the host is
 * stepped.
 */
using Tintara.Ads;
using Tintara.Ads.Network;
using Tintara.Data;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>Rewarded videos in the real game: the gap a paying player waits, and a start the network reported failed.</summary>
public sealed class AdFaultTests
{
    [Fact]
    public void After_a_watched_video_a_paying_player_waits_the_gap_and_then_the_home_video_button_comes_back()
    {
        using var run = new AdsRun(beforeStart: r =>
        {
            var db = r.Database();
            var p = db.GetUserProfile() ?? new UserProfile();
            // A database without a stored profile gives a blank one, which needs its defaults,
            // user id included, before it is saved.
            if (string.IsNullOrEmpty(p.userId)) p.populateDefaultValues();
            p.isIAPUser = Status.YES;
            db.SaveUserProfile(p);
            var row = db.GetFeaturesConfig(FeaturesTypes.REWARDED_ADS)!;
            row.tag3 = "60";
            db.SaveFeaturesConfig(row);
        });
        run.WaitForAds();
        Assert.True(run.StepUntil(() => run.Host.IsShown("btnVideo"), 3)); // the install's start counts as long ago

        Assert.True(run.Host.Tap(run.Host.Get("btnVideo")));
        Assert.True(run.StepUntil(() => run.Net.Card.Showing, 2));
        run.Host.StepSeconds(5.2);
        Assert.True(run.Host.Tap(run.Net.Card.CloseButton));
        run.Host.StepSeconds(1);
        Assert.True(run.Screens.isOnTop(Tintara.Shell.Screens.ScreenType.InfoDialog)); // the reward is announced
        run.Host.Tap(run.Host.Get("InfoDialog").GetComponent<Tintara.Shell.Dialogs.InfoDialog>()!.okButton);
        run.Host.StepSeconds(1);
        Assert.Equal(0, run.Screens.stackCount);
        Assert.True(ApplovinManager.instance.isRVLoaded());  // the next video has loaded meanwhile
        // A video is loaded and yet none is available, so it is the gap that hides the button and
        // not an empty network.
        Assert.False(run.Ads.isRewardedVideoAvailable());
        Assert.False(run.Host.IsShown("btnVideo"));

        // About 57 s have passed since the card showed (5.2 + 1 + 1 + 50) and about 52 s since it
        // closed, so a gap of 60 s is still running whichever of the two it counts from.
        run.Host.StepSeconds(50);                      // still within the gap
        Assert.False(run.Host.IsShown("btnVideo"));
        Assert.True(run.StepUntil(() => run.Host.IsShown("btnVideo"), 30)); // past it: the button is back by itself
        Assert.True(run.Ads.isRewardedVideoAvailable());
    }

    /// <summary>A network that says a video failed to start and then plays it after all.</summary>
    private sealed class FailsThenPlays(IAdNetworkListener next) : IAdNetworkListener
    {
        public void OnAdLoaded(AdFormat format, AdInfo info) => next.OnAdLoaded(format, info);
        public void OnAdLoadFailed(AdFormat format, string adUnitId, AdError error) => next.OnAdLoadFailed(format, adUnitId, error);
        public void OnAdDisplayed(AdFormat format, AdInfo info)
        {
            // The failure goes out before the display event, and the hide and reward events below
            // are passed on unchanged, so the game hears a whole video after it was told there
            // would be none.
            if (format == AdFormat.Rewarded) next.OnAdDisplayFailed(format, new AdError(-23, "failed to start"), info);
            next.OnAdDisplayed(format, info);
        }
        public void OnAdDisplayFailed(AdFormat format, AdError error, AdInfo info) => next.OnAdDisplayFailed(format, error, info);
        public void OnAdClicked(AdFormat format, AdInfo info) => next.OnAdClicked(format, info);
        public void OnAdHidden(AdFormat format, AdInfo info) => next.OnAdHidden(format, info);
        public void OnAdReceivedReward(AdInfo info) => next.OnAdReceivedReward(info);
        public void OnAdRevenuePaid(AdFormat format, AdInfo info) => next.OnAdRevenuePaid(format, info);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_caller_told_that_its_video_failed_to_start_hears_nothing_more_of_it(bool watchedAnyway)
    {
        using var run = new AdsRun();
        run.WaitForAds();
        // Wraps the game's own listener, so it has to be in place before the video is shown.
        run.Net.SetListener(new FailsThenPlays(ApplovinManager.instance));
        var statuses = new List<int>();
        int rvBefore = Globals.rv;

        run.Ads.showRewardBaseAd(statuses.Add, AdPlacements.Shop);
        run.Host.StepSeconds(watchedAnyway ? 5.2 : 1);
        run.Host.Tap(run.Net.Card.CloseButton);
        run.Host.Step();

        // The whole list is compared: a success or a second failure sent after the first answer
        // would add an entry and fail the test.
        Assert.Equal(new[] { Tintara.Data.Constants.Failure }, statuses);
        Assert.Equal(rvBefore, Globals.rv);
        // With the callback dropped, later events of this video have no caller left to reach.
        Assert.Null(run.Ads.statusCallBack);
    }
}
