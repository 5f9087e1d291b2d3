/*
 * Lays out the game's screens headlessly in each language of Lang.Codes and collects the texts
 * that overflow their box or are drawn too small. Each theory builds a Run, which starts the game
 * on one scene with a filled profile. Run.Check walks the nodes on show and adds to Faults,
 * Run.Overlay opens a screen, checks it and closes it, and AssertNoFaults fails at the end with
 * the whole list. The font measures come from RealFont, prepared once and shared, and the theories
 * are skipped when there are none.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Desktop.Rendering;
using Tintara.Economy.Daily;
using Tintara.Economy.Quests;
using Tintara.Economy.Shop;
using Tintara.Economy.Wheel;
using Tintara.Online.Leaderboards;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Challenge;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Language;
using Tintara.Shell.Options;
using Tintara.Shell.Privacy;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Shell.Language;

/// <summary>The advances of the font the desktop draws with (the system's, with the glyphs of every shipped
/// language), so that a headless layout measures texts as the window draws them.</summary>
public static class RealFont
{
    /// <summary>
    /// The factory runs once and its result is kept, null included, so the runs of all languages
    /// share one prepared font.
    /// </summary>
    private static readonly Lazy<ITextMeasurer?> s_measurer = new(() =>
    {
        // A sorted set drops the code points that several languages have in common, and holding
        // every language's makes one measurer do for all the theory rows.
        var all = new SortedSet<int>(GameFont.Codepoints());
        foreach (var code in Lang.Codes) all.UnionWith(GameFont.Codepoints(code));
        return GameFont.Prepare(SystemFont.Find(), all.ToArray(), SystemFont.FallbacksFor)?.Metrics;
    });

    /// <summary>Null on a machine without a TrueType font.</summary>
    public static ITextMeasurer? Measurer => s_measurer.Value;
}

/// <summary>
/// Every screen a player meets, laid out in every language with the real font's measures: no text may run out of
/// its box or be shrunk below a readable size. Each screen is opened as the game opens it and closed again with
/// Escape, and the stack is empty afterwards.
/// </summary>
public sealed class LanguageLayoutTests
{
    /// <summary>Canvas units: 12 pixels in the default 540 x 960 window.</summary>
    public const float ReadableFontSize = 24f;

    /// <summary>
    /// One row per language code, so a failing layout is reported under its own language.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var code in Lang.Codes) data.Add(code);
        return data;
    }

    /// <summary>
    /// One game on a headless host. Screens and the profile are reached through static members, so
    /// a Run is disposed before the next one is built.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Collected instead of asserted one by one, so a single run reports every text that does
        /// not fit.
        /// </summary>
        public readonly List<string> Faults = new();
        private readonly string _code;

        /// <summary>
        /// The optional levels map level numbers to definitions that are stored in the database
        /// under those numbers.
        /// </summary>
        public Run(string code, string scene, int? level = null, Dictionary<int, string>? levels = null)
        {
            _code = code;
            Host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = scene, StartLevel = level, Language = code }, measurer: RealFont.Measurer);
            AppManager.instance.setupUserProfile();
            var p = Globals.userProfile!;
            // Six digits, so that whatever shows the stars is measured with a long number.
            p.stars = 123456;
            // Progress ends one level before the one started: level 8 gives maxScoreText(7) and
            // level 1 gives maxScoreText(0). Without a level it is 41.
            p.maxScore = LevelFlow.maxScoreText(level is { } l ? l - 1 : 41);
            DatabaseManager.instance.SaveUserProfile(p);
            // Stored before the host is stepped below; the completion test counts on this to play
            // its own definition as level 8.
            if (levels != null)
                foreach (var (no, def) in levels)
                    DatabaseManager.instance.updateGameLevel(new GameLevel { levelNo = no, levelDef = def });
            Host.Step(2);
            // If the game ran in another language, the layout checks would pass or fail on the
            // wrong texts.
            Assert.Equal(code, Lang.Code);
        }

        public ScreensManager Screens => ScreensManager.instance ?? throw new InvalidOperationException("no screen stack");

        /// <summary>Looks at what is shown now: the scene when no overlay is open, else the top overlay.</summary>
        public void Check(string where)
        {
            var top = Screens.topScreen;
            // With an overlay open only its own subtree is walked, not the scene behind it.
            // Without one the walk starts at the root and leaves out the screen stack's node.
            Walk(top ?? Host.Root, where, top == null ? Screens.node : null);
        }

        private void Walk(Node n, string where, Node? skip)
        {
            // An inactive node ends its whole branch, so texts hidden by a parent are not
            // measured.
            if (!n.ActiveInHierarchy || ReferenceEquals(n, skip)) return;
            // Texts without a letter, such as bare numbers, and boxes without a width are passed
            // over; their children are still walked.
            if (n is TextNode t && t.Text.Any(char.IsLetter) && t.Size.X > 0)
            {
                var (w, h) = t.TextSize;
                string what = _code + " " + where + " " + Path(t) + " \"" + t.Text.Replace("\n", "\\n") + "\"";
                // Half a unit is allowed for rounding: 200.4 in a box of 200 passes, 200.6 is a
                // fault. Height counts only when the box has one. A text that fits is then tested
                // for shrinking against the smaller of its own size and ReadableFontSize: 40 drawn
                // at 22 is a fault, while a text set at 18 and drawn at 18 passes.
                if (w > t.Size.X + 0.5f || (t.Size.Y > 0 && h > t.Size.Y + 0.5f))
                    Faults.Add(what + " is cut: " + w.ToString("0") + " x " + h.ToString("0") + " in " + t.Size.X.ToString("0") + " x " + t.Size.Y.ToString("0"));
                else if (t.DrawnFontSize < MathF.Min(t.FontSize, ReadableFontSize) - 0.01f)
                    Faults.Add(what + " is shrunk to " + t.DrawnFontSize.ToString("0.#") + " from " + t.FontSize.ToString("0.#"));
            }
            foreach (var c in n.Children) Walk(c, where, skip);
        }

        /// <summary>
        /// Joins the names from the root down to the node, so a fault tells where in the tree its
        /// text sits.
        /// </summary>
        private static string Path(Node n) => n.Parent == null ? n.Name : Path(n.Parent) + "/" + n.Name;

        /// <summary>Opens an overlay, looks at it, closes everything with Escape and checks the way out.</summary>
        public void Overlay(ScreenType type, object? data, string? closeWith = null)
        {
            Screens.pushScreen(type, data);
            // The overlay gets this time to come in before it is looked for and measured.
            Host.StepSeconds(1.5);
            Assert.True(Screens.isOnStack(type), type + " did not open");
            Check(type.ToString());
            // For a screen that is closed by a button of its own: the button is looked up in the
            // top screen and tapped before any Escape, and a missing one throws.
            if (closeWith != null)
            {
                Host.Tap(Screens.topScreen!.FindDeep(closeWith) ?? throw new InvalidOperationException("no " + closeWith));
                Host.StepSeconds(1.0);
            }
            // One Escape may uncover another screen, so up to six are pressed, each with a second
            // to close, and the loop stops once the stack is empty.
            for (int i = 0; i < 6 && Screens.stackCount > 0; i++)
            {
                Host.Press(Key.Escape);
                Host.StepSeconds(1.0);
            }
            // This stops the run at once instead of becoming a fault, because a screen left open
            // would disturb the overlays that follow in the same game.
            Assert.True(Screens.stackCount == 0, type + " left " + Screens.topScreen?.Name + " open");
        }

        public void Dispose() => Host.Dispose();
    }

    private static void AssertNoFaults(Run run) => Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults));

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void Home_and_the_screens_it_opens_fit_their_texts(string code)
    {
        // Skipped before the game is started, since without a real font there are no real widths
        // to judge.
        Skip.If(RealFont.Measurer == null, "no TrueType font on this machine");
        using var run = new Run(code, "Home");
        run.Check("home");
        // The daily gift screen is handed home's own diamond text and icon, so both are taken from
        // the running scene; the casts below throw if either node is of another type.
        var dia = run.Host.Get("diaText");
        var diaIcon = run.Host.Get("diaIcon");
        run.Overlay(ScreenType.Settings, new SettingsData(0, null));
        run.Overlay(ScreenType.LanguageScreen, new LanguageScreenData(null));
        run.Overlay(ScreenType.ShopManager, new ShopData(null, false));
        run.Overlay(ScreenType.DailyRewardManager, new DailyRewardData(null));
        run.Overlay(ScreenType.DailyGiftScreen, new DailyGiftScreenData(null, (TextNode)dia, (ImageNode)diaIcon));
        run.Overlay(ScreenType.FortuneWheelScreen, new FortuneWheelScreenData(null));
        run.Overlay(ScreenType.DailyQuestScreen, new DailyQuestScreenData(null));
        run.Overlay(ScreenType.LeaderBoard, new LeaderboardData(GameUIManager.GlobalLeaderboard, null));
        run.Overlay(ScreenType.PowerupsHelpScreen, new PowerupsHelpScreenData(null));
        run.Overlay(ScreenType.ThemeSelector, new ThemeSelectorData(0, null));
        run.Overlay(ScreenType.BackgroundSelectorScreen, new BackgroundSelectorData(null));
        // The profile is there because the Run constructor set it up and saved it.
        run.Overlay(ScreenType.Profile, new ProfileData(Globals.userProfile!.userId, null));
        run.Overlay(ScreenType.NameChangeScreen, new NameChangeScreenData(Lang.T("lb.nickname"), 3, 25, null, null));
        run.Overlay(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData(null, false));
        run.Overlay(ScreenType.SpecialOfferScreen, new SpecialOfferScreenData(null, 0));
        // This one goes through BtnAccept, and the callback handed in pops the screen from the
        // stack.
        run.Overlay(ScreenType.GDPRScreen, new GDPRScreenData(() => ScreensManager.instance?.popScreen(ScreenType.GDPRScreen)), closeWith: "BtnAccept");
        AssertNoFaults(run);
    }

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void The_dialogs_fit_the_longest_messages(string code)
    {
        Skip.If(RealFont.Measurer == null, "no TrueType font on this machine");
        // The game is started before the messages are listed, because Texts and Lang.T give their
        // strings in the language current at the moment they are read.
        using var run = new Run(code, "Home");
        (string, string)[] messages =
        {
            (Texts.PolicyContents.requestTitle, Texts.PolicyContents.requestInfoText), (Texts.PolicyContents.deleteTitle, Texts.PolicyContents.deleteInfoText), (Texts.PolicyContents.hideTitle, Texts.PolicyContents.hideInfoText),
            (Texts.PolicyContents.showTitle, Texts.PolicyContents.showInfoText), (Texts.PolicyContents.hideTitle, Texts.PolicyContents.hideSuccessText), (Texts.PolicyContents.showTitle, Texts.PolicyContents.showSuccessText),
            (Texts.PolicyContents.consentTurnONTitle, Texts.PolicyContents.consentTurnONInfoText), (Texts.PolicyContents.consentTurnOFFTitle, Texts.PolicyContents.consentTurnOFFInfoText),
            (Texts.PolicyContents.consentTurnONTitle, Texts.PolicyContents.consetONSuccessText), (Texts.PolicyContents.blockedTitle, Texts.PolicyContents.noDataText),
            (Texts.errorTitle, Texts.noInternetMsg), (Texts.fbLoginFailTitle, Texts.fbLoginFailMsg),
            (Texts.ProfileTexts.appleSignOutTitle, Texts.ProfileTexts.appleSignOutMsg),
            (Texts.DataTexts.recoveredTitle, Texts.DataTexts.partlyRecoveredMsg), (Texts.DataTexts.saveFailedTitle, Texts.DataTexts.saveFailedMsg),
            (Lang.T("home.congratsTitle"), Lang.T("home.vipBought")), (Lang.T("shop.title"), Lang.T("shop.storageFullKept")),
        };
        // Each message opens its own dialog and closes it again, so every pair is measured on a
        // clean stack.
        foreach (var (title, text) in messages) run.Overlay(ScreenType.InfoDialog, new InfoData(title, text));
        // The three arrays run in parallel, one entry per button: index 0 is the red yes, index 1
        // the green no. The actions can be null because the dialog is left with Escape.
        run.Overlay(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData(Texts.SettingsTexts.resetTitle, Texts.SettingsTexts.resetMsg,
            new[] { Texts.SettingsTexts.resetYesBtn, Texts.SettingsTexts.resetNoBtn }, new[] { ButtonColor.Red, ButtonColor.Green }, new Action?[] { null, null }));
        run.Overlay(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData(Texts.PolicyContents.deleteTitle, Texts.PolicyContents.deleteInfoText,
            new[] { Texts.PolicyContents.deleteYesBtn, Texts.PolicyContents.deleteNoBtn }, new[] { ButtonColor.Red, ButtonColor.Green }, new Action?[] { null, null }));
        run.Overlay(ScreenType.InputDialogSmall, new InputDialogData(LeaderBoardScreen.AddFriendTitle, LeaderBoardScreen.AddFriendPlaceholder, 3, 24, null, _ => { }));
        AssertNoFaults(run);
    }

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void The_game_screen_the_tutorial_pause_and_completion_fit_their_texts(string code)
    {
        Skip.If(RealFont.Measurer == null, "no TrueType font on this machine");
        // The block disposes the tutorial's game before the second one starts below.
        using (var tutorial = new Run(code, "Game", 1))
        {
            tutorial.Host.StepSeconds(2);
            tutorial.Check("level 1");
            AssertNoFaults(tutorial);
        }
        // Level 8 is given the OnePour definition, so that one move finishes it and brings up the
        // completion screen.
        using var run = new Run(code, "Game", 8, new Dictionary<int, string> { [8] = Tintara.Tests.Puzzle.Screens.PlayFixture.OnePour });
        run.Check("level 8");
        run.Overlay(ScreenType.PauseScreen, new PauseScreenData(null, 0));
        var core = GameCoreManager.Instance!;
        // Tapping the tubes at index 2 and then 0 makes the move that completes the level. The
        // points come from the views' transforms, so the taps land where the tubes are drawn.
        foreach (int i in new[] { 2, 0 })
        {
            var pt = core.viewOf(core.currentTubeList[i])!.TransformPoint(Vector2.Zero);
            run.Host.TapAt(pt.X, pt.Y);
        }
        // Leaves time for the pour to end and the completion screen to come up before it is
        // expected on top.
        run.Host.StepSeconds(4);
        Assert.True(run.Screens.isOnTop(ScreenType.LevelCompletionScreen));
        // Play itself opened this screen, so it is checked directly instead of through Overlay,
        // and it stays open until the run is disposed.
        run.Check("completion");
        AssertNoFaults(run);
    }

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void The_daily_challenge_and_its_board_fit_their_texts(string code)
    {
        Skip.If(RealFont.Measurer == null, "no TrueType font on this machine");
        using var run = new Run(code, DailyScene.Name);
        run.Check("daily challenge");
        // The board is given today's date by the game's Clock, cut to the day and put into words
        // by DayText.
        run.Overlay(ScreenType.DailyBoardScreen, new DailyBoardData(Tintara.Puzzle.Daily.DailyChallenge.DayText(DateOnly.FromDateTime(Clock.Now)), null));
        AssertNoFaults(run);
    }
}
