/*
 * Plays a day of quests through the headless game by tapping, the way a player would. The theory
 * moves the clock to a chosen weekday, stores a profile and one known board for levels 3 to 19,
 * then works through videos, the daily challenge and the levels until no quest but the all-quests
 * one is still in progress. Videos and the challenge come first because both start from the home
 * screen, which the levels leave. It ends on the quest screen, claiming row by row. The helpers
 * share no fields; they read the game's singletons, so quest state is current after each step.
 */
using System.Numerics;
using Tintara.Ads;
using Tintara.Data;
using Tintara.Economy.Quests;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Input;
using Tintara.Puzzle;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Challenge;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Tintara.Tests.Ads;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>The day's quests in the whole game: a player does what they ask, sees them fill, claims each once.</summary>
public sealed class QuestPlayTests
{
    /// <summary>Two full tubes' worth of colour and two empty tubes: the first pour lifts the 2 off tube 0, it can go
    /// back and forth between the empty tubes for as long as the test likes, and two more pours solve the board.</summary>
    private const string PingPong = "[[1,1,1,2],[2,2,2],[1],[],[]]";

    /// <summary>
    /// Looks the quest up afresh on each call, so progress read after an action is current. Find
    /// gives null when the day's list has no such type; callers that read a member directly rely on
    /// the quest being there.
    /// </summary>
    private static DailyQuestData Quest(int type) => DailyQuestManager.instance.getToadayQuest().Find(q => q.type == type)!;

    /// <summary>
    /// True for finished and collected quests as well as running ones. A null quest fails the
    /// property pattern, so a missing type counts as not offered.
    /// </summary>
    private static bool Offered(int type) => Quest(type) is { status: not DailyQuestStatus.Disable };

    /// <summary>
    /// Turns false as soon as the quest leaves InProgress. That is why the progress checks below
    /// accept either one more step or a quest that is no longer open.
    /// </summary>
    private static bool Open(int type) => Quest(type) is { status: DailyQuestStatus.InProgress };

    /// <summary>
    /// Read from the database rather than from Globals.userProfile, so the claim checks prove that
    /// the reward was stored.
    /// </summary>
    private static int StoredStars => DatabaseManager.instance.GetUserProfile()!.stars;

    /// <summary>
    /// The numbers are DayOfWeek values: 0 is Sunday, 2 is Tuesday and 3 is Wednesday.
    /// </summary>
    [Theory]
    [InlineData(0)] // undo and hint
    [InlineData(2)] // hint and an extra tube
    [InlineData(3)] // hint and reshuffle
    public void Doing_what_the_quests_ask_fills_them_and_each_claim_pays_once_up_to_all_quests(int weekday)
    {
        using var run = new AdsRun(beforeStart: r =>
        {
            // the chosen weekday, a player past the tutorial with diamonds for the power-ups, and no interstitials
            int ahead = ((weekday - (int)Clock.Now.DayOfWeek) % 7 + 7) % 7;
            // The remainder keeps its sign in C#, so 7 is added before a second remainder to land
            // in 0 to 6. On a Friday (5) with weekday 2: 2 - 5 = -3, plus 7 is 4, and four days
            // after Friday is Tuesday. A matching day moves nothing.
            r.Host.AdvanceClock(TimeSpan.FromDays(ahead));
        });
        var host = run.Host;
        var profile = DatabaseManager.instance.GetUserProfile()!;
        // Level 2 as the best so far goes with the boards replaced below, which begin at level 3.
        profile.maxScore = LevelFlow.maxScoreText(2);
        profile.stars = 20000;
        profile.isAddFree = Status.YES;
        DatabaseManager.instance.SaveUserProfile(profile);
        // The shared profile is loaded again after the save, so code that reads
        // Globals.userProfile sees the stars and the ad-free flag set here.
        Globals.userProfile = DatabaseManager.instance.GetUserProfile();
        for (int no = 3; no < 20; no++) DatabaseManager.instance.updateGameLevel(new GameLevel { levelNo = no, levelDef = PingPong });
        DailyQuestManager.instance.init(1);
        Assert.Equal(weekday, (int)Clock.Now.DayOfWeek);
        // A list fixed at the start of the day: its types drive the level loop, and its count
        // gives the expected total of the all-quests row at the end.
        var offered = DailyQuestManager.instance.getToadayQuest().Where(q => q.status != DailyQuestStatus.Disable).ToList();
        Assert.All(offered, q => Assert.DoesNotContain("Merge", q.title));
        Assert.All(offered, q => Assert.DoesNotContain("block", q.title, StringComparison.OrdinalIgnoreCase));

        // videos from the home screen's video button
        while (Offered(DailyQuestTypes.Video) && Open(DailyQuestTypes.Video))
        {
            int before = Quest(DailyQuestTypes.Video).progress;
            Assert.True(run.StepUntil(() => host.IsShown("btnVideo"), 20));
            Assert.True(host.Tap(host.Get("btnVideo")));
            Assert.True(run.StepUntil(() => run.Net.Card.Showing, 3));
            // The video is left running long enough to earn its reward before its close button is
            // tapped.
            host.StepSeconds(5.2);
            Assert.True(host.Tap(run.Net.Card.CloseButton));
            host.StepSeconds(1);
            Assert.True(Quest(DailyQuestTypes.Video).progress == before + 1 || !Open(DailyQuestTypes.Video));
            // A dialog left on top would stand between the next pass and the home screen. Escape
            // is pressed only when one is there, so that it does not reach the home screen itself.
            if (ScreensManager.instance!.isOnTop(ScreenType.InfoDialog)) host.Press(Key.Escape);
            host.Step(2);
        }

        // the daily challenge from its home button
        if (Offered(DailyQuestTypes.DailyChallenge))
        {
            Assert.True(host.Tap(host.Get("btnDailyChallenge")));
            // Until the screen and its board exist the left side is null, and null > 0 is false,
            // so the wait simply goes on.
            Assert.True(run.StepUntil(() => Behaviour.FindObjectOfType<DailyChallengeScreen>()?.core?.currentTubeList.Count > 0, 5));
            var daily = Behaviour.FindObjectOfType<DailyChallengeScreen>()!;
            // The level brings its own solution, so the test needs no solver; From and To are used
            // as positions in currentTubeList.
            foreach (var pour in daily.level.Solution)
            {
                TapTube(host, daily.core, pour.From);
                TapTube(host, daily.core, pour.To);
                // Lets one pour finish before the next source tube is tapped.
                host.StepSeconds(3);
            }
            host.StepSeconds(2);
            Assert.True(daily.solved);
            Assert.False(Open(DailyQuestTypes.DailyChallenge));
            Assert.True(host.Tap(Behaviour.FindObjectOfType<DailyCompletionScreen>()!.btnHome));
            // Both conditions are awaited because the scene's name alone does not show that its
            // screen manager is there to take the next tap.
            Assert.True(run.StepUntil(() => SceneManager.CurrentSceneName == "Home" && ScreensManager.instance != null, 5));
            host.Step(2);
        }

        // the levels: power-ups on the way, pours back and forth until the pour quest is done, then solve
        Assert.True(host.Tap(host.Get("btnPlay")));
        // Five tubes is how the test recognises the PingPong board; it also holds off the first
        // tap until the board is built.
        Assert.True(run.StepUntil(() => GameCoreManager.Instance?.currentTubeList.Count == 5, 5));
        int guard = 0;
        // A pass either uses one power-up and restarts the level, or plays the level to its end.
        // The all-quests entry is left out because it is checked and claimed only after the
        // others.
        while (offered.Exists(q => q.type != DailyQuestTypes.All && Open(q.type)))
        {
            // Passes that end in a restart use up the guard too, so it bounds power-ups and solved
            // levels together. The message lists the progress of what was offered.
            Assert.True(guard++ < 20, "the quests were not done in 20 levels: " + string.Join(", ", offered.Select(q => q.title + " " + Quest(q.type).progress)));
            // Fetched again in each pass, since going on to the next level replaces the core
            // object.
            var ui = GameUIManager.instance!;
            var core = GameCoreManager.Instance!;
            // Hint, reshuffle and extra tube are each tried on an opening board and followed by a
            // restart, because the pours further down use fixed tube numbers that hold only for
            // the untouched PingPong layout.
            if (Offered(DailyQuestTypes.HintUsed) && Open(DailyQuestTypes.HintUsed))
            {
                PowerUp(host, ui.btnHint, DailyQuestTypes.HintUsed);
                Restart(host, run);
                continue;
            }
            if (Offered(DailyQuestTypes.Reshuffle) && Open(DailyQuestTypes.Reshuffle))
            {
                Assert.True(host.Tap(ui.btnShuffle));
                host.Step();
                // Read after the button tap and before the tube tap, so the step measured belongs
                // to choosing a tube. This is why PowerUp, which expects a single tap to count, is
                // not used here.
                int before = Quest(DailyQuestTypes.Reshuffle).progress;
                TapTube(host, core, 0);
                host.StepSeconds(1);
                Assert.True(Quest(DailyQuestTypes.Reshuffle).progress == before + 1 || !Open(DailyQuestTypes.Reshuffle));
                Restart(host, run);
                continue;
            }
            if (Offered(DailyQuestTypes.ExtraTube) && Open(DailyQuestTypes.ExtraTube))
            {
                PowerUp(host, ui.btnAddTube, DailyQuestTypes.ExtraTube);
                Restart(host, run);
                continue;
            }
            // the 2 on top of tube 0 goes into tube 3; an undo takes it back while undo is asked for
            Pour(host, core, 0, 3);
            // After an undo the 2 is on tube 0 again, so the pour is repeated. However many rounds
            // run, the loop leaves the 2 in tube 3.
            while (Offered(DailyQuestTypes.UndoUsed) && Open(DailyQuestTypes.UndoUsed))
            {
                PowerUp(host, ui.btnUndo, DailyQuestTypes.UndoUsed);
                Pour(host, core, 0, 3);
            }
            // Where the loose 2 is now. Since 7 - 3 = 4 and 7 - 4 = 3, subtracting from 7 swaps
            // between the two empty tubes, and the variable must follow each pour.
            int at = 3;
            while (Offered(DailyQuestTypes.Pours) && Open(DailyQuestTypes.Pours))
            {
                int before = Quest(DailyQuestTypes.Pours).progress;
                Pour(host, core, at, 7 - at);
                at = 7 - at;
                Assert.True(Quest(DailyQuestTypes.Pours).progress == before + 1 || !Open(DailyQuestTypes.Pours));
            }
            // Taken before the last two pours, because solving the board is what moves the levels
            // quest.
            int levels = Quest(DailyQuestTypes.Levels).progress;
            // From either empty tube the 2 completes tube 1 as [2,2,2,2]; the next pour moves the
            // 1 from tube 2 to make tube 0 [1,1,1,1], which solves the board.
            Pour(host, core, at, 1);
            Pour(host, core, 2, 0);
            Assert.True(run.StepUntil(() => ScreensManager.instance!.isOnTop(ScreenType.LevelCompletionScreen), 5));
            Assert.True(Quest(DailyQuestTypes.Levels).progress == levels + 1 || !Open(DailyQuestTypes.Levels));
            var next = ScreensManager.instance!.getScreen(ScreenType.LevelCompletionScreen)!.GetComponent<LevelCompletionScreen>()!.btnNext;
            Assert.True(run.StepUntil(() => next.Interactable && next.ActiveInHierarchy, 5));
            Assert.True(host.Tap(next));
            // The solved board also has five tubes, so the count alone would pass at once; a core
            // other than the old one shows that the next level has loaded.
            Assert.True(run.StepUntil(() => GameCoreManager.Instance is { } c && c != core && c.currentTubeList.Count == 5, 5));
        }

        // home, the quest screen: every offered quest is claimable, claims pay once, all quests complete last
        host.Press(Key.Escape);
        host.Step(2);
        // Escape may bring up the pause screen first, and then its home button is needed to leave
        // the level.
        if (ScreensManager.instance!.isOnTop(ScreenType.PauseScreen)) Assert.True(host.Tap(host.Get("btnHome")));
        Assert.True(run.StepUntil(() => SceneManager.CurrentSceneName == "Home" && ScreensManager.instance != null, 5));
        host.Step(2);
        Assert.True(host.Tap(host.Get("dailyQuest")));
        host.StepSeconds(1);
        var screen = ScreensManager.instance!.getScreen(ScreenType.DailyQuestScreen)!.GetComponent<DailyQuestScreen>()!;
        var all = screen.rows.Find(r => r.quest?.type == DailyQuestTypes.All)!;
        // Inactive rows are skipped before their quest is read, and the list is fixed up front
        // because claiming changes the rows. The all-quests row waits until the rest are claimed.
        foreach (var row in screen.rows.Where(r => r.root.ActiveSelf && r.quest!.type != DailyQuestTypes.All).ToList())
        {
            var q = row.quest!;
            Assert.Equal(q.target + "/" + q.target, row.progress.Text);
            Assert.True(row.claim.ActiveSelf && row.claim.Interactable, q.title + " cannot be claimed");
            int before = StoredStars;
            Assert.True(host.Tap(row.claim));
            host.StepSeconds(0.6);
            Assert.Equal(before + q.reward, StoredStars);
            Assert.True(ScreensManager.instance.isOnTop(ScreenType.InfoDialog));
            host.Press(Key.Escape);
            host.StepSeconds(0.6);
            Assert.False(host.Tap(row.claim)); // the claimed row shows its mark instead
            // The refusal is checked in the manager as well as on the button, so paying once does
            // not depend on the row hiding its claim button.
            Assert.False(DailyQuestManager.instance.claim(q, Clock.Now));
            Assert.Equal(before + q.reward, StoredStars);
            Assert.True(row.collected.ActiveSelf);
        }
        // The offered list includes the all-quests entry itself, hence minus one: with five
        // offered, the row reads 4/4.
        Assert.Equal((offered.Count - 1) + "/" + (offered.Count - 1), all.progress.Text);
        Assert.True(all.claim.Interactable, DailyQuestManager.AllTitle + " is not claimable");
        int beforeAll = StoredStars;
        Assert.True(host.Tap(all.claim));
        host.StepSeconds(0.6);
        Assert.Equal(beforeAll + 150, StoredStars);
        host.Press(Key.Escape);
        host.StepSeconds(0.6);
        Assert.True(DailyQuestManager.instance.getToadayQuest().All(q => q.status is DailyQuestStatus.Collected or DailyQuestStatus.Disable));
        // the quest screen closes with Escape, back to the home screen
        host.Press(Key.Escape);
        host.StepSeconds(1);
        Assert.Null(ScreensManager.instance.topScreen);
    }

    /// <summary>
    /// Describes the board for PowerUp's failure message, with tubes as colour ids such as
    /// [1,1,1,2]. The text is built even when the assert holds, so a core and a profile must exist
    /// by then.
    /// </summary>
    private static string State(GameCoreManager core)
        => string.Join(" ", core.currentTubeList.Select(t => "[" + string.Join(",", t.currentLiquidsList.Select(l => l.colorId)) + "]"))
           + " top " + ScreensManager.instance?.topScreen?.Name + " inputs " + core.inputsEnabled + " stars " + Globals.userProfile!.stars;

    /// <summary>
    /// The index is a position in currentTubeList, and that tube must have a view.
    /// </summary>
    private static void TapTube(HeadlessHost host, GameCoreManager core, int i)
    {
        var p = core.viewOf(core.currentTubeList[i])!.tapPoint; // where the tube rests, also while it pours out
        host.TapAt(p.X, p.Y);
    }

    /// <summary>
    /// Expects no tube to be selected beforehand: the first tap picks the source, the second the
    /// target. It does not check that liquid moved; callers see that from quest progress or the
    /// solved board.
    /// </summary>
    private static void Pour(HeadlessHost host, GameCoreManager core, int from, int to)
    {
        TapTube(host, core, from);
        TapTube(host, core, to);
        host.StepSeconds(2.5); // the whole pour: lift, tilt, pour, back
    }

    /// <summary>
    /// For power-ups that count after one tap on their button. The count is read first, and the
    /// quest must gain one step or leave InProgress.
    /// </summary>
    private static void PowerUp(HeadlessHost host, Tintara.Platform.UI.ButtonNode button, int type)
    {
        int before = Quest(type).progress;
        Assert.True(host.Tap(button));
        host.StepSeconds(2.5);
        Assert.True(Quest(type).progress == before + 1 || !Open(type), "the power-up did not count: " + Quest(type).progress + " " + State(GameCoreManager.Instance!));
    }

    /// <summary>
    /// Waits for five tubes, so an added tube must be gone, and for inputs to be enabled, since
    /// taps made earlier would not play the level.
    /// </summary>
    private static void Restart(HeadlessHost host, AdsRun run)
    {
        host.Press(Key.R);
        Assert.True(run.StepUntil(() => GameCoreManager.Instance is { } c && c.currentTubeList.Count == 5 && c.inputsEnabled, 5));
        host.StepSeconds(0.5);
    }
}
