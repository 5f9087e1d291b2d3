/*
 * Opens the settings, profile and leaderboard from the screens that lead to them, and checks what
 * they show when no server is set up. The first two tests use a PlayFixture with a level in play;
 * the others start OnlineRun with a null address, which makes the game offline. They share one
 * pattern: tap, step the host until the screens have settled, then read the texts and the screen
 * stack. Dialogs matter here for what they take with them, as some close the screen beneath and
 * others leave it open.
 */
using Tintara.Data;
using Tintara.Online.Accounts;
using Tintara.Online.Leaderboards;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Options;
using Tintara.Shell.Screens;
using Tintara.Tests.Puzzle.Screens;
using Xunit;

namespace Tintara.Tests.Online.Accounts;

/// <summary>The pause and completion screens open the settings, profile and leaderboard; without a server each of
/// these screens still opens and shows what an offline player gets.</summary>
public sealed class OpenersAndOfflineTests
{
    [Theory]
    [InlineData("btnSettings", ScreenType.Settings, false)]
    [InlineData("btnProfile", ScreenType.Profile, true)]  // the pause screen shows its profile button to developers only
    public void The_pause_screen_opens_settings_and_profile(string button, ScreenType screen, bool developer)
    {
        using var f = new PlayFixture();
        // Set before the pause screen is opened, since it decides whether the profile button is
        // shown.
        UIGlobals.isDeveloperUser = developer;
        f.ui.onBtnPauseClick();
        f.host.Step();
        var pause = f.Screen<PauseScreen>(ScreenType.PauseScreen);
        // Tap reports whether the button took the tap, so a hidden or covered button fails here
        // and not later as a screen that did not open. The node is looked up by name because the
        // button is test data.
        Assert.True(f.host.Tap(pause.node.FindDeep(button)!));
        f.Seconds(1);
        Assert.True(f.screens.isOnTop(screen), button + " did not open " + screen);
    }

    [Fact]
    public void The_completion_screen_opens_the_leaderboard_over_itself()
    {
        using var f = new PlayFixture(completed: 4);
        f.screens.pushScreen(ScreenType.LevelCompletionScreen, new LevelCompletionScreenData(null, 20));
        f.Seconds(0.8);
        var s = f.Screen<LevelCompletionScreen>(ScreenType.LevelCompletionScreen);
        Assert.True(f.host.Tap(s.btnLeaderboard));
        f.Seconds(1);
        // Looks in the stack, not at its top, since a dialog may lie over the leaderboard. The
        // completion screen has to stay below to be there when the board closes.
        Assert.True(f.screens.isOnStack(ScreenType.LeaderBoard));
        Assert.True(f.screens.isOnStack(ScreenType.LevelCompletionScreen));
    }

    [Fact]
    public void Offline_the_leaderboard_shows_the_connectivity_dialog_and_closes_with_it()
    {
        using var run = new OnlineRun(null);
        run.Host.Tap(run.Host.Get("btnLeaderboard"));
        run.Host.StepSeconds(1);
        var info = run.Screen<InfoDialog>(ScreenType.InfoDialog);
        Assert.True(run.OnTop(ScreenType.InfoDialog));
        Assert.Equal((Texts.errorTitle, Texts.noInternetMsg), (info.title!.Text, info.text.Text));
        // Enter confirms the dialog, and the leaderboard goes with it: without a connection it has
        // nothing to show.
        run.Host.Press(Tintara.Platform.Input.Key.Enter);
        run.Host.StepSeconds(1);
        Assert.False(run.Screens.isOnStack(ScreenType.LeaderBoard));
    }

    [Fact]
    public void Offline_the_own_profile_shows_the_player_and_says_that_ranks_need_the_server()
    {
        using var run = new OnlineRun(null);
        // The score holds the last level solved, so a 6 is displayed as level 7, the next one to
        // play. Replacing only the last character keeps the padded length.
        run.Change(p => { p.firstName = "Offline Olga"; p.country = "Brazil"; p.maxScore = UserProfile.ZeroScore[..^1] + "6"; });
        // Reloads the profile in memory from the database, so the screen shows the values just
        // changed.
        Globals.userProfile = DatabaseManager.instance.GetUserProfile();
        run.Host.Tap(run.Host.Get("btnProfile"));
        run.Host.StepSeconds(1);
        var profile = run.Screen<Profile>(ScreenType.Profile);
        Assert.True(run.OnTop(ScreenType.Profile));
        Assert.Equal(("Offline Olga", "Level 7", "Brazil"), (profile.nameField.Text, profile.levelLabel.Text, profile.countryName.Text));
        Assert.Same(FlagAtlas.ForCountry("Brazil"), profile.flag.Texture);
        // no loading dots for ever: no rank, and the reason
        Assert.False(profile.globalDots.node.ActiveSelf || profile.countryDots.node.ActiveSelf);
        // A dash replaces each rank, and together with the hidden dots it shows that the screen
        // has stopped waiting for an answer.
        Assert.Equal(("-", "-"), (profile.globalRank.Text, profile.countryRank.Text));
        Assert.True(profile.rankNote.ActiveInHierarchy);
        Assert.Equal(Texts.ProfileTexts.ranksNeedServer, profile.rankNote.Text);
        Assert.Equal(Texts.ProfileTexts.syncYourProgress, profile.status.Text);
        // this platform has no Sign in with Apple: no button offers it
        Assert.False(profile.appleSignIn.ActiveInHierarchy || profile.appleSignOut.ActiveInHierarchy);
        Assert.True(profile.signIn.ActiveInHierarchy);
        run.Host.Press(Tintara.Platform.Input.Key.Escape);
        run.Host.StepSeconds(1);
        // Escape closes the profile with no dialog in between and leaves the stack empty, back at
        // the home screen.
        Assert.Null(run.Screens.topScreen);
    }

    [Fact]
    public void Offline_another_players_profile_ends_in_the_connectivity_dialog_that_closes_it()
    {
        using var run = new OnlineRun(null);
        // Pushed directly with a user id that is not the player's own, which makes the screen ask
        // the server for the profile.
        run.Screens.pushScreen(ScreenType.Profile, new ProfileData("someone-else", null));
        run.Host.StepSeconds(1);
        var info = run.Screen<InfoDialog>(ScreenType.InfoDialog);
        Assert.Equal((Texts.ProfileTexts.title, Texts.noInternetMsg), (info.title!.Text, info.text.Text));
        // The account section belongs to the player's own profile and stays hidden for others.
        Assert.False(run.Screen<Profile>(ScreenType.Profile).accountSection.ActiveSelf);
        run.Host.Tap(info.okButton);
        run.Host.StepSeconds(1);
        Assert.False(run.Screens.isOnStack(ScreenType.Profile));
    }

    [Fact]
    public void Offline_deleting_the_data_reports_the_connectivity_dialog_and_keeps_everything()
    {
        using var run = new OnlineRun(null);
        run.Change(p => p.country = "Pakistan");
        Globals.userProfile = DatabaseManager.instance.GetUserProfile();
        string id = run.Profile.userId;
        run.Host.Tap(run.Host.Get("btnSettings"));
        run.Host.StepSeconds(1.2);
        var s = run.Screen<Settings>(ScreenType.Settings);
        run.Host.Tap(s.privacyItems.First(i => i.type == SettingsItemType.Delete_Your_Data).button);
        run.Host.Step(2);
        // The first button confirms the deletion; the wait after it leaves time for the attempt to
        // fail and the loader to go.
        run.Host.Tap(run.Screen<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns).buttons[0]);
        run.Host.StepSeconds(2.5);

        var info = run.Screen<InfoDialog>(ScreenType.InfoDialog);
        Assert.Equal((Texts.PolicyContents.deleteTitle, Texts.noInternetMsg), (info.title!.Text, info.text.Text));
        // A failed deletion must give the screen back: a lock, loader or blocking object left
        // behind would keep the player from tapping anything.
        Assert.False(run.Screens.isScreenLocked);
        Assert.False(run.Screens.isOnStack(ScreenType.Loader));
        Assert.Null(run.Screens.blockingObj);
        // Read from the database, not from memory, to show that the stored profile is still the
        // same player's.
        Assert.Equal(id, DatabaseManager.instance.GetUserProfile()!.userId);
    }

    [Fact]
    public void Offline_sign_in_names_the_games_own_account_and_says_it_needs_the_server()
    {
        using var run = new OnlineRun(null);
        run.Host.Tap(run.Host.Get("btnProfile"));
        run.Host.StepSeconds(1);
        var profile = run.Screen<Profile>(ScreenType.Profile);
        // The button carries the label for the game's own account, although the code behind it
        // uses Facebook names.
        Assert.Equal(Profile.SignInLabel, profile.signIn.text);
        Assert.True(run.Host.Tap(profile.signIn));
        run.Host.StepSeconds(1);
        Assert.True(run.OnTop(ScreenType.InfoDialog));
        var info = run.Screen<InfoDialog>(ScreenType.InfoDialog);
        Assert.Equal((Texts.accountUnavailableTitle, Texts.accountUnavailableMsg), (info.title!.Text, info.text.Text));
        // Title and message are searched together and without regard to case, so the name cannot
        // slip into either.
        Assert.DoesNotContain("Facebook", info.title.Text + info.text.Text, StringComparison.OrdinalIgnoreCase);
        run.Host.Press(Tintara.Platform.Input.Key.Escape);
        run.Host.StepSeconds(1);
        // Only the dialog closes. The player's own profile works offline, so it stays open, unlike
        // another player's, which goes with its dialog.
        Assert.True(run.OnTop(ScreenType.Profile));
    }
}
