using Tintara.Ads;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>While an ad card covers the game no key reaches what lies under it, whoever registered its keys after
/// the card opened (a screen, its focus ring, the next level's board).</summary>
public sealed class AdCardKeysTests
{
    private static AdsRun AtLevel(int level) => new(beforeStart: r =>
    {
        var db = r.Database();
        var p = db.GetUserProfile() ?? new UserProfile();
        if (string.IsNullOrEmpty(p.userId)) p.populateDefaultValues();
        p.maxScore = LevelFlow.maxScoreText(level - 1);
        db.SaveUserProfile(p);
    });

    private static AdsRun OnBoardWithCard()
    {
        var run = AtLevel(5);
        run.WaitForAds();
        Assert.True(run.Host.Tap(run.Host.Get("btnPlay")));
        Assert.True(run.StepUntil(() => SceneManager.CurrentSceneName == GameScene.Name && GameUIManager.instance?.board != null, 3));
        run.Host.StepSeconds(0.5);
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Clock.Now.AddSeconds(-121);
        run.Ads.showInterstitial(AdPlacements.OnGameOver);
        Assert.True(run.Net.Card.Showing);
        return run;
    }

    [Theory]
    [InlineData(Key.P)]       // pause
    [InlineData(Key.Pause)]
    [InlineData(Key.Tab)]     // the ring
    [InlineData(Key.D1)]      // a tube
    [InlineData(Key.Enter)]
    public void A_key_under_a_fresh_card_reaches_nothing_even_from_a_screen_opened_after_it(Key key)
    {
        using var run = OnBoardWithCard();
        // a screen opened while the card shows registers its keys (and its ring's) after the card's
        run.Screens.pushScreen(ScreenType.LevelCompletionScreen, new LevelCompletionScreenData(null, 20));
        run.Host.StepSeconds(0.3);
        var top = run.Screens.topScreen;
        int stack = run.Screens.stackCount;
        run.Host.Press(key);
        run.Host.StepSeconds(0.3);
        Assert.True(run.Net.Card.Showing);                 // not closable yet, and the key went nowhere else
        Assert.Same(top, run.Screens.topScreen);
        Assert.Equal(stack, run.Screens.stackCount);
        Assert.Equal(GameScene.Name, SceneManager.CurrentSceneName);
        Assert.Null(GameUIManager.instance!.board!.firstSelectedTube);
    }

    [Fact]
    public void The_board_hears_no_digit_or_pause_under_the_card_and_again_once_it_closed()
    {
        using var run = OnBoardWithCard();
        var core = GameUIManager.instance!.board!;
        run.Host.Press(Key.P);
        run.Host.Press(Key.D1);
        run.Host.StepSeconds(0.3);
        Assert.Equal(0, run.Screens.stackCount);
        Assert.Null(core.firstSelectedTube);
        run.Host.StepSeconds(2.1);
        run.Host.Press(Key.Escape);                         // closable now
        run.Host.StepSeconds(0.3);
        Assert.False(run.Net.Card.Showing);
        Assert.Equal(0, run.Screens.stackCount);
        run.Host.Press(Key.D1);
        run.Host.StepSeconds(0.3);
        Assert.Same(core.currentTubeList[0], core.firstSelectedTube);
    }
}
