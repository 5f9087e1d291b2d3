/*
 * Runs account sign-in and sign-out through the real profile screen, with the sign-in service
 * replaced by a provider whose outcome each test sets beforehand. The constructor prepares a guest
 * with known stars and score, answers the cloud lookup from a field the tests can change, and
 * loads the day's quests as a stored copy. A test then taps through the screen and waits for the
 * outcome dialog. It compares the dialog, the provider's state, the recorded requests and the
 * database row with that starting state.
 */
using Tintara.Data;
using Tintara.Economy.Quests;
using Tintara.Online.Accounts;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Options;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Online.Accounts;

/// <summary>A sign-in provider that signs in, names the account or fails, as the test says.</summary>
public sealed class OnDemandProvider : ISignInProvider
{
    public bool IsAvailable { get; set; } = true;
    public bool LogInSucceeds { get; set; } = true;
    /// <summary>The name the service gives; null makes the name lookup fail.</summary>
    public string? Name { get; set; } = "Demand Player";
    public AccountSession? Session { get; private set; }
    public int LogOuts { get; private set; }

    /// <summary>
    /// Calls back before returning, with Session already set. A null Name becomes an empty name in
    /// the session, so that case passes the sign-in step and fails later, when GetName hands back
    /// null.
    /// </summary>
    public void LogIn(Action<AccountSession?> done)
    {
        Session = LogInSucceeds ? new AccountSession("acct-77", "token-77", Name ?? "") : null;
        done(Session);
    }

    /// <summary>
    /// Without a session the answer is null even when Name is set, so a caller must sign in first.
    /// </summary>
    public void GetName(Action<string?> done) => done(Session == null ? null : Name);

    /// <summary>
    /// Counts calls, including those made with no session, so a test can tell one sign-out from a
    /// repeated one.
    /// </summary>
    public void LogOut()
    {
        LogOuts++;
        Session = null;
    }

    public void GetFriends(Action<List<AccountRef>?> done) => done(Session == null ? null : new List<AccountRef>());

    public void AddFriend(string name, Action<AccountRef?> done) => done(null);
}

/// <summary>The account flows with a provider that succeeds or fails on demand, against a recording server on 127.0.0.1.</summary>
public sealed class ProviderOnDemandTests : IDisposable
{
    private readonly TestGameServer _server = new();
    private readonly OnlineRun _run;
    private readonly OnDemandProvider _provider = new();
    /// <summary>
    /// The reply function reads this field at each request, so a test may assign it after the
    /// constructor has run and before it signs in.
    /// </summary>
    private string _cloud = "{\"status\":100,\"data\":[]}";

    public ProviderOnDemandTests()
    {
        // Set before the run is created, so requests sent during start-up already get these
        // replies.
        _server.Answer = r => r.Field("apiSubType") == "GetUserProfileByFBId"
            ? new CannedReply(_cloud)
            : new CannedReply("{\"status\":100,\"data\":[]}");
        _run = new OnlineRun(_server.BaseUrl);
        SignIn.Provider = _provider;
        // Replaces the last digit of the zero score, which keeps its full width. The 410 stars and
        // this 8 are what later checks recognise the local guest by.
        _run.Change(p => { p.stars = 410; p.maxScore = UserProfile.ZeroScore[..^1] + "8"; });
        Globals.userProfile = DatabaseManager.instance.GetUserProfile();
        LoadStoredQuests();
    }

    /// <summary>Today's quests read back from the settings: a copy, not the set the day starts with.</summary>
    private static void LoadStoredQuests()
    {
        // The check below guards the later Assert.Same calls: if the fresh set were already
        // current here, they would pass without any account change.
        DailyQuestManager.instance.init(1);
        Assert.NotSame(TodaysFreshSet, DailyQuestManager.instance.currentQuest);
    }

    /// <summary>After an account change the day's quests are assigned again rather than read back.</summary>
    private static DailyQuest TodaysFreshSet => DailyQuestManager.instance.dailyQuestList[(int)Tintara.Platform.Clock.Now.DayOfWeek];

    public void Dispose()
    {
        _run.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Success and failure both end in an InfoDialog, so this returns for either outcome and the
    /// caller tells them apart by the title.
    /// </summary>
    private InfoDialog SignInFromProfile()
    {
        _run.Host.Tap(_run.Host.Get("btnProfile"));
        _run.Host.StepSeconds(0.6);
        _run.Host.Tap(_run.Screen<Profile>(ScreenType.Profile).signIn);
        _run.Until(() => _run.OnTop(ScreenType.InfoDialog), what: "the outcome dialog");
        return _run.Screen<InfoDialog>(ScreenType.InfoDialog);
    }

    private static int ProfileRows() => DatabaseManager.instance.dbConn.ExecuteScalar<int>("SELECT count(*) FROM UserProfile");

    public static TheoryData<string, Action<OnDemandProvider>> Failures => new()
    {
        { "unavailable", p => p.IsAvailable = false },
        { "sign-in refused", p => p.LogInSucceeds = false },
        { "no name", p => p.Name = null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_provider_ends_in_the_failure_dialog_and_leaves_the_guest_alone(string why, Action<OnDemandProvider> fail)
    {
        // The failure is set before the tap because the provider reads its settings when it is
        // called.
        fail(_provider);
        string id = _run.Profile.userId;
        var dialog = SignInFromProfile();
        // no account service at all says so; a service that refused says that signing in failed
        Assert.Equal(why == "unavailable" ? (Texts.accountUnavailableTitle, Texts.accountUnavailableMsg) : (Texts.fbLoginFailTitle, Texts.fbLoginFailMsg),
            (dialog.title!.Text, dialog.text.Text));
        var p = DatabaseManager.instance.GetUserProfile()!;
        Assert.Equal((id, 410, LoginTypes.NA), (p.userId, p.stars, p.loginType));
        // In all three cases, even the one where sign-in worked and just the name was missing, the
        // flow stops before asking for the cloud profile.
        Assert.Equal(0, _server.CountOf("GetUserProfileByFBId"));

        _run.Host.Tap(dialog.okButton); // closing the dialog closes the account screen too
        _run.Host.StepSeconds(1);
        Assert.False(_run.Screens.isOnStack(ScreenType.FBScreen));
        Assert.True(_run.OnTop(ScreenType.Profile));
    }

    [Fact]
    public void A_failed_server_reply_signs_the_player_out_of_the_service_again()
    {
        _cloud = "{\"status\":500,\"data\":[]}";
        // The constructor's function varies just the body, and this case needs HTTP status 503, so
        // the whole function is replaced. Other requests still succeed, which leaves the cloud
        // lookup as the cause of the failure.
        _server.Answer = r => r.Field("apiSubType") == "GetUserProfileByFBId"
            ? new CannedReply("down", Status: 503)
            : new CannedReply("{\"status\":100,\"data\":[]}");
        var dialog = SignInFromProfile();
        Assert.Equal(Texts.fbLoginFailTitle, dialog.title!.Text);
        // The provider did sign in here, so an empty session together with one LogOut shows that
        // the flow undid the sign-in after the server failed.
        Assert.Null(_provider.Session);
        Assert.Equal(1, _provider.LogOuts);
        Assert.Equal(LoginTypes.NA, DatabaseManager.instance.GetUserProfile()!.loginType);
    }

    [Fact]
    public void Another_players_cloud_profile_replaces_the_local_one_and_the_quests_start_over()
    {
        // The cloud row differs from the local guest in id, name, stars (1234 against 410) and
        // score (55 against 8), so each value checked below shows which side it came from.
        _cloud = "{\"status\":100,\"data\":[{\"userId\":\"cloud-user-1\",\"firstName\":\"Old Cloud Name\",\"stars\":1234,"
                 + "\"maxScore\":\"" + UserProfile.ZeroScore[..^2] + "55\",\"country\":\"France\",\"blocks\":null,\"loginType\":\"FB\"}]}";
        var dialog = SignInFromProfile();

        Assert.Equal(("WELCOME", "Welcome\nDemand Player\n"), (dialog.title!.Text, dialog.text.Text));
        var seen = _server.Requests.First(r => r.Fields.Any(f => f.Key == "apiSubType" && f.Value == "GetUserProfileByFBId"));
        Assert.Equal(("token-77", "acct-77"), (seen.Field("fbAccessToken"), seen.Field("facebookId")));
        var p = DatabaseManager.instance.GetUserProfile()!;
        // Trimming the leading zeros leaves 55, the digits put at the end of the padded cloud
        // score.
        Assert.Equal(("cloud-user-1", 1234, "55"), (p.userId, p.stars, p.maxScore.TrimStart('0')));
        // The name comes from the provider, not from the cloud's "Old Cloud Name", and the null
        // blocks of the reply are stored as an empty string.
        Assert.Equal(("Demand Player", "acct-77", LoginTypes.FB, ""), (p.firstName, p.facebookId, p.loginType, p.blocks));
        Assert.Equal("", p.fbAccessToken);
        // One row means the cloud profile took the guest's place instead of being added beside it.
        Assert.Equal(1, ProfileRows());
        Assert.Equal(Status.YES, Globals.prefs.GetInt("FBRewardReceived", 0));
        Assert.Same(TodaysFreshSet, DailyQuestManager.instance.currentQuest);
    }

    [Fact]
    public void Signing_out_through_the_profile_asks_the_provider_and_starts_the_quests_over()
    {
        SignInFromProfile();
        _run.Host.Tap(_run.Screen<InfoDialog>(ScreenType.InfoDialog).okButton);
        _run.Host.StepSeconds(1);
        string linked = _run.Profile.userId;
        // Puts a stored copy back in place after the sign-in, so the last quest check can be met
        // by the sign-out alone.
        LoadStoredQuests();

        _run.Host.Tap(_run.Screen<Profile>(ScreenType.Profile).signOut);
        _run.Host.StepSeconds(3);

        Assert.Equal(1, _provider.LogOuts);
        Assert.NotEqual(linked, _run.Profile.userId);
        // 200 stars instead of the 410 set in the constructor, along with a new id, show that
        // signing out starts a new guest and does not bring the old one back.
        Assert.Equal((200, LoginTypes.NA), (_run.Profile.stars, _run.Profile.loginType));
        Assert.Same(TodaysFreshSet, DailyQuestManager.instance.currentQuest);
        Assert.True(_run.Screen<Profile>(ScreenType.Profile).signIn.ActiveSelf);
    }
}
