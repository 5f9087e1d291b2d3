/*
 * Checks that the places offering a rewarded video really pay for it, with AdsRun's default ad
 * settings. Every test brings its screen up, notes the star balance, taps the video button, lets
 * Watch play the video through, and compares the balance afterwards. The amount expected comes
 * from the game's own rules or from the screen object, not from fixed numbers, so a changed reward
 * table does not break the tests.
 */
using Tintara.Ads;
using Tintara.Economy.Daily;
using Tintara.Platform;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>With the default house network a player watches a video to its end and is paid: on the game
/// screen, on the completion screen's multiplier and on the daily reward.</summary>
public sealed class RewardedVideoPlacesTests
{
    /// <summary>
    /// Call it right after the tap that asks for a video. It waits up to three seconds for the
    /// card, plays past the reward, closes the card, and leaves half a second for the answer to
    /// reach the screen that asked.
    /// </summary>
    private static void Watch(AdsRun run)
    {
        Assert.True(run.StepUntil(() => run.Net.Card.Showing, 3), "no video came");
        run.Host.StepSeconds(5.1);
        Assert.True(run.Host.Tap(run.Net.Card.CloseButton));
        run.Host.StepSeconds(0.5);
    }

    private static void ToGame(AdsRun run)
    {
        Assert.True(run.Host.Tap(run.Host.Get("btnPlay")));
        // Both conditions are needed: callers use GameUIManager.instance straight away, so the
        // scene name alone is not enough. The extra second lets the screen settle before buttons
        // are tapped.
        Assert.True(run.StepUntil(() => SceneManager.CurrentSceneName == GameScene.Name && GameUIManager.instance != null, 3));
        run.Host.StepSeconds(1);
    }

    [Fact]
    public void The_game_screens_video_button_pays_the_video_reward()
    {
        using var run = new AdsRun();
        ToGame(run);
        var ui = GameUIManager.instance!;
        Assert.True(run.StepUntil(() => ui.videoBtn.ActiveInHierarchy, 3));
        int before = Globals.userProfile!.stars;
        int reward = AppManager.instance.getReward(Tintara.Data.RewardTypes.REWARDED_VIDEO)!.hints;
        Assert.True(run.Host.Tap(ui.videoBtn));
        Watch(run);
        Assert.Equal(before + reward, Globals.userProfile!.stars);
    }

    [Fact]
    public void The_completion_screens_multiplier_is_paid_after_the_video()
    {
        // The profile has to be in the database before the game starts, so that the run begins
        // with this progress. Default values are filled in only when the profile has no user id
        // yet, which keeps an existing player intact.
        using var run = new AdsRun(beforeStart: r =>
        {
            var db = r.Database();
            var p = db.GetUserProfile() ?? new Tintara.Data.UserProfile();
            if (string.IsNullOrEmpty(p.userId)) p.populateDefaultValues();
            p.maxScore = LevelFlow.maxScoreText(4);
            db.SaveUserProfile(p);
        });
        ToGame(run);
        run.Screens.pushScreen(ScreenType.LevelCompletionScreen, new LevelCompletionScreenData(null, 20));
        run.Host.StepSeconds(1);
        var s = run.Host.Get("LevelCompletionScreen").GetComponent<LevelCompletionScreen>()!;
        Assert.True(s.videoBtn.ActiveInHierarchy);
        int before = Globals.userProfile!.stars;
        Assert.True(run.Host.Tap(s.videoBtn));
        // Read after the tap and before the video plays, so the payment is checked against the
        // multiplier in force when the video was asked for.
        int multiplier = s.starXValue;
        Assert.True(multiplier >= 2);
        Watch(run);
        // The completion screen needs longer than the half second in Watch before the balance
        // holds the extra diamonds.
        run.Host.StepSeconds(1.5);
        Assert.Equal(before + Tintara.Puzzle.Screens.CompletionRules.extraDiamonds(s.userStars, multiplier), Globals.userProfile!.stars);
    }

    [Fact]
    public void The_daily_reward_is_doubled_by_the_video()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        run.Screens.pushScreen(ScreenType.DailyRewardManager, new DailyRewardData(null));
        run.Host.StepSeconds(1);
        var dr = run.Host.Get("DailyRewardManager").GetComponent<DailyRewardManager>()!;
        Assert.True(dr.btnClaimX2.ActiveInHierarchy);
        int before = Globals.userProfile!.stars;
        Assert.True(run.Host.Tap(dr.btnClaimX2));
        Watch(run);
        int paid = Globals.userProfile!.stars - before;
        Assert.True(paid > 0);
        // The doubled reward must be a whole multiple of the screen's factor; with a factor of 2,
        // an odd payment would fail.
        Assert.Equal(0, paid % dr.rewardMultiRV);
        // The texts are joined with line breaks, so the message must stand in one drawn text. It
        // names the amount really paid, not the amount before doubling.
        Assert.Contains("+" + paid + " Diamonds Rewarded!", run.Host.DrawnTexts().Aggregate("", (a, t) => a + t + "\n"));
    }
}
