/*
 * Runs the game headless and checks the text contrast of each listed scene and overlay in a dark
 * and a light theme. Cases turns the fixed scenes and the keys of s_overlays into names; the
 * theory parses a name back, has Start bring up the scene, pushes the overlay if there is one and
 * lets ContrastProbe measure the frame. The same table feeds the completeness test, which compares
 * it with ScreenCatalog, so a new screen needs an entry there. A last theory pins the ratio
 * formula to known values.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Puzzle.Challenge;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Shell.Screens;

/// <summary>
/// Every text of every screen is readable: the whole game in the headless host at 540 x 960, each scene and each
/// overlay in turn, and every line of text reaches 4.5:1 against what is drawn behind it (3:1 from 24 window pixels).
/// </summary>
public sealed class ContrastTests
{
    private const string Message = "A message of a few words, as dialogs show them.";

    /// <summary>The scene an overlay opens over and the record it opens with. A screen of the game that is not in
    /// this table fails <see cref="Every_screen_of_the_game_is_checked"/>.</summary>
    private static readonly Dictionary<ScreenType, (string scene, Func<object?> data)> s_overlays = new()
    {
        [ScreenType.Settings] = ("Home", () => new SettingsData(0, null)),
        [ScreenType.LeaderBoard] = ("Home", () => new LeaderboardData(10, null)),
        [ScreenType.Loader] = ("Home", () => new LoaderData()),
        [ScreenType.InfoDialog] = ("Home", () => new InfoData("TITLE", Message)),
        [ScreenType.FBScreen] = ("Home", () => new FBScreenData("SIGN IN", Message, FBAction.LoginDialog, null)),
        [ScreenType.Profile] = ("Home", () => new ProfileData("", null)),
        [ScreenType.ChoiceDialogSmallTwoBtns] = ("Home", () => new ChoiceDialogSmallTwoBtnsData("TITLE", Message, new[] { "YES", "NO" },
            new[] { ButtonColor.Red, ButtonColor.Green }, new Action?[] { null, null })),
        [ScreenType.InputDialogSmall] = ("Home", () => new InputDialogData("NAME", "Enter a name", 3, 20, null, null)),
        [ScreenType.ShopManager] = ("Home", () => new ShopData(null, false)),
        [ScreenType.VideoAd] = ("Home", () => new VideoAdData(null, "Home")),
        [ScreenType.DailyRewardManager] = ("Home", () => new DailyRewardData(null)),
        [ScreenType.AdBreakScreen] = ("Game", () => new AdBreakScreenData(null, null)),
        [ScreenType.AdsPopup] = ("Home", () => new AdsPopupData(null, new PopUp { Title = "RATE US", Message = Message, BtnOkText = "RATE" })),
        [ScreenType.GDPRScreen] = ("Home", () => new GDPRScreenData(null)),
        [ScreenType.LanguageScreen] = ("Home", () => new Tintara.Shell.Options.LanguageScreenData(null)),
        [ScreenType.DiamondsColletionScreen] = ("Home", () => new DiamondsColletionScreenData(new Vector3(300, 880, 0), new Vector2(80, 80), null, 50, null)),
        [ScreenType.AdFreeSubscriptionScreen] = ("Home", () => new AdFreeSubscriptionScreenData(null, false)),
        [ScreenType.ThemeSelector] = ("Home", () => new ThemeSelectorData(1, null)),
        [ScreenType.BackgroundSelectorScreen] = ("Home", () => new BackgroundSelectorData(null)),
        [ScreenType.PowerupsHelpScreen] = ("Home", () => new PowerupsHelpScreenData(null)),
        [ScreenType.DailyGiftScreen] = ("Home", () => new DailyGiftScreenData(null, null, null)),
        [ScreenType.PauseScreen] = ("Game", () => new PauseScreenData(null, 0)),
        [ScreenType.NameChangeScreen] = ("Home", () => new NameChangeScreenData("Enter Nickname", 3, 25, null, null, "")),
        [ScreenType.FortuneWheelScreen] = ("Home", () => new FortuneWheelScreenData(null)),
        [ScreenType.DailyQuestScreen] = ("Home", () => new DailyQuestScreenData(null)),
        [ScreenType.SpecialOfferScreen] = ("Home", () => new SpecialOfferScreenData(null, 1)),
        [ScreenType.LevelCompletionScreen] = ("Game", () => new LevelCompletionScreenData(null, 20)),
        [ScreenType.DailyCompletionScreen] = ("Daily", () => new DailyCompletionData(DailyChallengeService.TodaysLevel(),
            new DailyResult(DailyChallengeService.Today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), 30, 95), 25)),
        [ScreenType.DailyBoardScreen] = ("Daily", () => new DailyBoardData(DailyChallengeService.Today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), null)),
    };

    /// <summary>Each scene and overlay in the game's first theme (dark) and in its first light theme.</summary>
    public static TheoryData<string, bool> Cases()
    {
        // A case is a plain string: "scene Game 40" names a scene and a level, anything without
        // the "scene " prefix is a ScreenType name. The theory relies on this form.
        var data = new TheoryData<string, bool>();
        var screens = new List<string> { "scene Home", "scene Game 1", "scene Game 2", "scene Game 40", "scene Daily" };
        // Sorting by ordinal keeps the order of the cases independent of the dictionary and the
        // culture.
        screens.AddRange(s_overlays.Keys.Select(k => k.ToString()).OrderBy(k => k, StringComparer.Ordinal));
        foreach (bool light in new[] { false, true })
            foreach (var screen in screens) data.Add(screen, light);
        return data;
    }

    /// <summary>
    /// Brings up the game at a scene and leaves it settled for measuring; the caller owns the host
    /// and disposes it. A null level means that none is asked for.
    /// </summary>
    private static HeadlessHost Start(string scene, int? level, bool light)
    {
        var host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = scene, StartLevel = level });
        host.Game.Resize(540, 960);
        AppManager.instance.setupUserProfile();
        host.StepSeconds(0.5);
        // The game first starts in its default theme and is then switched, so the scene has to be
        // loaded again to be built with the light one.
        if (light)
        {
            Tintara.Shell.Themes.ThemeManager.LoadTheme();
            // First throws when no theme is light, so the light cases cannot quietly run in the
            // dark theme.
            var theme = Tintara.Shell.Themes.ThemeManager.ThemesById().First(t => t.IsLight);
            Tintara.Shell.Themes.ThemeManager.OnThemeChanged(theme.themeId);
            // Must come before the reload, so that the scene loaded again is asked for the same
            // level.
            if (level != null) GameScene.RequestedLevel = level;
            SceneManager.LoadScene(SceneManager.CurrentSceneName);
        }
        // Gives entry animations time to end; a line still shrunk or faded would be skipped or
        // measured at a passing state.
        host.StepSeconds(2);
        return host;
    }

    /// <summary>
    /// Draws up a new list from the host's present state and keeps what falls short; a ratio
    /// exactly at its limit passes.
    /// </summary>
    private static List<ContrastProbe.Finding> Failures(HeadlessHost host)
        => ContrastProbe.Measure(host.BuildDrawList(), host.Services.TextMeasurer).Where(f => f.Ratio < f.Needed).ToList();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_reaches_its_contrast_against_what_is_drawn_behind_it(string screen, bool lightTheme)
    {
        HeadlessHost host;
        if (screen.StartsWith("scene ", StringComparison.Ordinal))
        {
            var parts = screen.Split(' ');
            // "scene Home" splits into two parts and gets no level, while "scene Game 40" has a
            // third, read as 40.
            host = Start(parts[1], parts.Length > 2 ? int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) : null, lightTheme);
        }
        else
        {
            var type = Enum.Parse<ScreenType>(screen);
            var (scene, data) = s_overlays[type];
            // Overlays of the board open over level 40; those over Home or Daily need no level.
            host = Start(scene, scene == "Game" ? 40 : null, lightTheme);
            // The record is made only now, with the host running, because some factories read game
            // services such as DailyChallengeService.
            ScreensManager.instance!.pushScreen(type, data());
            // screens that go by themselves are read while they show: the flight of diamonds, a video without a fill
            host.StepSeconds(type is ScreenType.DiamondsColletionScreen or ScreenType.VideoAd ? 0.4 : 2);
            // Without this check, an overlay that failed to open would leave only the scene below
            // to be measured, and the case could pass.
            Assert.True(ScreensManager.instance.isOnStack(type), screen + " did not open");
        }
        using (host)
        {
            var texts = ContrastProbe.Measure(host.BuildDrawList(), host.Services.TextMeasurer);
            // A frame without any measured text would have no failures either, so an empty result
            // must not pass.
            Assert.NotEmpty(texts);
            // Measures a second time, but no step runs in between, so the game has not advanced
            // since the first reading.
            var failing = Failures(host);
            // All failing lines go into one message, so a single run shows everything to correct
            // on that screen.
            Assert.True(failing.Count == 0, screen + (lightTheme ? " (light theme)" : "") + ":\n" + string.Join("\n", failing));
        }
    }

    [Fact]
    public void Every_screen_of_the_game_is_checked()
    {
        using var host = Start("Home", null, false);
        // The check goes one way: a catalogue screen without a table entry fails, while an entry
        // that the catalogue lacks is not reported here.
        var missing = ScreenCatalog.Templates.Select(t => t.type).Where(t => !s_overlays.ContainsKey(t)).ToList();
        Assert.True(missing.Count == 0, "screens without a contrast case: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Compared to two decimals. White on black is the upper bound of the scale, and grey 119 on
    /// white falls just short of 4.5. The rows give the lighter colour first and also last, so both
    /// orders are covered.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 0, 0, 0, 21.0)]
    [InlineData(0x2E, 0x2A, 0x4A, 0x2A, 0x2A, 0x2A, 1.06)] // the help screen's old titles
    [InlineData(119, 119, 119, 255, 255, 255, 4.48)]
    public void The_ratio_is_the_usual_one(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, double ratio)
        => Assert.Equal(ratio, ContrastProbe.Ratio(new(r1, g1, b1), new(r2, g2, b2)), 2);
}
