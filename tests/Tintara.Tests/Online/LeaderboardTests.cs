/*
 * Plays the leaderboard screen through the running game while a local server answers with canned
 * JSON. The constructor sorts requests by `apiSubType`: boards come from `_board`, the own rank
 * from `_own`, and other kinds get an empty success reply. Both fields are read when a request
 * arrives, so a test sets them before the tap that loads a board and may swap them between taps.
 * Some tests replace the server's `Answer` altogether to delay or watch replies. The checks then
 * read row texts, the screen stack and the server's request counts, the last to prove that a
 * request was or was not sent.
 */
using System.Text.Json;
using Tintara.Online.Accounts;
using Tintara.Online.Leaderboards;
using Tintara.Shell;
using Tintara.Shell.Options;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Online;

/// <summary>The leaderboard screen through the real game, with boards served by a small server on 127.0.0.1.</summary>
public sealed class LeaderboardTests : IDisposable
{
    private readonly TestGameServer _server = new();
    private readonly OnlineRun _run;
    /// <summary>
    /// Gets the `lbType` number of the request and returns the JSON array placed in the reply's
    /// `data`. The default is an empty board, which the screen treats as a failed load.
    /// </summary>
    private Func<int, string> _board = _ => "[]";
    /// <summary>
    /// Raw JSON for the `data` of an own-rank reply: an empty array when there is no own row, or
    /// one bare row object as the tab test sets it.
    /// </summary>
    private string _own = "[]";

    public LeaderboardTests()
    {
        // Set before the game is created, because the game already sends requests while it starts
        // up.
        _server.Answer = r => r.Field("apiSubType") switch
        {
            "GetLeaderBoard" => new CannedReply("{\"status\":100,\"data\":" + _board(JsonDocument.Parse(r.Field("data")).RootElement.GetProperty("lbType").GetInt32()) + "}"),
            "GetOwnLeaderBoard" => new CannedReply("{\"status\":100,\"data\":" + _own + "}"),
            _ => new CannedReply("{\"status\":100,\"data\":[]}"),
        };
        _run = new OnlineRun(_server.BaseUrl);
        // A name that does not look like a guest's keeps the nickname prompt from covering the
        // board; the country is what the flag checks compare with.
        _run.Change(p => { p.firstName = "Ann Smith"; p.country = "Germany"; });
    }

    public void Dispose()
    {
        // The game goes first, so that it is no longer running when the server it talks to stops.
        _run.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The score travels as a string, which lets a test send figures beyond the range of an int.
    /// Serializing also escapes control characters in a name, so the reply stays valid JSON.
    /// </summary>
    private static string Row(string id, string name, string score, int rank, string country = "India", string? fb = null)
        => JsonSerializer.Serialize(new { userId = id, firstName = name, facebookId = fb, score, rank, country });

    /// <summary>
    /// Row i has the id "p" + i unless `idOf` names another, the rank i and the score 1000 - i, so
    /// scores fall as ranks rise: row 35 is "Player 35" with 965.
    /// </summary>
    private static string Board(int n, Func<int, string>? idOf = null)
        => "[" + string.Join(",", Enumerable.Range(1, n).Select(i => Row(idOf?.Invoke(i) ?? "p" + i, "Player " + i, (1000 - i).ToString(), i))) + "]";

    [Fact]
    public void A_board_shows_its_rows_in_order_and_pins_the_players_own_row()
    {
        string me = _run.Profile.userId;
        _board = _ => "[" + Row("a", "Ann", "1200", 1) + "," + Row("b", "Bo", "1200", 1) + "," + Row(me, "Guest 1700005678", "40", 3, "Germany") + "]";
        var lb = _run.OpenLeaderboard();

        // Bo arrives with rank 1 but shows 2: the first column is the place in the list, not the
        // rank sent. The row with the profile's id shows YOU in place of its name.
        Assert.Equal(new[] { ("1", "Ann", "1,200"), ("2", "Bo", "1,200"), ("3", "YOU", "40") }, OnlineRun.Rows(lb));
        Assert.True(lb.showOfflinePlayerRank);
        Assert.Equal("Rank:\n3", lb.ui.ownRank.Text);   // the own row of the list, no second request
        Assert.Equal(0, _server.CountOf("GetOwnLeaderBoard"));
        // The panel has left its hidden position by now, since `OpenLeaderboard` steps 1.5 seconds
        // after the loader goes.
        Assert.True(lb.ui.ownPanel.LocalPosition.Y > LeaderBoardScreen.PanelHiddenY);
        Assert.Equal(LeaderBoardScreen.Title, lb.ui.title.Text);
    }

    [Theory]
    [InlineData(LeaderBoardTypes.WEEKLY, "TabWeekly")]
    [InlineData(LeaderBoardTypes.MONTHLY, "TabMonthly")]
    [InlineData(LeaderBoardTypes.COUNTRY, "TabCountry")]
    public void Each_tab_loads_its_board_and_asks_for_the_own_rank_when_the_list_lacks_it(int type, string tab)
    {
        // The only row belongs to someone else, which forces the separate own-rank request. The
        // type in the id and name shows which board the rows came from.
        _board = t => "[" + Row("x" + t, "Board " + t, "77", 1, "Brazil") + "]";
        _own = Row(_run.Profile.userId, "Ann Smith", "5", 41, "Germany");
        var lb = _run.OpenLeaderboard();
        _run.Host.Tap(lb.ui.tabs.First(b => b.Name == tab));
        _run.Until(() => lb.m_leaderboardType == type && lb.ui.ownRank.Text == "Rank:\n41", what: "the board and own rank");

        Assert.Equal(("1", "Board " + type, "77"), Assert.Single(OnlineRun.Rows(lb)));
        // The tab of the shown board is switched off, which is why the second tap below has no
        // effect.
        Assert.False(lb.ui.tabs.First(b => b.Name == tab).interactable);
        var flag = lb.ui.list.itemList[0].leftImage2!.Texture;
        // the country board shows the player's own flag on every row
        Assert.Same(FlagAtlas.ForCountry(type == LeaderBoardTypes.COUNTRY ? "Germany" : "Brazil"), flag);
        // Counted after the tab's board has arrived, so that only a request caused by the second
        // tap could raise the number.
        int asked = _server.CountOf("GetLeaderBoard");
        _run.Host.Tap(lb.ui.tabs.First(b => b.Name == tab)); // the board already shown: nothing
        _run.Host.StepSeconds(0.5);
        Assert.Equal(asked, _server.CountOf("GetLeaderBoard"));
    }

    [Fact]
    public void A_long_board_fills_twenty_rows_at_once_and_the_rest_in_bursts()
    {
        _board = _ => Board(35);
        // Tapped by hand because `OpenLeaderboard` steps another 1.5 seconds, in which all the
        // bursts would already have run.
        _run.Host.Tap(_run.Host.Get("btnLeaderboard"));
        var lb = _run.Screen<LeaderBoardScreen>(ScreenType.LeaderBoard);
        _run.Until(() => lb.currentLBList.Count == 35, what: "the board");
        var list = lb.ui.list;
        // The list of entries is complete as soon as the reply is handled, but the rows lag behind
        // it: 20 at once, then up to ten more about every quarter second, so 35 entries go 20, 30,
        // 35.
        Assert.Equal(20, list.FilledCount);
        _run.Host.StepSeconds(0.26);
        Assert.Equal(30, list.FilledCount);
        _run.Host.StepSeconds(0.25);
        Assert.Equal(35, list.FilledCount);
        Assert.Equal(("35", "Player 35", "965"), OnlineRun.Rows(lb)[34]);

        _board = _ => Board(30, i => "q" + i); // the pool's later rows wait for their burst, blank, not showing the last board
        _run.Host.Tap(lb.ui.tabs[3]);
        _run.Until(() => lb.currentLBList.Count == 30, what: "the second board");
        // The pool already holds 35 rows from the first board, so the active nodes are counted
        // here rather than the pool's size.
        Assert.Equal(20, list.itemList.Count(r => r.node.ActiveSelf));
        _run.Host.StepSeconds(0.26);
        Assert.Equal(30, list.itemList.Count(r => r.node.ActiveSelf));
        // `hiddenField1` carries the row's user id. The first board's ids start with "p", so a row
        // left over from it would fail here.
        Assert.All(list.itemList.Where(r => r.node.ActiveSelf), r => Assert.StartsWith("q", r.hiddenField1));

        _board = _ => Board(5); // a short board reuses the pool and leaves the other rows off
        _run.Host.Tap(lb.ui.tabs[2]);
        _run.Until(() => lb.currentLBList.Count == 5, what: "the short board");
        Assert.Equal(5, list.itemList.Count(r => r.node.ActiveSelf));
        // The pool keeps the size of the longest board so far; rows that are not needed are
        // switched off, not removed.
        Assert.Equal(35, list.itemList.Count);
    }

    [Fact]
    public void Rows_with_missing_or_wrong_fields_are_skipped_or_shown_safely()
    {
        string longName = new string('x', 500) + "\u0007\n";
        // Four of the six entries are dropped: the one without an id, the one whose score is an
        // object, the one with score "12a" and the bare number 42. The entries "l" and "t" stay,
        // because an unknown country, a numeric name or an unreadable rank does not cost a row its
        // place.
        _board = _ => "[" + string.Join(",",
            "{\"firstName\":\"no id\",\"score\":\"5\"}",
            "{\"userId\":\"s\",\"firstName\":\"bad score\",\"score\":{\"n\":1}}",
            "{\"userId\":\"n\",\"firstName\":\"not a number\",\"score\":\"12a\"}",
            "42",
            Row("l", longName, "9", 1, "Narnia"),
            "{\"userId\":\"t\",\"firstName\":7,\"score\":3,\"rank\":\"x\",\"country\":null}") + "]";
        var lb = _run.OpenLeaderboard();

        var rows = OnlineRun.Rows(lb);
        Assert.Equal(2, rows.Count);
        Assert.Equal(new string('x', Tintara.Online.PlayerNames.MaxLength), rows[0].Name);
        // The sixth entry of the reply shows as number 2, since dropped entries leave no gap. Its
        // name 7 and score 3 were sent as numbers and are shown as text.
        Assert.Equal(("2", "7", "3"), rows[1]);
        Assert.Same(FlagAtlas.DefaultFlag, lb.ui.list.itemList[0].leftImage2!.Texture); // a country not in the list
    }

    [Fact]
    public void A_failed_board_shows_the_connectivity_dialog_whose_closing_closes_the_screen()
    {
        // The reply itself has the success status 100; it is the empty array that makes the screen
        // treat the board as failed.
        _board = _ => "[]";
        _run.OpenLeaderboard();
        Assert.True(_run.OnTop(ScreenType.InfoDialog));
        Assert.Equal(Texts.noInternetMsg, _run.Host.TextOf("InfoDialog/Box/Text"));
        _run.Host.Press(Tintara.Platform.Input.Key.Enter);
        _run.Host.StepSeconds(1);
        Assert.False(_run.Screens.isOnStack(ScreenType.LeaderBoard));
    }

    [Fact]
    public void A_board_opened_while_the_profile_uploads_is_asked_for_once_the_upload_is_answered()
    {
        _board = _ => Board(3);
        // Keeps the constructor's routing, so that the wrapper below only adds the delay and the
        // record.
        var answer = _server.Answer;
        // `saved` turns 1 when the server has dealt with an upload. `savedWhenAsked` copies it at
        // the first board request and stays -1 if none comes. Both are accessed through
        // `Interlocked` and `Volatile` because the server's callback need not run on the test's
        // thread.
        int saved = 0, savedWhenAsked = -1;
        _server.Answer = r =>
        {
            string api = r.Field("apiSubType");
            if (api == "SaveUserProfile")
            {
                // Holds the upload open long enough that a board request sent without waiting
                // would arrive while `saved` is still 0.
                Thread.Sleep(400);
                Interlocked.Exchange(ref saved, 1);
            }
            else if (api == "GetLeaderBoard")
            {
                // Writes only while the value is -1, so later board requests cannot overwrite what
                // the first one saw.
                Interlocked.CompareExchange(ref savedWhenAsked, Volatile.Read(ref saved), -1);
            }
            return answer(r);
        };
        // Lets the start-up traffic finish, so that the only upload the board has to wait for is
        // the one started below.
        _run.Until(() => _run.Host.Engine.Http.InFlight == 0, what: "the start-up requests");
        Assert.True(AppManager.instance.completeLevel(3, 20));
        AppManager.instance.updateUserProfile(Globals.userProfile!, true); // as the completion screen's button does
        var lb = _run.OpenLeaderboard();
        // 1 means the upload was dealt with before the board was asked for; 0 would mean the board
        // request overtook it, and -1 that no board was requested.
        Assert.Equal(1, savedWhenAsked);
        Assert.Equal(3, OnlineRun.Rows(lb).Count);
    }

    [Fact]
    public void A_board_reply_after_the_screen_closed_changes_nothing()
    {
        _board = _ => Board(3);
        // The 600 ms delay keeps the reply on its way while the screen is being closed.
        _server.Answer = r => r.Field("apiSubType") == "GetLeaderBoard"
            ? new CannedReply("{\"status\":100,\"data\":" + Board(3) + "}", DelayMs: 600)
            : new CannedReply("{\"status\":100,\"data\":[]}");
        _run.Host.Tap(_run.Host.Get("btnLeaderboard"));
        var lb = _run.Screen<LeaderBoardScreen>(ScreenType.LeaderBoard);
        _run.Host.Press(Tintara.Platform.Input.Key.Escape); // abandons the wait: the loader and the screen go
        _run.Host.StepSeconds(0.5);
        Assert.False(_run.Screens.isOnStack(ScreenType.LeaderBoard));
        // The delay runs in real time, so the test sleeps past it; the frames stepped afterwards
        // give the game its chance to handle the late reply.
        Thread.Sleep(900);
        _run.Host.StepSeconds(1);
        Assert.Empty(lb.currentLBList);
        Assert.Equal(0, lb.ui.list.FilledCount);
    }

    [Fact]
    public void The_nickname_prompt_shows_once_for_a_guest_and_the_score_toggle_redraws_the_figures()
    {
        // A name of the form "Guest" and a number is what brings up the prompt.
        _run.Change(p => p.firstName = "Guest 1700001234");
        _board = _ => "[" + Row("big", "Whale", "123456789012", 1) + "]";
        var lb = _run.OpenLeaderboard();
        Assert.True(_run.OnTop(ScreenType.NameChangeScreen));
        _run.Host.Press(Tintara.Platform.Input.Key.Escape);
        _run.Host.StepSeconds(0.5);
        // The short form drops the last three digits and adds K: 123456789012 becomes 123,456,789
        // K. Tapping the toggle redraws the same row in full, and the button then carries the
        // label for going back to the short form.
        Assert.Equal("123,456,789 K", OnlineRun.Rows(lb)[0].Score);

        _run.Host.Tap(lb.ui.scoreToggle);
        _run.Host.StepSeconds(0.3);
        Assert.Equal("123,456,789,012", OnlineRun.Rows(lb)[0].Score);
        Assert.Equal(LeaderBoardScreen.ShortScoreLabel, lb.ui.scoreToggle.text);

        lb.OnBtnBack();
        _run.Host.StepSeconds(0.5);
        // The name is still a guest's, so it is the earlier showing in this run that keeps the
        // prompt away the second time.
        _run.OpenLeaderboard();
        Assert.False(_run.Screens.isOnStack(ScreenType.NameChangeScreen));
    }

    [Fact]
    public void The_friends_tab_without_a_session_asks_to_sign_in_instead_of_loading()
    {
        _board = _ => Board(2);
        var lb = _run.OpenLeaderboard();
        // Opening the screen has already loaded one board, so the count is taken here and must not
        // move when the friends tab is tapped.
        int asked = _server.CountOf("GetLeaderBoard");
        _run.Host.Tap(lb.ui.tabs[1]);
        _run.Host.StepSeconds(1);
        Assert.True(_run.OnTop(ScreenType.FBScreen));
        Assert.Equal(LeaderBoardScreen.FriendsLoginMessage, _run.Screen<FBScreen>(ScreenType.FBScreen).message.Text);
        Assert.Equal(asked, _server.CountOf("GetLeaderBoard"));
    }

    [Fact]
    public void A_row_picture_opens_that_players_profile()
    {
        _board = _ => Board(2);
        var lb = _run.OpenLeaderboard();
        // Index 1 is the second row, whose id is "p2"; the profile request must carry that id in
        // its data.
        _run.Host.Tap(lb.ui.list.itemList[1].leftImageButton!);
        _run.Host.StepSeconds(0.2);
        Assert.True(_run.Screens.isOnStack(ScreenType.Profile));
        _run.Until(() => _server.Requests.Any(r => r.Field("apiSubType") == "GetUserProfile" && r.Field("data").Contains("\"p2\"")), what: "the profile request");
        _ = _run.Screen<Profile>(ScreenType.Profile);
    }

    /// <summary>A sign-in provider that knows two accounts, "Bob" (added at once) and "Carol" (who is asked first), and
    /// records the names it is asked to add.</summary>
    private sealed class FriendsProvider : ISignInProvider
    {
        /// <summary>
        /// Compared as a whole list by the test, so asking twice for the same name would fail too.
        /// </summary>
        public readonly List<string> Asked = new();
        public bool IsAvailable => true;
        public AccountSession? Session => null;
        public void LogIn(Action<AccountSession?> done) => done(null);
        public void GetName(Action<string?> done) => done(null);
        public void LogOut() { }
        public void GetFriends(Action<List<AccountRef>?> done) => done(null);
        public void AddFriend(string name, Action<AccountRef?> done)
        {
            Asked.Add(name);
            // Three outcomes for the caller: an account that was added, an account with `Asked`
            // set whose owner must still agree, and null for an unknown name. `done` runs before
            // this method returns.
            done(name switch
            {
                "Bob" => new AccountRef("acct-bob", "Bob"),
                "Carol" => new AccountRef("acct-carol", "Carol", Asked: true),
                _ => null,
            });
        }
    }

    /// <summary>The boards add a friend through the slot the online feature fills: the provider of the moment is
    /// asked with the name; an added friend reloads the friends board, a request that waits and an unknown name are
    /// said so over the board.</summary>
    [Theory]
    [InlineData("Bob", true, null)]
    [InlineData("Carol", false, "lb.friendAsked")]
    [InlineData("Nobody", false, "lb.friendNotFound")]
    public void Adding_a_friend_asks_the_sign_in_provider_and_says_what_became_of_it(string name, bool reloads, string? said)
    {
        var provider = new FriendsProvider();
        SignIn.Provider = provider;
        var lb = _run.OpenLeaderboard();
        // The baseline after the first board has loaded; only an added friend may raise it.
        int boards = _server.CountOf("GetLeaderBoard");

        lb.onBtnAddFriendClick(); // the friends board's add button
        _run.Until(() => _run.OnTop(ScreenType.InputDialogSmall), what: "the name dialog");
        var dialog = _run.Screen<Tintara.Shell.Dialogs.InputDialogSmall>(ScreenType.InputDialogSmall);
        _run.Host.Type(name);
        _run.Host.Tap(dialog.okButton);
        // Gives the name dialog and the loader time to leave, and a message time to appear, before
        // the stack is checked.
        _run.Host.StepSeconds(1);

        Assert.Equal(new[] { name }, provider.Asked);
        Assert.False(_run.Screens.isOnStack(ScreenType.Loader));
        Assert.False(_run.Screens.isOnStack(ScreenType.InputDialogSmall));
        // A reload reaches the server some time after the dialog closes, so it is waited for; in
        // the other cases the count must still be unchanged after the second stepped above.
        if (reloads) _run.Until(() => _server.CountOf("GetLeaderBoard") > boards, what: "the friends board asked again");
        else Assert.Equal(boards, _server.CountOf("GetLeaderBoard"));
        if (said != null)
        {
            Assert.True(_run.OnTop(ScreenType.InfoDialog));
            // The expected text is looked up by its key, so the check does not depend on the
            // wording.
            Assert.Equal(Tintara.Shell.Language.Lang.T(said), _run.Screen<Tintara.Shell.Dialogs.InfoDialog>(ScreenType.InfoDialog).text.Text);
        }
    }
}
