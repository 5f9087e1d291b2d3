/*
 * Plays through the game screen from outside: solving, restarting, pausing, ad breaks, power-ups
 * and wallpaper. Each test builds a PlayFixture with chosen progress, balance and levels, acts by
 * taps, keys or direct calls, and steps the host so that queued work and animations run. Results
 * are read from three places that have to agree: the stored profile, Globals and the texts on the
 * screen. Scene reloads are recognised by f.ui becoming another object.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class GameFlowTests
{
    [Fact]
    public void Solving_stores_the_level_pays_20_once_and_shows_the_completion_screen_a_second_later()
    {
        using var f = new PlayFixture(completed: 8, stars: 300, levels: new() { [9] = PlayFixture.OnePour });
        Assert.Equal("LEVEL 9", f.ui.levellNoText.Text);
        Assert.Equal("300", f.ui.userDiaText.Text);

        f.SolveOnePour();
        var stored = DatabaseManager.instance.GetUserProfile()!;
        // The score is stored as the level number padded with zeros to 128 characters, here 127
        // zeros and the 9.
        Assert.Equal(new string('0', 127) + "9", stored.maxScore);
        Assert.Equal(320, stored.stars);
        Assert.Equal("320", f.ui.userDiaText.Text);
        Assert.True(f.ui.gameCompleted);
        Assert.True(f.ui.newBlockCelebration.ActiveSelf);
        Assert.False(f.screens.isOnStack(ScreenType.LevelCompletionScreen));

        f.Seconds(0.5);
        Assert.False(f.screens.isOnStack(ScreenType.LevelCompletionScreen));
        // 1.1 s after the solve in all. With the check at 0.5 s this brackets the delay of one
        // second.
        f.Seconds(0.6);
        Assert.True(f.IsOnTop(ScreenType.LevelCompletionScreen));
        Assert.Equal("Impressive", f.Screen<LevelCompletionScreen>(ScreenType.LevelCompletionScreen).congText.Text);

        f.Seconds(4);
        Assert.False(f.ui.newBlockCelebration.ActiveSelf);
        // Still 320 after the completion screen has opened and the celebration has ended: neither
        // of them pays the 20 again.
        Assert.Equal(320, f.storedStars);

        var before = f.ui;
        f.host.Press(Key.Enter); // Next
        f.host.Step(2);
        Assert.NotSame(before, f.ui);
        Assert.Equal("LEVEL 10", f.ui.levellNoText.Text);
        // Moving on to the next level does not pay for the solved one a second time.
        Assert.Equal(320, f.storedStars);
    }

    [Fact]
    public void A_level_that_cannot_be_read_still_shows_its_number_and_the_balance()
    {
        using var f = new PlayFixture(completed: 6, stars: 321, levels: new() { [7] = "not a level" });
        // The error is kept in the core instead of being thrown, so the screen comes up and the
        // header can be filled.
        Assert.NotNull(f.core.loadError);
        Assert.Equal("LEVEL 7", f.ui.levellNoText.Text);
        Assert.Equal("321", f.ui.userDiaText.Text);
        f.host.Press(Key.Escape);
        f.host.Step();
        Assert.True(f.IsOnTop(ScreenType.PauseScreen)); // the way home is open
    }

    /// <summary>
    /// There are 5000 stored levels. With 5000 completed the header says 5001 while row 1 is
    /// played, and 10001 lands on row 1 again.
    /// </summary>
    [Theory]
    [InlineData(4999, 5000, 5000)]
    [InlineData(5000, 5001, 1)]
    [InlineData(5001, 5002, 2)]
    [InlineData(10000, 10001, 1)]
    public void After_the_last_stored_level_the_stored_levels_come_round_while_the_number_goes_on(int completed, int shown, int stored)
    {
        using var f = new PlayFixture(completed: completed);
        Assert.Equal("LEVEL " + shown, f.ui.levellNoText.Text);
        var row = DatabaseManager.instance.GetGameLevelByLevelNo(stored)!;
        // The level in play carries the running number but the stored row's definition. Writing
        // that number into the stored row itself would break the lookup by number below.
        Assert.Equal(shown, Globals.gameLevel!.levelNo);
        Assert.Equal(row.levelDef, Globals.gameLevel.levelDef);
        Assert.Equal(stored, DatabaseManager.instance.GetGameLevelByLevelNo(stored)!.levelNo); // the stored row is left alone
        Assert.Null(f.core.loadError);
    }

    [Fact]
    public void Restart_gives_a_fresh_board_and_diamonds_spent_stay_spent()
    {
        using var f = new PlayFixture(completed: 4, stars: 500, levels: new() { [5] = PlayFixture.OnePour });
        f.host.Tap(f.ui.btnAddTube);
        f.host.Step();
        Assert.Equal(4, f.tubeCount);
        // The extra tube costs 100, and the restart below removes the tube without giving them
        // back.
        Assert.Equal(400, f.storedStars);

        f.host.Press(Key.Escape);
        f.host.Step();
        Assert.True(f.IsOnTop(ScreenType.PauseScreen));
        f.host.Tap(f.host.Get("btnRestart"));
        f.host.Step(2);
        Assert.False(f.screens.isOnStack(ScreenType.PauseScreen));
        Assert.Equal(3, f.tubeCount);
        Assert.Equal("LEVEL 5", f.ui.levellNoText.Text);
        Assert.Equal(400, f.storedStars);
        Assert.Equal("400", f.ui.userDiaText.Text);
    }

    [Fact]
    public void Restart_plays_the_same_level_when_it_was_opened_by_number()
    {
        // With two levels completed the next would be 3, so seeing 40 after the restart shows that
        // the chosen number is kept.
        using var f = new PlayFixture(completed: 2, startLevel: 40);
        Assert.Equal("LEVEL 40", f.ui.levellNoText.Text);
        f.ui.onBtnPauseClick();
        f.host.Step();
        f.host.Tap(f.host.Get("btnRestart"));
        f.host.Step(2);
        Assert.Equal("LEVEL 40", f.ui.levellNoText.Text);
    }

    [Fact]
    public void Escape_opens_pause_during_play_and_resume_refreshes_the_header()
    {
        using var f = new PlayFixture(stars: 200);
        f.host.Press(Key.Escape);
        f.host.Step();
        Assert.True(f.IsOnTop(ScreenType.PauseScreen));
        Assert.True(Globals.blockInterstitialAds);

        // Changes the balance while the header is covered; closing the pause screen must bring 200
        // + 55 = 255 into it.
        AppManager.instance.giveCurrency(55); // as if a purchase had happened meanwhile
        f.host.Press(Key.Escape);
        f.host.Step();
        Assert.False(f.screens.isOnStack(ScreenType.PauseScreen));
        Assert.Equal("255", f.ui.userDiaText.Text);
        Assert.False(Globals.blockInterstitialAds);
    }

    [Fact]
    public void Power_up_keys_do_nothing_while_the_pause_screen_covers_the_board()
    {
        using var f = new PlayFixture(stars: 200);
        f.host.Press(Key.Escape);
        f.host.Step(30);
        Assert.True(f.IsOnTop(ScreenType.PauseScreen));
        // The balance of 200 would cover a hint at 50, so only the covered board keeps it from
        // being bought. R must not restart the level either, which would take the pause screen
        // away.
        f.host.Press(Key.H);
        f.host.Press(Key.R);
        f.host.StepSeconds(4);
        Assert.Equal(200, Globals.userProfile!.stars);   // no hint was bought
        Assert.True(f.IsOnTop(ScreenType.PauseScreen));
    }

    [Fact]
    public void Signing_in_to_another_account_from_an_overlay_reloads_the_game_screen()
    {
        using var f = new PlayFixture();
        var before = f.ui;
        f.ui.onBtnPauseClick();
        // Called directly, as if an overlay had closed. The user is the same as when it opened, so
        // the screen has to stay.
        f.ui.onScreenPop();
        f.host.Step();
        Assert.Same(before, f.ui);

        f.ui.onBtnPauseClick();
        // The id changes after the overlay was opened, so on closing it differs from the one the
        // screen began with.
        Globals.userProfile!.userId = "another-account";
        f.ui.onScreenPop();
        f.host.Step(2);
        Assert.NotSame(before, f.ui);
    }

    /// <summary>
    /// The ratios are 2.22, 2 and 1.78; of these only the first counts as tall.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, true)]
    [InlineData(1080, 2160, false)]
    [InlineData(540, 960, false)]
    public void Tall_windows_move_the_header_and_the_bottom_strip(int w, int h, bool tall)
    {
        using var f = new PlayFixture(window: (w, h));
        // On a tall window the strip moves up by 15, the header down by 5 and the level text to
        // the middle.
        float up = tall ? 15 : 0;
        Assert.Equal(GameScreenView.BottomStripY + up, f.ui.bottomStrip.LocalPosition.Y, 3);
        Assert.Equal(GameScreenView.HeaderY - (tall ? 5 : 0), f.ui.topBanner.LocalPosition.Y, 3);
        Assert.Equal(tall ? 0f : GameScreenView.LevelTextX, f.ui.levellNoText.LocalPosition.X, 3);
    }

    [Fact]
    public void The_ad_break_question_comes_every_15_s_of_play_and_time_away_does_not_count()
    {
        int asked = 0;
        using var f = new PlayFixture();
        // Counts only the AdBreak question, since other places ask through the same delegate. The
        // no lets the count start again.
        PlayAds.interstitialDue = p => { if (p == "AdBreak") asked++; return false; };
        f.Seconds(14);
        Assert.Equal(0, asked);
        f.Seconds(2.5);   // the timer wakes every 2 s: the 15 s are reached at its wake at 16 s
        Assert.Equal(1, asked);
        // 32.5 s of play in all, just past the second question at 32 s.
        f.Seconds(16);
        Assert.Equal(2, asked);

        f.host.GoToBackground();
        f.host.AdvanceClock(TimeSpan.FromMinutes(1));
        f.host.ComeToForeground();
        // Coming back drops what had been counted before as well, so the 10 s that follow stay
        // below 15.
        Assert.Equal(0, f.ui.adBreakTimeCounter);
        f.Seconds(10);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void The_video_button_shows_only_while_a_rewarded_video_is_available()
    {
        using var f = new PlayFixture();
        Assert.False(f.ui.videoBtn.ActiveSelf);
        var reward = AppManager.instance.getReward(40);
        // The reward may be missing, and the button then promises 100.
        Assert.Equal(reward == null ? "+100" : "+" + reward.hints, f.ui.videoAdRewardText.Text);
        PlayAds.rewardedVideoAvailable = () => true;
        // The screen is already open when the delegate changes; this event makes it look at the
        // availability again.
        EventBusManager.publishEvent(EvtType.VideoAdLoaded);
        f.host.Step();
        Assert.True(f.ui.videoBtn.ActiveSelf);
    }

    [Theory]
    [InlineData(ScreenType.PauseScreen)]
    [InlineData(ScreenType.LevelCompletionScreen)]
    [InlineData(ScreenType.PowerupsHelpScreen)]
    public void A_data_record_of_the_wrong_type_is_logged(ScreenType type)
    {
        using var f = new PlayFixture();
        // Set before the push, because the message is written while the screen takes in its data.
        Log.Capture = new List<string>();
        f.screens.pushScreen(type, "not a record");
        Assert.Contains("The passed object is not of expected type", Log.Capture);
    }
}

/// <summary>
/// Power-ups used by their buttons, with the price taken only when the board really changes or a
/// move is given.
/// </summary>
public class GameScreenPowerUpTests
{
    [Fact]
    public void The_power_up_buttons_drive_the_board_and_show_its_panels()
    {
        // Two tubes with four different colours and no empty tube, so there is no useful pour at
        // the start.
        using var f = new PlayFixture(completed: 4, stars: 500, levels: new() { [5] = "[[1,2],[3,4]]" });
        Assert.Equal(new[] { "50", "50", "100", "100" },
            new[] { f.ui.PowerUpUndoCostText.Text, f.ui.PowerUpHintCostText.Text, f.ui.PowerUpReShuffleCostText.Text, f.ui.PowerUpExBucketCostText.Text });
        Assert.False(f.ui.btnUndo.Interactable);

        f.host.Tap(f.ui.btnShuffle);
        Assert.True(f.ui.shufflePanel.ActiveSelf);
        f.host.Tap(f.ui.shufflePanelClose);
        Assert.False(f.ui.shufflePanel.ActiveSelf);
        // Opening and closing the shuffle panel costs nothing; the price is due only once a tube
        // is chosen.
        Assert.Equal(500, f.storedStars);

        f.host.Tap(f.ui.btnHint);            // no useful pour on this board
        Assert.True(f.ui.hintPanelImage.ActiveSelf);
        Assert.Equal(500, f.storedStars);
        f.Seconds(4);
        Assert.False(f.ui.hintPanelImage.ActiveSelf);

        f.host.Tap(f.ui.btnAddTube);         // an empty tube makes a pour possible
        Assert.Equal(3, f.tubeCount);
        Assert.Equal(400, f.storedStars);
        f.host.Step();
        // Tube 2 is the one just added; the pour gives undo something to take back.
        f.Pour(0, 2);
        f.Seconds(2.5);
        Assert.True(f.ui.btnUndo.Interactable);
        f.host.Tap(f.ui.btnUndo);
        f.Seconds(2.5);
        // 400 less the 50 for the undo; the 100 for the tube stay spent.
        Assert.Equal(350, f.storedStars);
        Assert.Equal("350", f.ui.userDiaText.Text);
    }

    [Fact]
    public void A_short_balance_opens_the_shop_path_and_charges_nothing()
    {
        // One diamond short of the hint's price of 50.
        using var f = new PlayFixture(stars: 49);
        Log.Capture = new List<string>();
        f.host.Tap(f.ui.btnHint);
        Assert.True(Globals.blockInterstitialAds);   // the shop is opened like a bottom-strip screen
        f.Seconds(1.2);
        Assert.True(f.IsOnTop(ScreenType.ShopManager));
        Assert.Equal(49, f.storedStars);
    }
}

/// <summary>
/// The wallpaper behind the board, changed while the game screen is open.
/// </summary>
public class GameScreenThemeTests
{
    [Fact]
    public void A_new_wallpaper_is_put_behind_the_board_at_once()
    {
        using var f = new PlayFixture();
        var before = f.ui.bgImage.Texture;
        // The next id, wrapping from the last to 0, so it differs from the current one as long as
        // there are at least two wallpapers.
        int next = (Tintara.Shell.Themes.ThemeManager.CurrentWallpaperId + 1) % Tintara.Shell.Themes.ThemeManager.wallpaperSprites.Count;
        Tintara.Shell.Themes.ThemeManager.OnWallpaperChanged(next);
        f.host.Step();
        Assert.NotNull(f.ui.bgImage.Texture);
        Assert.Same(Tintara.Shell.Themes.ThemeManager.getGameWallpaper(), f.ui.bgImage.Texture);
        Assert.NotSame(before, f.ui.bgImage.Texture);
    }
}
