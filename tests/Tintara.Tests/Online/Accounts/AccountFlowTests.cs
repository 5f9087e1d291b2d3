/*
 * Runs sign-in and sign-out end to end: a headless game is tapped and typed through its real
 * dialogs against a server started for the test. Start launches a game, SignInWith takes it from
 * the home screen to the outcome dialog, and the tests then compare the profile in memory, the
 * database rows, the provider's session and the screen. Most waiting is done by stepping the host
 * or by Until, because requests finish some steps after the tap. The login type of a signed-in
 * player is FB throughout, although the account is the server's own.
 */
using Tintara.Data;
using Tintara.Online.Accounts;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Options;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Online.Accounts;

/// <summary>Signing in and out through the profile screen, with the reference server as the identity provider.</summary>
public sealed class AccountFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so accounts do not carry over between
    /// tests, while two games started within one test share this server.
    /// </summary>
    private readonly RealServer _server = new();
    /// <summary>
    /// The game started last; Start disposes the one before it.
    /// </summary>
    private OnlineRun? _run;

    public void Dispose()
    {
        // The game goes first, so that it is not left running against a server that has already
        // been shut down.
        _run?.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The empty default stands for this test's server, because its address is not a constant that
    /// a parameter could default to; null is passed on and means a game with no server. A second
    /// call ends the first game and starts a fresh install, with its own guest.
    /// </summary>
    private OnlineRun Start(string? url = "")
    {
        _run?.Dispose();
        _run = new OnlineRun(url == "" ? _server.BaseUrl : url);
        return _run;
    }

    /// <summary>Profile screen, sign-in button, name and password in the game's dialogs; waits for the outcome dialog.</summary>
    private static InfoDialog SignInWith(OnlineRun run, string name, string password)
    {
        // Has to start on the home screen, where the profile button is.
        run.Host.Tap(run.Host.Get("btnProfile"));
        run.Host.StepSeconds(0.6);
        run.Host.Tap(run.Screen<Profile>(ScreenType.Profile).signIn);
        run.Until(() => run.OnTop(ScreenType.InputDialogSmall), what: "the name dialog");
        var dialog = run.Screen<InputDialogSmall>(ScreenType.InputDialogSmall);
        // The button's label tells the two steps apart: the name step offers to go on, the
        // password step to sign in.
        Assert.Equal(ServerAccountProvider.NextLabel, dialog.okButton.text);
        run.Host.Type(name);
        run.Host.Tap(dialog.okButton);
        // The password step reuses the same dialog object, so the reference stays valid; it needs
        // a moment to clear and switch to masked input before anything is typed.
        run.Host.Step(2);
        Assert.True(dialog.inputField.Masked, "the second dialog asks for the password");
        Assert.Equal(ServerAccountProvider.SignInLabel, dialog.okButton.text);
        run.Host.Type(password);
        run.Host.Tap(dialog.okButton);
        // Welcome and failure both arrive as an InfoDialog, so the caller has to check the title
        // to know which one it got.
        run.Until(() => run.OnTop(ScreenType.InfoDialog), what: "the outcome dialog");
        return run.Screen<InfoDialog>(ScreenType.InfoDialog);
    }

    /// <summary>
    /// Signing in or out must leave exactly one local profile; a second row would mean that a
    /// player was added instead of replaced or updated.
    /// </summary>
    private static int ProfileRows() => DatabaseManager.instance.dbConn.ExecuteScalar<int>("SELECT count(*) FROM UserProfile");

    /// <summary>
    /// The name is not registered beforehand: signing in with an unknown name creates the account,
    /// so there is no cloud profile to restore and the local one is kept.
    /// </summary>
    [Fact]
    public void Signing_in_without_a_cloud_profile_keeps_the_local_progress_links_it_and_uploads_it()
    {
        var run = Start();
        // The score is text padded with zeros to a fixed length. Cutting two characters off
        // ZeroScore and adding "12" gives 12 at the same length.
        run.Change(p => { p.stars = 640; p.maxScore = UserProfile.ZeroScore[..^2] + "12"; });
        string localId = run.Profile.userId;
        var welcome = SignInWith(run, "Ann Lee", "correct horse");

        Assert.Equal("WELCOME", welcome.title!.Text);
        Assert.Equal("Welcome\nAnn Lee\n", welcome.text.Text);
        var p = run.Profile;
        // The user id is still the guest's: the account is attached to the existing player through
        // facebookId rather than replacing it.
        Assert.Equal((localId, 640, "FB", "Ann Lee"), (p.userId, p.stars, p.loginType, p.firstName));
        Assert.Equal(Tintara.Online.Accounts.SignIn.Provider.Session!.AccountId, p.facebookId);
        Assert.Equal("", DatabaseManager.instance.GetUserProfile()!.fbAccessToken); // the token is never stored
        Assert.Equal(1, ProfileRows());

        run.Host.Tap(welcome.okButton);
        run.Host.StepSeconds(1);
        Assert.False(run.Screens.isOnStack(ScreenType.FBScreen));
        var profile = run.Screen<Profile>(ScreenType.Profile);
        Assert.Equal(Texts.ProfileTexts.progressIsSynced, profile.status.Text);
        Assert.True(profile.signOut.ActiveSelf);
    }

    [Fact]
    public void A_second_fresh_install_signing_in_to_the_account_continues_with_its_level_and_diamonds()
    {
        var first = Start();
        first.Change(p => { p.stars = 975; p.maxScore = UserProfile.ZeroScore[..^2] + "37"; });
        string firstId = first.Profile.userId;
        Assert.Equal("WELCOME", SignInWith(first, "Cloud Player", "s3cret-pass").title!.Text);
        // The next Start disposes this game, so its uploads have to be finished first or the
        // second install would find nothing to restore.
        first.Until(() => first.Host.Engine.Http.InFlight == 0, what: "the uploads");

        var second = Start();
        Assert.NotEqual(firstId, second.Profile.userId);
        // A new guest has 200, so the 975 checked later can only have come from the server.
        Assert.Equal(200, second.Profile.stars);
        Assert.Equal("WELCOME", SignInWith(second, "Cloud Player", "s3cret-pass").title!.Text);

        var p = second.Profile;
        // Here the cloud profile wins: even the user id changes to that of the first install, the
        // opposite of a first sign-in.
        Assert.Equal((firstId, 975, "37"), (p.userId, p.stars, p.maxScore.TrimStart('0')));
        Assert.Equal(1, ProfileRows());
        // the restored player can write: a level completed here reaches the server's board (with the solutions of
        // every level up to it, which the boards rank by)
        Assert.True(AppManager.instance.completeLevel(38, 20));
        // Level 38 follows the restored 37, but this install holds no solutions for the earlier
        // levels, so all from 1 to 38 are queued.
        for (int level = 1; level <= 38; level++) Tintara.Online.LevelSolutionUploads.Enqueue(new Tintara.Online.LevelSolution(level, TestSolutions.Steps(level)));
        AppManager.instance.updateUserProfile(Globals.userProfile!, true);
        second.Until(() => second.Host.Engine.Http.InFlight == 0, what: "the upload");
        var lb = second.OpenLeaderboard();
        Assert.Contains(OnlineRun.Rows(lb), r => r.Name == "Cloud Player" && r.Score == "38");
    }

    [Fact]
    public void A_wrong_password_for_a_known_name_fails_and_leaves_the_guest_as_it_was()
    {
        // Makes the name known to the server; without this line the sign-in below would simply
        // create the account and succeed.
        _server.Register("Taken Name", "the-right-one");
        var run = Start();
        string id = run.Profile.userId;
        var failed = SignInWith(run, "Taken Name", "not-the-right-one");
        Assert.Equal(Texts.fbLoginFailTitle, failed.title!.Text);
        Assert.Equal((id, LoginTypes.NA), (run.Profile.userId, run.Profile.loginType));
        Assert.Null(Tintara.Online.Accounts.SignIn.Provider.Session);
    }

    /// <summary>
    /// A control character, markup with quotes, and non-Latin letters. Either outcome passes; what
    /// fails is an exception or no outcome dialog at all, on which SignInWith would give up.
    /// </summary>
    [Theory]
    [InlineData("Ann\u0000Lee")]
    [InlineData("<script>\"'&")]
    [InlineData("名前です")]
    public void Names_with_unusual_characters_end_in_the_failure_dialog_or_an_account_never_a_crash(string name)
    {
        var run = Start();
        var outcome = SignInWith(run, name, "pässwörd \"x\" & y");
        Assert.Contains(outcome.title!.Text, new[] { Texts.fbLoginFailTitle, "WELCOME" });
    }

    [Fact]
    public void Without_a_server_sign_in_says_that_accounts_need_the_server()
    {
        var run = Start(null);
        // SignInWith cannot be used here, as it waits for a name dialog that must not appear.
        run.Host.Tap(run.Host.Get("btnProfile"));
        run.Host.StepSeconds(0.6);
        run.Host.Tap(run.Screen<Profile>(ScreenType.Profile).signIn);
        run.Host.StepSeconds(1);
        Assert.True(run.OnTop(ScreenType.InfoDialog));
        Assert.Equal((Texts.accountUnavailableTitle, Texts.accountUnavailableMsg),
            (run.Screen<InfoDialog>(ScreenType.InfoDialog).title!.Text, run.Screen<InfoDialog>(ScreenType.InfoDialog).text.Text));
        Assert.False(run.Screens.isOnStack(ScreenType.InputDialogSmall));
    }

    [Fact]
    public void Without_network_sign_in_fails_at_once_and_sign_out_changes_nothing()
    {
        var run = Start();
        Assert.Equal("WELCOME", SignInWith(run, "Net Loser", "password-9").title!.Text);
        run.Host.Tap(run.Screen<InfoDialog>(ScreenType.InfoDialog).okButton);
        run.Host.StepSeconds(1);
        string id = run.Profile.userId;
        // The server keeps running; only the game's check for reachability is made to say no.
        Tintara.Online.ServerReachability.Override = () => false;

        int? status = null;
        AppManager.instance.FacebookLogout(s => status = s);
        // The status is read without stepping the host, so the callback has to run during the call
        // itself. It starts as null to tell a missing callback from a reported failure.
        Assert.Equal(Constants.Failure, status);
        Assert.Equal((id, LoginTypes.FB), (run.Profile.userId, run.Profile.loginType));
        Assert.NotNull(Tintara.Online.Accounts.SignIn.Provider.Session);

        // The refused logout kept the session, so it is ended at the provider directly; the
        // sign-in after it then starts without one.
        Tintara.Online.Accounts.SignIn.Provider.LogOut();
        run.Screen<Profile>(ScreenType.Profile).onBtnFBLoginClick();
        run.Host.StepSeconds(1);
        // a server is set up but cannot be reached: signing in failed
        Assert.Equal(Texts.fbLoginFailTitle, run.Screen<InfoDialog>(ScreenType.InfoDialog).title!.Text);
        Assert.False(run.Screens.isOnStack(ScreenType.InputDialogSmall));
    }

    [Fact]
    public void Signing_out_starts_a_fresh_guest_with_200_diamonds_and_keeps_the_kept_settings()
    {
        var run = Start();
        Assert.Equal("WELCOME", SignInWith(run, "Leaving Soon", "password-1").title!.Text);
        run.Host.Tap(run.Screen<InfoDialog>(ScreenType.InfoDialog).okButton);
        run.Host.StepSeconds(1);
        run.Change(p => p.stars = 333);
        string linkedId = run.Profile.userId;
        // The first three keys are on the list of settings that outlive a sign-out; the fourth
        // stands for the rest, which are wiped.
        Globals.prefs.SetInt("TutorialState", 5);
        Globals.prefs.SetInt("FBRewardReceived", Status.YES);
        Globals.prefs.SetInt("music", 0);
        Globals.prefs.SetString("somethingElse", "x");

        run.Host.Tap(run.Screen<Profile>(ScreenType.Profile).signOut);
        run.Host.StepSeconds(3);
        Assert.False(run.Screens.isOnStack(ScreenType.FBScreen));

        var p = run.Profile;
        Assert.NotEqual(linkedId, p.userId);
        Assert.Equal((200, LoginTypes.NA, ""), (p.stars, p.loginType, p.facebookId));
        Assert.Null(Tintara.Online.Accounts.SignIn.Provider.Session);
        // The default passed to each read differs from the expected value, so a key that was lost
        // fails the check: music is expected to be 0 and would read 1 if missing.
        Assert.Equal(5, Globals.prefs.GetInt("TutorialState", 0));
        Assert.Equal(Status.YES, Globals.prefs.GetInt("FBRewardReceived", 0));
        Assert.Equal(Status.YES, Globals.prefs.GetInt("PrivacyDone", 0));
        Assert.Equal(0, Globals.prefs.GetInt("music", 1));
        Assert.False(Globals.prefs.HasKey("somethingElse"));
        Assert.Equal(1, ProfileRows());
        Assert.Equal(Texts.ProfileTexts.syncYourProgress, run.Screen<Profile>(ScreenType.Profile).status.Text);
    }

    [Fact]
    public void The_friends_board_after_sign_in_shows_the_friends_added_by_name()
    {
        // Pal's score is tied to an account and can be befriended; the stranger's belongs to none.
        // The stranger has the higher score, so only friendship can keep that row off the board.
        var pal = _server.Register("Pal Player", "pal-password");
        _server.UploadPlayer("pal-user", "Pal Player", 44, "France", account: pal);
        _server.UploadPlayer("stranger", "Stranger", 99, "France");
        var run = Start();
        Assert.Equal("WELCOME", SignInWith(run, "Me Player", "my-password").title!.Text);
        run.Host.Tap(run.Screen<InfoDialog>(ScreenType.InfoDialog).okButton);
        run.Host.StepSeconds(1);
        run.Screen<Profile>(ScreenType.Profile).OnBtnBack();
        run.Host.StepSeconds(0.5);

        var lb = run.OpenLeaderboard();
        run.Host.Tap(lb.ui.tabs[1]); // signed in: the friends board itself
        // The board type alone is not enough: the rows can be judged only once the loader is gone.
        run.Until(() => lb.m_leaderboardType == Tintara.Online.Leaderboards.LeaderBoardTypes.FRIENDS && !run.Screens.isOnStack(ScreenType.Loader), what: "the friends board");
        Assert.True(lb.ui.addFriend.ActiveSelf);
        // Checked before the request, so that Pal's appearance later is due to the friendship.
        Assert.DoesNotContain(OnlineRun.Rows(lb), r => r.Name == "Pal Player");

        // a friendship needs both sides: Pal has asked already, the player's own request completes it
        _server.AskFriend(pal.Token, "Me Player");
        run.Host.Tap(lb.ui.addFriend);
        run.Host.Step(2);
        // the same dialog object as the sign-in's, back to its own label
        Assert.Equal(Texts.ButtonsTexts.save, run.Screen<InputDialogSmall>(ScreenType.InputDialogSmall).okButton.text);
        run.Host.Type("Pal Player");
        run.Host.Tap(run.Screen<InputDialogSmall>(ScreenType.InputDialogSmall).okButton);
        run.Until(() => OnlineRun.Rows(lb).Any(r => r.Name == "Pal Player"), what: "the friend on the board");
        Assert.DoesNotContain(OnlineRun.Rows(lb), r => r.Name == "Stranger");
    }

    [Fact]
    public void A_friend_request_the_other_side_has_not_made_says_so_and_adds_nobody()
    {
        // The other player exists but never asks back, which leaves the request one-sided.
        _server.Register("Far Player", "far-password");
        var run = Start();
        Assert.Equal("WELCOME", SignInWith(run, "Near Player", "my-password").title!.Text);
        run.Host.Tap(run.Screen<InfoDialog>(ScreenType.InfoDialog).okButton);
        run.Host.StepSeconds(1);
        run.Screen<Profile>(ScreenType.Profile).OnBtnBack();
        run.Host.StepSeconds(0.5);
        // the player's first level (its solution goes up before the board is read), so the friends board holds its row
        Assert.True(AppManager.instance.completeLevel(1, 20));
        Tintara.Online.LevelSolutionUploads.Enqueue(new Tintara.Online.LevelSolution(1, TestSolutions.Steps(1)));

        var lb = run.OpenLeaderboard();
        run.Host.Tap(lb.ui.tabs[1]);
        run.Until(() => lb.m_leaderboardType == Tintara.Online.Leaderboards.LeaderBoardTypes.FRIENDS && !run.Screens.isOnStack(ScreenType.Loader), what: "the friends board");
        // Rules out a dialog left from loading the board, so the one awaited below is the answer
        // to the request.
        Assert.False(run.Screens.isOnStack(ScreenType.InfoDialog));
        run.Host.Tap(lb.ui.addFriend);
        run.Host.Step(2);
        run.Host.Type("Far Player");
        run.Host.Tap(run.Screen<InputDialogSmall>(ScreenType.InputDialogSmall).okButton);
        // The text is compared as well, since an error would be shown in the same kind of dialog.
        run.Until(() => run.Screens.isOnStack(ScreenType.InfoDialog) && run.Screen<InfoDialog>(ScreenType.InfoDialog).text.Text == Tintara.Online.Leaderboards.LeaderBoardScreen.FriendAsked, what: "the answer");
        run.Host.Tap(run.Screen<InfoDialog>(ScreenType.InfoDialog).okButton);
        run.Host.StepSeconds(1);
        Assert.False(run.Screens.isOnStack(ScreenType.InfoDialog));
        Assert.True(run.Screens.isOnStack(ScreenType.LeaderBoard));
        Assert.DoesNotContain(OnlineRun.Rows(lb), r => r.Name == "Far Player");
    }

    [Fact]
    public void Apple_sign_in_is_not_offered_here_and_its_handler_still_says_so()
    {
        var run = Start(null);
        run.Host.Tap(run.Host.Get("btnProfile"));
        run.Host.StepSeconds(0.6);
        var profile = run.Screen<Profile>(ScreenType.Profile);
        // Both buttons are checked, as neither signing in nor signing out with Apple may be
        // visible.
        Assert.False(profile.appleSignIn.ActiveInHierarchy || profile.appleSignOut.ActiveInHierarchy);
        profile.onBtnAppleLoginClick(); // a call that reaches it anyway answers with the not-supported dialog
        run.Host.StepSeconds(0.6);
        var info = run.Screen<InfoDialog>(ScreenType.InfoDialog);
        Assert.Equal((Texts.ProfileTexts.appleSignInTitle, Texts.ProfileTexts.appleSignInNotSupported), (info.title!.Text, info.text.Text));
    }
}
