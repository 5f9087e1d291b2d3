/*
 * Runs the completion screen over a real game screen and checks its offers, its payout and its two
 * ways out. PlayAds delegates stand for the ad service and must be set before the screen is
 * pushed, because the screen asks them as it opens. The video path runs from the sweeping needle
 * through WatchAdForExtraStars, which fixes the multiplier, to onVideoAdPop, which pays or drops
 * the offer. Time moves only by stepping the fixture, so the waits between checks are part of what
 * is tested.
 */
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class CompletionScreenTests
{
    /// <summary>The game screen of level <paramref name="level"/> with the completion screen open over it.</summary>
    private static (PlayFixture F, LevelCompletionScreen S) Open(int level, bool video, int stars = 100, Action? configure = null)
    {
        // The level being played is the one after the last completed, hence level - 1.
        var f = new PlayFixture(completed: level - 1, stars: stars);
        if (video) PlayAds.rewardedVideoAvailable = () => true;
        // Runs before the push, so that a test's own delegates are in place when the screen opens.
        configure?.Invoke();
        f.screens.pushScreen(ScreenType.LevelCompletionScreen, new LevelCompletionScreenData(null, 20));
        f.Seconds(0.6);
        return (f, f.Screen<LevelCompletionScreen>(ScreenType.LevelCompletionScreen));
    }

    [Theory]
    [InlineData(1, "Great")]
    [InlineData(2, "Neat")]
    public void The_first_two_levels_never_offer_a_video_or_ask_for_an_interstitial(int level, string word)
    {
        int asked = 0;
        // Both the video and the interstitial are on offer here, so their absence below comes from
        // the level number alone.
        var (f, s) = Open(level, video: true, configure: () => PlayAds.interstitialDue = _ => { asked++; return true; });
        // Hands the fixture from the tuple to a using variable, so it is disposed when the test
        // ends.
        using var _ = f;
        Assert.Equal(word, s.congText.Text);
        Assert.False(s.videoBtn.ActiveSelf);
        Assert.False(s.bar.ActiveSelf);
        Assert.False(s.barPanel.ActiveSelf);
        Assert.False(s.blockScreen.ActiveSelf);
        Assert.Equal(0, asked);
        Assert.Equal("+20", s.userStarText.Text);
    }

    [Fact]
    public void From_level_3_a_due_interstitial_blocks_the_screen_and_shows_after_0_6_s()
    {
        var shown = new List<string>();
        using var f = new PlayFixture(completed: 4);
        PlayAds.interstitialDue = p => p == "GameOver";
        PlayAds.interstitialShow = shown.Add;
        // Pushed by hand and not through Open, which would let 0.6 s pass and miss the blocked
        // state.
        f.screens.pushScreen(ScreenType.LevelCompletionScreen, new LevelCompletionScreenData(null, 20));
        var s = f.Screen<LevelCompletionScreen>(ScreenType.LevelCompletionScreen);
        Assert.True(s.blockScreen.ActiveSelf);
        Assert.False(s.videoBtn.ActiveSelf);
        f.Seconds(0.5);
        Assert.Empty(shown);
        // Together with the 0.5 s above this makes 0.7 s, just past the delay.
        f.Seconds(0.2);
        Assert.Equal(new[] { "GameOver" }, shown);
        Assert.False(s.blockScreen.ActiveSelf);
    }

    [Fact]
    public void The_needle_sweeps_over_the_bar_and_the_offer_follows_it()
    {
        var (f, s) = Open(5, video: true);
        using var _ = f;
        Assert.Equal("Gifted", s.congText.Text);
        Assert.True(s.videoBtn.ActiveSelf && s.bar.ActiveSelf && s.barPanel.ActiveSelf);
        var seen = new HashSet<string>();
        float minX = float.MaxValue, maxX = float.MinValue;
        // Long enough for the needle to reach both ends of the bar, which the smallest and largest
        // x below confirm.
        for (int i = 0; i < 400; i++)
        {
            f.host.Step();
            seen.Add(s.xRewardText.Text);
            minX = MathF.Min(minX, s.needle.LocalPosition.X);
            maxX = MathF.Max(maxX, s.needle.LocalPosition.X);
        }
        // The base of 20 times the multipliers 2 to 5. The sets must be equal, so a text of any
        // other value seen on the way would fail too.
        Assert.Equal(new HashSet<string> { "+40", "+60", "+80", "+100" }, seen);
        Assert.Equal(s.xRewardValueObjs[0].LocalPosition.X, minX, 0);
        Assert.Equal(s.xRewardValueObjs[6].LocalPosition.X, maxX, 0);
    }

    [Theory]
    [InlineData(3, 5, 80, new[] { 30, 40, 50, 60, 70, 80, 90, 100, 100, 100 })]
    [InlineData(0, 2, 20, new[] { 24, 28, 32, 36, 40, 40, 40, 40, 40, 40 })]
    [InlineData(5, 3, 40, new[] { 26, 32, 38, 44, 50, 56, 60, 60, 60, 60 })]
    public void A_watched_video_pays_the_multiplier_and_counts_up_in_ten_steps(int marker, int multiplier, int extra, int[] shown)
    {
        var (f, s) = Open(6, video: true, stars: 100);
        using var _ = f;
        var p = s.needle.LocalPosition;
        // Placed 3 units beside the marker, so that the snap onto it can be seen below.
        s.needle.LocalPosition = p with { X = s.xRewardValueObjs[marker].LocalPosition.X + 3 };
        s.WatchAdForExtraStars();
        Assert.Equal(multiplier, s.starXValue);
        Assert.Equal("+" + (multiplier * 20), s.xRewardText.Text);
        // Gives a needle that was still sweeping time to move away and change the text.
        f.Seconds(0.5);
        Assert.Equal(s.xRewardValueObjs[marker].LocalPosition.X, s.needle.LocalPosition.X, 1); // snapped onto the marker
        Assert.Equal("+" + (multiplier * 20), s.xRewardText.Text); // no longer follows

        // Reports the video as watched to the end, without a real ad. The offer has to go at once,
        // before the payout.
        s.onVideoAdPop(true);
        Assert.False(s.videoBtn.ActiveSelf);
        f.Seconds(1.0);
        f.host.Step();
        // The full bonus is already stored before the shown number starts to climb; multiplier 5
        // gives 20 * 5 - 20 = 80 on top of the 100.
        Assert.Equal(100 + extra, f.storedStars);
        var texts = new List<int>();
        for (int step = 0; step < 10; step++)
        {
            // Samples the text once per step of the count-up. The steps come about 0.12 s apart,
            // so a changed pace would make the list skip or repeat numbers.
            f.Seconds(0.12);
            texts.Add(int.Parse(s.userStarText.Text.TrimStart('+')));
        }
        Assert.Equal(shown, texts);
        f.Seconds(1);
        Assert.Equal("+" + (multiplier * 20), s.userStarText.Text);
        // Checked again after the count-up, to show that the counting itself pays nothing more.
        Assert.Equal(100 + extra, f.storedStars);
    }

    [Fact]
    public void A_needle_exactly_between_two_markers_counts_the_later_one()
    {
        var (f, s) = Open(7, video: true);
        using var _ = f;
        // Markers 2 and 3 stand for the multipliers 4 and 5, so the result tells which one won.
        float between = (s.xRewardValueObjs[2].LocalPosition.X + s.xRewardValueObjs[3].LocalPosition.X) / 2;
        s.needle.LocalPosition = s.needle.LocalPosition with { X = between };
        s.WatchAdForExtraStars();
        Assert.Equal(5, s.starXValue);
    }

    [Fact]
    public void A_video_closed_early_hides_the_offer_and_pays_nothing()
    {
        var (f, s) = Open(8, video: true, stars: 100);
        using var _ = f;
        s.WatchAdForExtraStars();
        s.onVideoAdPop(false);
        // Longer than the wait and the ten steps of a paid bonus, so a late payout would show
        // here.
        f.Seconds(3);
        Assert.False(s.videoBtn.ActiveSelf);
        Assert.Equal(100, f.storedStars);
        Assert.Equal("+20", s.userStarText.Text);
    }

    [Fact]
    public void Home_loads_the_home_screen_and_the_back_key_goes_to_the_next_level()
    {
        var (f, s) = Open(4, video: false);
        using var _ = f;
        int popped = 0;
        s.OnPop += () => popped++;
        var before = f.ui;
        f.host.Press(Key.Escape);
        f.host.Step(2);
        Assert.Equal(1, popped);
        Assert.Equal(GameScene.Name, SceneManager.CurrentSceneName);
        // The scene name is the same for the next level, so only a new screen object proves that
        // it was loaded again.
        Assert.NotSame(before, f.ui);

        // The first completion screen went with the old scene, so the home button needs a new one.
        f.screens.pushScreen(ScreenType.LevelCompletionScreen, new LevelCompletionScreenData(null, 20));
        f.Seconds(0.6);
        f.Screen<LevelCompletionScreen>(ScreenType.LevelCompletionScreen).OnBtnHomeClick();
        f.host.Step(2);
        Assert.Equal("Home", SceneManager.CurrentSceneName);
    }
}
