/*
 * Drives the settings, profile and nickname screens through taps, keys and wheel turns, then
 * checks what was stored, shown, opened or sent. Each test starts with a run that has no server.
 * Those that need one call Online for the reference server or Recording for a scripted one, and
 * both throw away the first run and start another. That has to happen before a screen is opened,
 * since screens belong to the run they came from. Simulated time moves only when a test steps or
 * pumps the host, so the waits are part of what is checked.
 */
using Tintara.Data;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Online.Accounts;
using Tintara.Shell.Options;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Online.Accounts;

/// <summary>The settings, profile and nickname screens of the real game; privacy actions against the reference server.</summary>
public sealed class SettingsAndProfileTests : IDisposable
{
    /// <summary>
    /// Stays null unless a test calls Online, hence the null-conditional call in Dispose.
    /// </summary>
    private RealServer? _server;
    /// <summary>
    /// Not readonly, because Online and Recording replace it. Read it again after calling either of
    /// them.
    /// </summary>
    private OnlineRun _run;

    public SettingsAndProfileTests() => _run = new OnlineRun(null);

    /// <summary>
    /// The run goes first, while the server it talks to is still there.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _server?.Dispose();
        _fake?.Dispose();
    }

    /// <summary>
    /// The default country is one for which the privacy actions are shown. Waiting until no request
    /// is in flight keeps the start-up uploads from mixing with what the test does next.
    /// </summary>
    private void Online(string country = "Pakistan")
    {
        _run.Dispose();
        _server = new RealServer();
        _run = new OnlineRun(_server.BaseUrl);
        _run.Change(p => p.country = country);
        _run.Until(() => _run.Host.Engine.Http.InFlight == 0, what: "start-up uploads");
    }

    /// <summary>
    /// Returns the screen after 1.2 seconds of simulated time, so the list can be tapped at once.
    /// It expects the home screen's settings button to be within reach.
    /// </summary>
    private Settings OpenSettings()
    {
        _run.Host.Tap(_run.Host.Get("btnSettings"));
        _run.Host.StepSeconds(1.2);
        return _run.Screen<Settings>(ScreenType.Settings);
    }

    /// <summary>
    /// Looks through the ordinary and the privacy items together, so tests need not know which list
    /// holds a button. An item in neither list makes First throw.
    /// </summary>
    private static Tintara.Shell.UiKit.KitButton Item(Settings s, SettingsItemType t) => s.items.Concat(s.privacyItems).First(i => i.type == t).button;

    private void Tap(Settings s, SettingsItemType t)
    {
        _run.Host.Tap(Item(s, t));
        _run.Host.Step(2);
    }

    /// <summary>
    /// Checks first that the two-button dialog is on top, so a tap that failed to open it is
    /// reported here. The first button is the one that agrees.
    /// </summary>
    private void Confirm()
    {
        Assert.True(_run.OnTop(ScreenType.ChoiceDialogSmallTwoBtns));
        _run.Host.Tap(_run.Screen<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns).buttons[0]);
        _run.Host.Step(2);
    }

    [Fact]
    public void The_switches_are_labelled_in_the_pause_screens_order_and_the_wheel_brings_Reset_Game_into_reach()
    {
        var s = OpenSettings();
        // Listed in the expected order. The positions are then compared with their own sorted
        // copy, which shows that the switches also run that way on the screen, not just in the
        // list.
        var switches = new[] { s.soundButton, s.musicButton, s.vibrationButton, s.symbolsButton };
        Assert.Equal(new[] { SettingsItemType.Sound_Effects, SettingsItemType.Music, SettingsItemType.Vibration, SettingsItemType.ColorSymbols },
            s.items.Take(4).Select(i => i.type));
        Assert.True(switches.Select(b => b.Position.X).SequenceEqual(switches.Select(b => b.Position.X).Order()));
        foreach (var (caption, button) in new[] { "Sound", "Music", "Vibration", "Symbols" }.Zip(switches))
        {
            var label = (Tintara.Platform.UI.TextNode)s.scroll.Content.Find("Caption" + caption)!;
            Assert.Equal(caption, label.Text);
            // The caption may be off its switch by at most 5 units to either side, which ties each
            // text to the right button.
            Assert.InRange(label.Position.X, button.Position.X - 5f, button.Position.X + 5f);
            Assert.True(label.Position.Y < button.Position.Y);
        }
        var reset = Item(s, SettingsItemType.GameReset);
        var middle = s.scroll.TransformPoint(System.Numerics.Vector2.Zero);
        // the wheel over a button of the list turns the list
        for (int i = 0; i < 20; i++) _run.Host.Wheel(middle, -1f);
        _run.Host.Step();
        // Twenty turns are more than the list needs, so this also shows that scrolling stops at
        // the end of its range. The turns back further down check the same at zero.
        Assert.Equal(s.scroll.MaxOffset, s.scroll.ScrollOffset);
        var centre = reset.TransformPoint(System.Numerics.Vector2.Zero);
        Assert.True(s.scroll.ContainsPoint(centre), "Reset Game is still outside the list");
        _run.Host.TapAt(centre.X, centre.Y); // a click where it is drawn reaches it
        _run.Host.Step(2);
        Assert.True(_run.OnTop(ScreenType.ChoiceDialogSmallTwoBtns));
        Assert.Equal(Texts.SettingsTexts.resetMsg, _run.Screen<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns).message.Text);
        _run.Host.Press(Tintara.Platform.Input.Key.Escape);
        _run.Host.Step(2);
        for (int i = 0; i < 20; i++) _run.Host.Wheel(middle, 1f);
        Assert.Equal(0f, s.scroll.ScrollOffset);
    }

    [Theory]
    [InlineData(SettingsItemType.View_Privacy_Policy, "privacy")]
    [InlineData(SettingsItemType.Contact_Us, "mail")]
    public void A_link_that_cannot_be_opened_says_so_and_shows_the_address(SettingsItemType item, string kind)
    {
        var s = OpenSettings();
        // Set before the tap so that the attempt to open the link fails and the dialog appears.
        _run.Host.OpenFails = true;
        Tap(s, item);
        _run.Host.StepSeconds(0.5);
        Assert.True(_run.OnTop(ScreenType.InfoDialog));
        var info = _run.Screen<InfoDialog>(ScreenType.InfoDialog);
        var cfg = Tintara.Shell.Config.GameConfig.Current;
        Assert.Equal(Texts.LinkTexts.title, info.title!.Text);
        // The mail case shows the plain support address. The policy address is cut after its path,
        // so one ending in "/policy?lang=en" would be shown ending in "/policy".
        Assert.Equal(Texts.LinkTexts.cannotOpenMsg + (kind == "mail" ? cfg.supportEmail : new Uri(cfg.privacyPolicyUrl).GetLeftPart(UriPartial.Path)), info.text.Text);
        _run.Host.Press(Tintara.Platform.Input.Key.Escape);
        _run.Host.StepSeconds(1);
        Assert.True(_run.OnTop(ScreenType.Settings));
    }

    [Theory]
    [InlineData(SettingsItemType.Music, DeviceSettings.MusicKey)]
    [InlineData(SettingsItemType.Sound_Effects, DeviceSettings.SoundsKey)]
    [InlineData(SettingsItemType.Vibration, DeviceSettings.VibrateKey)]
    public void Each_switch_flips_and_is_stored(SettingsItemType item, string key)
    {
        var s = OpenSettings();
        // The -1 marks a key that was not stored yet, and the checks treat it like off. From 1 the
        // two taps give 0 and then 1; from 0 or -1 they give 1 and then 0.
        int before = Globals.prefs.GetInt(key, -1);
        Tap(s, item);
        int after = Globals.prefs.GetInt(key, -1);
        Assert.Equal(before == 1 ? 0 : 1, after);
        Tap(s, item);
        Assert.Equal(before == 1 ? 1 : 0, Globals.prefs.GetInt(key, -1));
        Assert.Contains("click", _run.Host.Audio.Played);
    }

    [Fact]
    public void The_keyboard_rings_a_settings_button_and_Enter_presses_it()
    {
        OpenSettings();
        int sounds = Globals.prefs.GetInt(DeviceSettings.SoundsKey, 1);
        int music = Globals.prefs.GetInt(DeviceSettings.MusicKey, 1);
        _run.Host.Press(Tintara.Platform.Input.Key.Tab);  // the ring on the first button: sound (the pause screen's order)
        _run.Host.Press(Tintara.Platform.Input.Key.Tab);  // then music
        _run.Host.Press(Tintara.Platform.Input.Key.Enter);
        _run.Host.Step(2);
        // An unchanged sound setting shows that the second Tab really moved the ring on, and that
        // Enter pressed just the ringed button.
        Assert.Equal(sounds, Globals.prefs.GetInt(DeviceSettings.SoundsKey, 1));
        Assert.Equal(music == 1 ? 0 : 1, Globals.prefs.GetInt(DeviceSettings.MusicKey, 1));
        _run.Host.Press(Tintara.Platform.Input.Key.Escape);
        _run.Host.StepSeconds(1);
        Assert.False(_run.Screens.isOnStack(ScreenType.Settings));
    }

    [Fact]
    public void Links_open_through_the_safe_opener_and_the_mail_names_the_player()
    {
        var s = OpenSettings();
        Tap(s, SettingsItemType.View_Privacy_Policy);
        Tap(s, SettingsItemType.Contact_Us);
        _run.Host.StepSeconds(0.3);
        // The addresses are kept in the order they were opened: the policy first, the mail second.
        Assert.Equal(Tintara.Shell.Config.GameConfig.Current.privacyPolicyUrl, _run.Host.OpenedUrls[0]);
        string mail = _run.Host.OpenedUrls[1];
        Assert.StartsWith("mailto:" + Tintara.Shell.Config.GameConfig.Current.supportEmail + "?subject=User%20feedback%20on%20Tintara%20v", mail);
        // The codes are percent-encoded text: "(Ref: " before the player's id and ")" after it.
        // Spaces have to be encoded too, which the next check covers.
        Assert.Contains("%28Ref%3A%20" + _run.Profile.userId + "%29", mail);
        Assert.DoesNotContain(" ", mail);
    }

    /// <summary>
    /// The three rows are the three paths. Without an app address the page opens directly; with
    /// one, the app is tried and the page follows because the game stayed in front; when the app
    /// takes over, the page is not opened.
    /// </summary>
    [Theory]
    [InlineData(SettingsItemType.Follow_Twitter, "", false, new[] { "page" })]
    [InlineData(SettingsItemType.Like_FB, "https://app.example/fb", false, new[] { "app", "page" })]
    [InlineData(SettingsItemType.Follow_Insta, "https://app.example/insta", true, new[] { "app" })]
    public void A_social_link_tries_the_app_first_and_opens_the_page_when_the_game_stayed(SettingsItemType item, string appUrl, bool appTakesOver, string[] opened)
    {
        var cfg = Tintara.Shell.Config.GameConfig.Current;
        // All three services get the same app address, so the test needs no case for each of them
        // here. It is set before the tap, when the link is followed.
        cfg.facebookAppUrl = cfg.instagramAppUrl = cfg.twitterAppUrl = appUrl;
        string page = item switch
        {
            SettingsItemType.Like_FB => cfg.facebookPageUrl,
            SettingsItemType.Follow_Insta => cfg.instagramPageUrl,
            _ => cfg.twitterPageUrl,
        };
        var s = OpenSettings();
        Tap(s, item);
        _run.Host.StepSeconds(0.3);
        // Going to the background and coming back is how the game notices that another app took
        // over.
        if (appTakesOver)
        {
            _run.Host.GoToBackground();
            _run.Host.Step(2);
            _run.Host.ComeToForeground();
        }
        // Long enough for the page to open when the game stayed. In the takeover case the same
        // wait shows that the page does not come late.
        _run.Host.StepSeconds(1.2);
        Assert.Equal(opened.Select(o => o == "app" ? appUrl : page), _run.Host.OpenedUrls);
    }

    /// <summary>
    /// The stored country is matched by its exact name: "Slovak Republic" shows the group, while
    /// "Slovakia" does not.
    /// </summary>
    [Theory]
    [InlineData("Pakistan", true)]
    [InlineData("Slovakia", false)]
    [InlineData("Slovak Republic", true)]
    public void The_privacy_actions_show_only_where_privacy_rules_apply(string country, bool shown)
    {
        // Changed before the screen opens, so the group is already shown or hidden for this
        // country when it is read.
        _run.Change(p => p.country = country);
        Assert.Equal(shown, OpenSettings().privacyGroup.ActiveSelf);
    }

    [Fact]
    public void Reset_asks_first_then_zeroes_the_score_runs_the_game_over_bookkeeping_and_reloads_the_scene()
    {
        var db = DatabaseManager.instance;
        db.dbConn.CreateTable<MilestoneDef>();
        // Starts with offers 3 and availed 2, so the two zeros at the end can come only from the
        // reset. The 9 is the key the row is found by later.
        db.dbConn.InsertOrReplace(new MilestoneDef { blockExp = 9, offers = 3, availed = 2 });
        var session = Globals.userSession; // (a reset may turn the session over: the old record counts the game)
        int games = session.level;
        var s = OpenSettings();
        // A score other than zero, so that the reset has something to clear.
        _run.Change(p => p.score = "0000123");
        Tap(s, SettingsItemType.GameReset);
        Assert.Equal(Texts.SettingsTexts.resetTitle, _run.Screen<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns).title.Text);
        Confirm();
        _run.Host.Step(3);
        // The score is kept as text, and zero is written as 64 digits, not as a single "0".
        Assert.Equal(new string('0', 64), db.GetUserProfile()!.score);
        Assert.Equal(0, ScreensManager.instance!.stackCount); // the scene came back fresh
        // The abandoned game counts as played, so the level goes up by exactly one.
        Assert.Equal(games + 1, session.level);
        var m = db.dbConn.Find<MilestoneDef>(9);
        Assert.Equal((0, 0), (m.offers, m.availed));
        Assert.Contains(Tintara.Tests.Analytics.StoredLine.OfThisRun(), l => l.Event == "Game_Reset");
    }

    [Fact]
    public void Hiding_and_showing_the_data_store_it_relabel_the_button_and_reach_the_server()
    {
        Online();
        var s = OpenSettings();
        Tap(s, SettingsItemType.Hide_Your_Data);
        Confirm();
        // The screen is locked right after the answer and must be free again once the 3.1 seconds
        // have passed. Input in between would not be a fair test of the buttons.
        Assert.True(ScreensManager.instance!.isScreenLocked);
        _run.Host.StepSeconds(3.1);
        Assert.False(ScreensManager.instance.isScreenLocked);
        Assert.Equal(Texts.PolicyContents.showTitle, s.hideButton.text);
        Assert.Equal(Texts.PolicyContents.hideSuccessText, _run.Screen<InfoDialog>(ScreenType.InfoDialog).text.Text);
        Assert.Equal(Status.YES, DatabaseManager.instance.GetUserProfile()!.hideMe);
        // Closes the result dialog, which would otherwise lie over the settings and keep the next
        // tap from its button.
        _run.Host.Press(Tintara.Platform.Input.Key.Enter);
        _run.Host.Step(2);

        Tap(s, SettingsItemType.Hide_Your_Data); // now "Show Your Data"
        Assert.Equal(Texts.PolicyContents.showInfoText, _run.Screen<ChoiceDialogSmallTwoBtns>(ScreenType.ChoiceDialogSmallTwoBtns).message.Text);
        Confirm();
        _run.Host.StepSeconds(3.1);
        // The second round brings back the first caption and the stored NO, so one button serves
        // both directions and depends on the stored state.
        Assert.Equal(Texts.PolicyContents.hideTitle, s.hideButton.text);
        Assert.Equal(Status.NO, DatabaseManager.instance.GetUserProfile()!.hideMe);
    }

    /// <summary>
    /// Starts the run again against a scripted server. The answer function is set before the run is
    /// created, so start-up requests get it too; with null the server keeps its own replies. Unlike
    /// Online, this does not wait for the start-up uploads, so a test that counts requests has to
    /// do so itself.
    /// </summary>
    private TestGameServer Recording(Func<SeenRequest, CannedReply>? answer = null)
    {
        _run.Dispose();
        var server = new TestGameServer();
        if (answer != null) server.Answer = answer;
        _fake = server;
        _run = new OnlineRun(server.BaseUrl);
        _run.Change(p => p.country = "Pakistan");
        return server;
    }

    /// <summary>
    /// Set by Recording, so that Dispose can stop the server after the run.
    /// </summary>
    private TestGameServer? _fake;

    [Fact]
    public void Turning_consent_off_twice_uploads_the_profile_at_once_only_the_first_time()
    {
        var server = Recording();
        // Consent starts at YES, which makes the first NO a real change and the second a repeat.
        // The wait that follows keeps start-up uploads out of the count taken as the base.
        _run.Change(p => p.adConsent = Status.YES);
        _run.Until(() => _run.Host.Engine.Http.InFlight == 0, what: "start-up uploads");
        int before = server.CountOf("SaveUserProfile");
        AppManager.instance.updateConsentStatus(Status.NO);
        AppManager.instance.updateConsentStatus(Status.NO);
        _run.Until(() => _run.Host.Engine.Http.InFlight == 0, what: "the upload");
        // Two calls, one more upload: the repeated value sends nothing at once.
        Assert.Equal(before + 1, server.CountOf("SaveUserProfile"));
        Assert.Equal(Status.NO, DatabaseManager.instance.GetUserProfile()!.adConsent);
    }

    [Fact]
    public void Deleting_the_data_removes_it_on_the_server_and_blocks_the_game()
    {
        Online();
        string id = _run.Profile.userId;
        var s = OpenSettings();
        Tap(s, SettingsItemType.Delete_Your_Data);
        Confirm();
        Assert.True(ScreensManager.instance!.isScreenLocked);
        // Waits for the block screen instead of a fixed time, because the reference server answers
        // over real requests.
        _run.Until(() => ScreensManager.instance!.blockingObj != null, what: "the block screen");
        Assert.False(ScreensManager.instance!.isScreenLocked);
        Assert.True(AppManager.isDataRemoved());
        Assert.Equal(Status.YES, Globals.prefs.GetInt(ScreensManager.BlockingScreenKey, 0));

        // the server no longer knows the player
        object? found = "not asked";
        // The text "not asked" stands for no reply yet. A plain null could not do that, since null
        // is also the reply expected for an unknown player.
        AppManager.instance.getPlayerProfile(id, (st, r) => found = r);
        _run.Until(() => !Equals(found, "not asked"), what: "the profile lookup");
        Assert.Null(found);

        // what still runs under the block screen neither fails nor brings the data back
        int uploads = _run.Run.Count("Quab Server Response: " + Tintara.Online.RequestCodes.SaveUserProfile);
        // The count was taken just before this call. The upload asked for here and the trip to the
        // background and back must leave it unchanged, and the wait for open requests makes sure
        // that a late reply is counted.
        AppManager.instance.updateUserProfile(Globals.userProfile!, true);
        _run.Host.GoToBackground();
        _run.Host.StepSeconds(1);
        _run.Host.ComeToForeground();
        _run.Host.StepSeconds(1);
        _run.Until(() => _run.Host.Engine.Http.InFlight == 0, what: "the last requests");
        // "no such table" is SQLite's message for a query on a missing table, so this finds code
        // that still reads the player's data after the deletion.
        Assert.DoesNotContain(_run.Run.Logged, l => l.Contains("no such table", StringComparison.Ordinal));
        Assert.Equal(uploads, _run.Run.Count("Quab Server Response: " + Tintara.Online.RequestCodes.SaveUserProfile));

        // the next launch stays blocked and uploads no profile
        string dir = _run.Dir;
        // Ends the first game and starts a second one in the same folder, so the block has to come
        // from what was stored there, not from memory.
        _run.Run.Dispose();
        using var again = new Tintara.Tests.Shell.Startup.GameRun(dir, _server!.BaseUrl);
        again.PumpUntil(() => ScreensManager.instance?.blockingObj != null, 10);
        Assert.NotNull(ScreensManager.instance!.blockingObj);
        again.Host.StepSeconds(2);
        found = "not asked";
        AppManager.instance.getPlayerProfile(id, (st, r) => found = r);
        again.PumpUntil(() => !Equals(found, "not asked"), 10);
        Assert.Null(found);
        // The second run has its own log, so the expected count is zero and not the earlier
        // figure. The two seconds stepped above give a start-up upload time to show itself.
        Assert.Equal(0, again.Count("Quab Server Response: " + Tintara.Online.RequestCodes.SaveUserProfile));
    }

    [Fact]
    public void A_deletion_without_a_reply_unlocks_after_15_seconds_and_keeps_the_data()
    {
        // The reply is held back for 30 seconds, twice the 15 the game waits, so the time limit
        // ends the wait. Other requests are answered at once.
        Recording(r => r.Field("apiSubType") == "RemoveMyData"
            ? new CannedReply("{\"status\":100,\"data\":{}}", DelayMs: 30000)
            : new CannedReply("{\"status\":100,\"data\":[]}"));
        var s = OpenSettings();
        Tap(s, SettingsItemType.Delete_Your_Data);
        Confirm();
        // The two steps close in on the limit: still locked at 14 seconds, free at 15.2.
        _run.Host.StepSeconds(14);
        Assert.True(ScreensManager.instance!.isScreenLocked);
        _run.Host.StepSeconds(1.2);
        Assert.False(ScreensManager.instance.isScreenLocked);
        var info = _run.Screen<InfoDialog>(ScreenType.InfoDialog);
        Assert.Equal((Texts.PolicyContents.deleteTitle, Texts.noInternetMsg), (info.title!.Text, info.text.Text));
        // Without a confirmed deletion the local profile has to stay, and the game must not be
        // blocked.
        Assert.NotNull(DatabaseManager.instance.GetUserProfile());
        Assert.Null(ScreensManager.instance.blockingObj);
    }

    /// <summary>
    /// "Bob" has three letters and is refused. "abc  defgh" has eight without its two spaces and is
    /// stored with both of them, so spaces are left out of the count but not removed from the name.
    /// </summary>
    [Theory]
    [InlineData("Bob", "Bob", "Name should have at least 5 characters")]
    [InlineData("abc  defgh", "abc  defgh", null)]
    [InlineData("Alexandra", "Alexandra", null)]
    public void Editing_the_name_on_the_profile_needs_five_letters_not_counting_spaces(string typed, string _, string? notice)
    {
        _run.Change(p => p.firstName = "Old Name");
        _run.Host.Tap(_run.Host.Get("btnProfile"));
        _run.Host.StepSeconds(0.6);
        var profile = _run.Screen<Profile>(ScreenType.Profile);
        Assert.Equal("Old Name", profile.nameField.Text);
        _run.Host.Tap(profile.nameField);
        // Eight presses clear the eight characters of "Old Name", so the typed text stands alone.
        for (int i = 0; i < 8; i++) _run.Host.Press(Tintara.Platform.Input.Key.Backspace);
        _run.Host.Type(typed);
        _run.Host.Press(Tintara.Platform.Input.Key.Enter);
        _run.Host.Step(2);
        string stored = DatabaseManager.instance.GetUserProfile()!.firstName;
        if (notice == null)
        {
            Assert.Equal(typed, stored);
            Assert.False(profile.notice.ActiveSelf);
        }
        else
        {
            Assert.Equal("Old Name", stored);
            // A refused name is also taken out of the field, which goes back to the stored one
            // while the notice explains why.
            Assert.Equal("Old Name", profile.nameField.Text);
            Assert.True(profile.notice.ActiveSelf);
            Assert.Equal(notice, profile.notice.Text);
        }
    }

    [Fact]
    public void The_keyboard_reaches_the_name_through_the_pencil()
    {
        _run.Change(p => p.firstName = "Old Name");
        _run.Host.Press(Tintara.Platform.Input.Key.P); // the home screen's profile key
        _run.Host.StepSeconds(0.6);
        var profile = _run.Screen<Profile>(ScreenType.Profile);
        _run.Host.Press(Tintara.Platform.Input.Key.Tab); // the ring starts on the first button in reading order: the pencil by the name
        Assert.Same(profile.editName, profile.defaultButton);
        // Pressing the pencil moves the keyboard into the name field, so the keys that follow edit
        // the text. The second Enter stores the name and leaves the profile screen open.
        _run.Host.Press(Tintara.Platform.Input.Key.Enter);
        _run.Host.Step(2);
        for (int i = 0; i < 8; i++) _run.Host.Press(Tintara.Platform.Input.Key.Backspace);
        _run.Host.Type("Keyboard Kate");
        _run.Host.Press(Tintara.Platform.Input.Key.Enter);
        _run.Host.Step(2);
        Assert.Equal("Keyboard Kate", DatabaseManager.instance.GetUserProfile()!.firstName);
        Assert.True(_run.OnTop(ScreenType.Profile));
    }

    /// <summary>
    /// The limits here are 3 and 25. "A b" has three characters but two letters and is refused,
    /// "Ann" just reaches the minimum, and the alphabet with 26 letters is one too long. "Enter
    /// Nickname" fits both limits and fails because it is on the list of invalid values.
    /// </summary>
    [Theory]
    [InlineData("Enter Nickname", "This value is invalid")]
    [InlineData("Al", "Minimum 3 characters")]
    [InlineData("A b", "Minimum 3 characters")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "Name should not have more than 25 characters")]
    [InlineData("Ann", null)]
    public void The_nickname_dialog_checks_its_limits_and_invalid_values(string typed, string? error)
    {
        _run.Screens.pushScreen(ScreenType.NameChangeScreen, new NameChangeScreenData("Enter Nickname", 3, 25, new List<string> { "Enter Nickname" }, null, ""));
        _run.Host.StepSeconds(0.6);
        var d = _run.Screen<NameChangeScreen>(ScreenType.NameChangeScreen);
        // Typed without tapping the field first, so the dialog has to take the keyboard as soon as
        // it opens.
        _run.Host.Type(typed);
        _run.Host.Tap(d.okButton);
        _run.Host.Step(2);
        if (error == null)
        {
            // An accepted name is stored and closes the dialog. A refused one leaves it open, so
            // the player can correct the text.
            Assert.Equal(typed, DatabaseManager.instance.GetUserProfile()!.firstName);
            Assert.False(_run.Screens.isOnStack(ScreenType.NameChangeScreen));
        }
        else
        {
            Assert.Equal(error, d.errorText.Text);
            Assert.True(_run.OnTop(ScreenType.NameChangeScreen));
            _run.Host.Type("x"); // typing clears the error
            Assert.Equal("", d.errorText.Text);
        }
    }
}
