/*
 * Runs the leaderboard screen from opening to closing. Init resets the state and calls
 * loadLeaderboard, which puts up a loader and asks AppManager for one board;
 * getLeaderboardCallback takes the reply and fills the list through populateLVLeaderboard. On
 * boards other than friends the player's own row follows, taken from the list or asked for by
 * requestOwnRank, and both ways end in getMyLeaderBoardRankCallback, which slides the panel in.
 * currentCalledLBType is the board last asked for and m_leaderboardType the one shown; they differ
 * while a request runs and after it fails.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.Themes;
using Tintara.Shell.UiKit;

namespace Tintara.Online.Leaderboards;

/// <summary>
/// The leaderboard screen: five boards (global, friends, weekly, monthly, country) from the game server in a
/// pooled list, the player's own rank in a panel pinned under the list, full or short score figures, and a
/// one-time nickname prompt for a player still called "Guest ...".
/// </summary>
public sealed partial class LeaderBoardScreen : Behaviour, IScreen, IHasDefaultButton
{
    /// <summary>
    /// Looked up through Lang on each read, so a control keeps the text it was given until it is
    /// written again.
    /// </summary>
    public static string Title => Lang.T("lb.title");
    public static string FullScoreLabel => Lang.T("lb.fullScore");
    public static string ShortScoreLabel => Lang.T("lb.shortScore");
    public static string FriendsLoginTitle => Lang.T("lb.loginTitle");
    public static string FriendsLoginMessage => Lang.T("lb.loginMsg");
    public const float PanelHiddenY = -2600f;
    public static string AddFriendLabel => Lang.T("lb.addFriend");
    public static string AddFriendTitle => Lang.T("lb.addFriendTitle");
    public static string AddFriendPlaceholder => Lang.T("lb.addFriendHint");
    public static string FriendNotFound => Lang.T("lb.friendNotFound");
    public static string FriendAsked => Lang.T("lb.friendAsked");
    public const float ListBottomRaised = 200f;

    /// <summary>
    /// The board on show. It changes only once a usable reply has arrived, so after a failed
    /// request the tabs still mark the board whose rows are in the list.
    /// </summary>
    public int m_leaderboardType = LeaderBoardTypes.GLOBAL;
    public int currentCalledLBType = LeaderBoardTypes.WEEKLY;
    /// <summary>
    /// True while a board reply is wanted. onLoaderPop and pop clear it, which makes
    /// getLeaderboardCallback drop a reply that comes later.
    /// </summary>
    public bool waitingForResponse;
    /// <summary>
    /// False from Init until the first board has arrived. Until then there is nothing to show, so
    /// dismissing the loader or the error dialog closes the whole screen.
    /// </summary>
    public bool isOneTimeLoaded;
    public List<LeaderBoard> currentLBList = new();
    /// <summary>
    /// Holds the player's own row or nothing; it is cleared before a row is added.
    /// </summary>
    public List<LeaderBoard> userOwnLB = new();
    public int userOwnLBType;
    /// <summary>
    /// True when the last fill found the player among the rows, so the own panel needs no request.
    /// </summary>
    public bool showOfflinePlayerRank;
    public bool isFullScoreDisplayStatus;
    public bool isNameChangedScreenShown;
    public int userCountryIndex;

    /// <summary>Tab / Left / Right ring a board tab for Enter; Up / Down scroll the list.</summary>
    public ButtonFocus focus = null!;

    public ButtonNode? defaultButton => focus.Current;

    private Action? _onPop;
    /// <summary>
    /// The resting bottom edge of the list; NaN until the first Init reads it from the layout.
    /// </summary>
    private float _listBottom = float.NaN;
    private readonly List<Platform.Input.InputRegistration> _keys = new();
    /// <summary>
    /// Row descriptions reused from one fill to the next; _descUsed counts those handed out in the
    /// current fill.
    /// </summary>
    private readonly List<ListViewItemDesc> _descPool = new();
    private int _descUsed;

    private static ScreensManager? Screens => ScreensManager.instance;
    private static UserProfile? Profile => Globals.userProfile;

    public void Init(object? data)
    {
        // Data of the wrong type is logged and leaves the state untouched; no board is requested.
        if (data is not LeaderboardData rec)
        {
            Log.Error(ScreenRecords.WrongTypeMessage);
            return;
        }
        if (float.IsNaN(_listBottom)) _listBottom = ui.listBottom;
        _onPop = rec.onPop;
        isOneTimeLoaded = false;
        isFullScoreDisplayStatus = false;
        ui.scoreToggle.text = FullScoreLabel;
        // A negative index, for a country that is not found, becomes 0.
        userCountryIndex = Math.Max(0, UIGlobals.CountryIndex(Profile?.country));
        ui.countryLabel.Text = Profile?.country ?? "";
        ui.countryFlag.Texture = FlagAtlas.ForCountry(Profile?.country);
        ui.title.Text = Title;
        focus.Begin();
        // Drops shortcuts left from an earlier Init, so one key press cannot scroll the list
        // twice.
        foreach (var k in _keys) k.Dispose();
        _keys.Clear();
        scrollKey(Platform.Input.Key.Up, -RowHeight);
        scrollKey(Platform.Input.Key.Down, RowHeight);
        loadLeaderboard(rec.leaderboardType);
    }

    private void scrollKey(Platform.Input.Key key, float units)
        => _keys.Add(Platform.Input.GameInput.RegisterShortcut(key, Platform.Input.KeyModifiers.None, () =>
        {
            // With a loader or dialog on top, the arrow keys must not move the list beneath it.
            if (Screens?.topScreen == node) ui.list.scrolbar.ScrollOffset += units;
        }, node));

    public void loadLeaderboard(int type)
    {
        currentCalledLBType = type;
        Screens?.pushScreen(ScreenType.Loader, new LoaderData(onLoaderPop));
        // Set before the request goes out: a reply delivered inside the call would otherwise be
        // dropped.
        waitingForResponse = true;
        AppManager.instance.getLeaderBoard(null, type, getLeaderboardCallback);
        string? evt = type switch
        {
            LeaderBoardTypes.GLOBAL => "Global_Leaderboard",
            LeaderBoardTypes.FRIENDS => "Freinds_Leaderboard",
            LeaderBoardTypes.WEEKLY => "Weekly_Leaderboard",
            LeaderBoardTypes.MONTHLY => "Monthly_Leaderboard",
            _ => null,
        };
        // The country board has no event name, so nothing is logged for it.
        if (evt != null) AppManager.logAnalyticsEvents(evt, false);
    }

    private void onLoaderPop()
    {
        waitingForResponse = false;
        if (!isOneTimeLoaded) pop();
    }

    public void getLeaderboardCallback(int status, object? result)
    {
        // The loader goes first, even when the reply is then dropped, and before an error dialog
        // is pushed.
        Screens?.popScreen(ScreenType.Loader);
        if (!waitingForResponse) return;
        waitingForResponse = false;
        var rows = result as List<LeaderBoard>;
        // a player without friends yet has an empty friends board, not a connection fault: it shows, with its
        // button to add a friend
        if (status == Constants.Success && currentCalledLBType == LeaderBoardTypes.FRIENDS) rows ??= new List<LeaderBoard>();
        // An empty reply counts as a failure on every board but friends. The error dialog leaves a
        // board that is already loaded in place.
        if (status != Constants.Success || rows == null || (rows.Count == 0 && currentCalledLBType != LeaderBoardTypes.FRIENDS))
        {
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.errorTitle, Texts.noInternetMsg, true, 7, () =>
            {
                if (!isOneTimeLoaded) pop();
            }));
            return;
        }
        isOneTimeLoaded = true;
        currentLBList = rows;
        // From here on the asked board is the shown one. markTab and populateLVLeaderboard read
        // m_leaderboardType, so it must be set before them.
        m_leaderboardType = currentCalledLBType;
        markTab();
        populateLVLeaderboard(rows);
        showNicknamePrompt();
        ui.title.Text = Title;
        userOwnLBType = m_leaderboardType;
        if (m_leaderboardType == LeaderBoardTypes.FRIENDS) return;
        // populateLVLeaderboard has just reset and refilled both values, so they describe these
        // rows and not the previous board's.
        if (showOfflinePlayerRank && userOwnLB.Count > 0) getMyLeaderBoardRankCallback(Constants.Success, userOwnLB[0]);
        else requestOwnRank();
    }

    // The own row has its own wait: sharing the board's flag would let a late rank reply swallow the next
    // board. Each reply is matched to the board it was asked for.
    private void requestOwnRank()
    {
        // Kept in a local so the reply can be compared with the board on show when it arrives;
        // after a switch to another board it is ignored.
        int type = m_leaderboardType;
        _ownRankAwaited = true;
        AppManager.instance.getOwnLeaderBoard(null, type, (status, result) =>
        {
            if (type != m_leaderboardType) return;
            getMyLeaderBoardRankCallback(status, result);
        });
    }

    /// <summary>
    /// Set by requestOwnRank, cleared by the first row accepted or by pop.
    /// </summary>
    private bool _ownRankAwaited;

    /// <summary>
    /// Makes the shown board's tab green and unclickable, and swaps the country flag and label for
    /// the add-friend button on the friends board.
    /// </summary>
    private void markTab()
    {
        bool friends = m_leaderboardType == LeaderBoardTypes.FRIENDS;
        ui.addFriend.SetActive(friends);
        ui.countryFlag.SetActive(!friends);
        ui.countryLabel.SetActive(!friends);
        for (int i = 0; i < ui.tabs.Length; i++)
        {
            bool current = ui.tabTypes[i] == m_leaderboardType;
            ui.tabs[i].interactable = !current;
            ui.tabs[i].Style = current ? ButtonColor.Green : ButtonColor.Facebook;
        }
    }

    /// <summary>The name a row shows: other players' guest names are shortened for all but developers.</summary>
    public static string DisplayName(string name)
    {
        // Keeps the last four characters: "Guest 481234" becomes "Guest... 1234".
        if (name.Contains("Guest", StringComparison.Ordinal) && !UIGlobals.isDeveloperUser)
            return "Guest... " + (name.Length > 4 ? name[^4..] : name);
        return name;
    }

    /// <summary>
    /// Fills the list and returns the own panel and the list's bottom edge to rest, since the new
    /// board may have no own row. It also looks for the player among the rows and records the
    /// result in userOwnLB and showOfflinePlayerRank, which callers read afterwards.
    /// </summary>
    public void populateLVLeaderboard(List<LeaderBoard> rows)
    {
        var list = ui.list;
        list.initListviewManager(rows.Count, true);
        list.OnLeftImageClick = onListViewImageClick;
        // A slide still running would carry the panel back into view after it is hidden.
        ui.ownPanel.DOKill();
        ui.ownPanel.LocalPosition = new Vector3(0, PanelHiddenY, 0);
        setListBottom(_listBottom);
        showOfflinePlayerRank = false;
        userOwnLB.Clear();
        _descUsed = 0;
        // Without a profile the id is empty and matches no row, because LeaderBoard.Read rejects
        // rows with an empty user id.
        string myId = Profile?.userId ?? "";
        bool session = FacebookSession.Active != null;
        var countryFlag = m_leaderboardType == LeaderBoardTypes.COUNTRY ? FlagAtlas.ForCountry(Profile?.country) : null;
        for (int p = 1; p <= rows.Count; p++)
        {
            var row = rows[p - 1];
            string name = DisplayName(row.firstName);
            if (row.userId == myId)
            {
                if (!session && row.firstName.Contains("Guest", StringComparison.Ordinal))
                {
                    name = Lang.T("lb.youRow");
                    // Written into the row as well, so currentLBList still has this name when the
                    // list is filled again.
                    row.firstName = name;
                }
                showOfflinePlayerRank = true;
                userOwnLB.Clear();
                userOwnLB.Add(row);
            }
            var d = nextDesc();
            // The place in the list, counted from 1, not the rank the server sent; the own panel
            // shows that one.
            d.rowIndex = p.ToString(System.Globalization.CultureInfo.InvariantCulture);
            d.leftText1 = name;
            d.leftImage1Url = row.facebookId != null ? ProfilePictures.AddressOf(row.facebookId) : "";
            d.rightText1 = ScoreFigure.Format(row.score, isFullScoreDisplayStatus);
            d.hiddenField1 = row.userId;
            // On the country board the player's own flag, looked up once, serves all rows;
            // elsewhere each row's country decides.
            d.leftImage2Sprite = countryFlag ?? FlagAtlas.ForCountry(row.country);
            list.addItem(d);
        }
        list.itemsCompleted();
    }

    /// <summary>
    /// Hands out the next pooled description, wiped clean, and grows the pool only when it runs
    /// out. After a board of 100 rows, one of 40 reuses the first 40. The next fill overwrites
    /// them, so their contents last only until then.
    /// </summary>
    private ListViewItemDesc nextDesc()
    {
        if (_descUsed == _descPool.Count) _descPool.Add(new ListViewItemDesc());
        var d = _descPool[_descUsed++];
        d.Reset();
        return d;
    }

    public void getMyLeaderBoardRankCallback(int status, object? result)
    {
        // A row taken from the list arrives unawaited, but passes because getLeaderboardCallback
        // has just made both types equal.
        if (!_ownRankAwaited && userOwnLBType != m_leaderboardType) return;
        _ownRankAwaited = false;
        // Accepts a single row, as taken from the list, or a server reply, of which the last row
        // counts.
        var row = result as LeaderBoard ?? (result as List<LeaderBoard>)?.LastOrDefault();
        if (status != Constants.Success || row == null) return;
        populateUserLBData(row);
        // Makes room for the panel. The sum starts from the resting edge, so repeated calls do not
        // raise the list further.
        setListBottom(_listBottom + ListBottomRaised);
        // With a TopOffset of 99 and a canvas 1000 high this gives -50 - 500 = -550.
        float y = -(TopOffset + 1f) * 0.5f - Screen.CanvasHeight / 2f;
        ui.ownPanel.DOKill();
        ui.ownPanel.DOLocalMoveY(y, 0.7f).SetEase(Ease.OutElastic, 0.1f, 0.5f);
    }

    public void populateUserLBData(LeaderBoard row)
    {
        ui.ownRank.Text = Lang.F("lb.rank", Lang.Number(row.rank));
        ui.ownName.Text = Lang.T("lb.you");
        ui.ownScore.Text = ScoreFigure.Format(row.score, isFullScoreDisplayStatus);
        ui.ownFlag.Texture = FlagAtlas.ForCountry(Profile?.country);
        string url = Profile?.getImageUrl() ?? "";
        // Shown until the picture arrives, and kept if there is no address or the load gives no
        // texture.
        ui.ownPicture.Texture = ui.list.playerPlaceHolder;
        if (url.Length > 0)
        {
            // Set before loading, because the one shared callback compares against it and ignores
            // pictures of an earlier address.
            _ownPictureUrl = url;
            ProfilePictures.Load(url, Profile?.firstName ?? "", _onOwnPicture ??= (u, tex) =>
            {
                if (tex != null && u == _ownPictureUrl) ui.ownPicture.Texture = tex;
            });
        }
        userOwnLB.Clear();
        userOwnLB.Add(row);
    }

    private string _ownPictureUrl = "";
    private Action<string, TextureAsset?>? _onOwnPicture;

    /// <summary>
    /// Redraws the rows already held, for instance in the other score form. The refill clears
    /// userOwnLB, so a player outside the rows has the rank requested again. With no rows held, the
    /// board itself is requested.
    /// </summary>
    public void loadOfflineLeaderboard()
    {
        if (currentLBList.Count == 0)
        {
            loadLeaderboard(m_leaderboardType);
            return;
        }
        populateLVLeaderboard(currentLBList);
        if (m_leaderboardType == LeaderBoardTypes.FRIENDS) return;
        if (userOwnLB.Count > 0) getMyLeaderBoardRankCallback(Constants.Success, userOwnLB[0]);
        else requestOwnRank();
    }

    private void onTab(int type)
    {
        UiSound.Click();
        // Before the first board has loaded, m_leaderboardType is no proof that the board is on
        // show, so the click still loads it.
        if (type == m_leaderboardType && isOneTimeLoaded) return;
        loadLeaderboard(type);
    }

    public void onBtnGlobalClick() => onTab(LeaderBoardTypes.GLOBAL);
    public void onBtnWeeklyClick() => onTab(LeaderBoardTypes.WEEKLY);
    public void onBtnMonthlyClick() => onTab(LeaderBoardTypes.MONTHLY);
    public void onBtnByCountryClick() => onTab(LeaderBoardTypes.COUNTRY);

    public void onBtnFriendsClick()
    {
        if (FacebookSession.Active != null)
        {
            onTab(LeaderBoardTypes.FRIENDS);
            return;
        }
        UiSound.Click();
        Screens?.pushScreen(ScreenType.FBScreen, new FBScreenData(FriendsLoginTitle, FriendsLoginMessage, FBAction.LoginDialog, _ =>
        {
            // The session is read again instead of trusting the dialog's result; without one the
            // current board stays.
            if (FacebookSession.Active != null) loadLeaderboard(LeaderBoardTypes.FRIENDS);
        }));
    }

    /// <summary>Adds a friend by account name (the desktop's friends are accounts of the game server) and shows
    /// the friends board again.</summary>
    public void onBtnAddFriendClick()
    {
        UiSound.Click();
        Screens?.pushScreen(ScreenType.InputDialogSmall, new InputDialogData(AddFriendTitle, AddFriendPlaceholder, 3, 24, null, name =>
        {
            Screens?.pushScreen(ScreenType.Loader, new LoaderData());
            // Handles the outcome for both paths below, so the loader pushed above is taken down
            // even when no provider is installed.
            Action<FriendOutcome> done = added =>
            {
                Screens?.popScreen(ScreenType.Loader);
                if (added == FriendOutcome.NotFound)
                {
                    Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(AddFriendTitle, FriendNotFound));
                    return;
                }
                // a request that waits for the other side changes nothing on the board yet
                if (added == FriendOutcome.Asked) Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(AddFriendTitle, FriendAsked));
                else loadLeaderboard(LeaderBoardTypes.FRIENDS);
            };
            if (LeaderBoardFriends.Add is { } add) add(name.Trim(), done);
            else done(FriendOutcome.NotFound);
        }));
    }

    public void onBtnLBScoreModeClick()
    {
        UiSound.Click();
        isFullScoreDisplayStatus = !isFullScoreDisplayStatus;
        // The button names the form the next click gives, not the one on show. Below 1,000,000,000
        // both forms look the same.
        ui.scoreToggle.text = isFullScoreDisplayStatus ? ShortScoreLabel : FullScoreLabel;
        loadOfflineLeaderboard();
    }

    private void showNicknamePrompt()
    {
        var p = Profile;
        // Init does not reset the flag, so reopening this same screen object does not prompt
        // again.
        if (p == null || isNameChangedScreenShown || !p.firstName.Contains("Guest", StringComparison.Ordinal)) return;
        isNameChangedScreenShown = true;
        Screens?.pushScreen(ScreenType.NameChangeScreen,
            new NameChangeScreenData(Lang.T("lb.nickname"), 3, 25, new List<string> { "Enter Nickname", Lang.T("lb.nickname") }, null, ""));
    }

    public void onListViewImageClick(string userId)
    {
        UiSound.Click();
        Screens?.pushScreen(ScreenType.Profile, new ProfileData(userId, null));
    }

    public void onMyImageClick()
    {
        UiSound.Click();
        Screens?.pushScreen(ScreenType.Profile, new ProfileData(Profile?.userId ?? "", null));
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        pop();
    }

    public void pop()
    {
        waitingForResponse = false;
        _ownRankAwaited = false;
        // Copied first because CleanUp clears the field, and the callback must still run once the
        // screen has been popped.
        var onPop = _onPop;
        Screens?.popScreen(ScreenType.LeaderBoard);
        onPop?.Invoke();
    }

    /// <summary>
    /// Undoes Init: lets go of the caller's callback, ends the focus and releases the arrow keys.
    /// </summary>
    public void CleanUp()
    {
        _onPop = null;
        focus.End();
        foreach (var k in _keys) k.Dispose();
        _keys.Clear();
    }

    /// <summary>
    /// Moves only the bottom edge; the top stays. With the top at 600, a bottom of -800 gives
    /// height 1400 and centre -100; raised to -600 it gives 1200 and 0.
    /// </summary>
    private void setListBottom(float bottom)
    {
        var s = ui.list.scrolbar;
        float top = ui.listTop;
        s.Size = new Vector2(s.Size.X, top - bottom);
        s.LocalPosition = new Vector3(0, (top + bottom) / 2f, 0);
    }
}
