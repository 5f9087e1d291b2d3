/*
 * Plays the daily challenge through the whole game in a headless host, from the home screen's
 * button to the completion card and the day's board. Start sets the clock and a known profile,
 * OpenFromHome taps into the challenge, and PlaySolution taps out the level's own solution, so
 * that par, pours and reward can be worked out beforehand. The tests then compare the screen with
 * the stored profile and the daily results. After a scene is loaded, screens and cards are looked
 * up again, since the former ones belong to the scene that was left.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Challenge;
using Tintara.Puzzle.Screens;
using Tintara.Puzzle.Solving;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Challenge;

public sealed class DailyChallengeScreenTests
{
    /// <summary>
    /// A Monday, which gets the smallest board of the week. It is in UTC because the challenge
    /// changes with the UTC day.
    /// </summary>
    private static readonly DateTime MondayMorning = new(2026, 12, 21, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>The whole game in the headless host on its own data folder, its clock set to <paramref name="at"/>, on the home screen.</summary>
    private static HeadlessHost Start(DateTime at, int completed = 7)
    {
        var host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = "Home" });
        // The clock is moved by a difference, so the target is first turned into local time to
        // match Clock.Now.
        host.AdvanceClock(at.ToLocalTime() - Clock.Now);
        AppManager.instance.setupUserProfile();
        var p = Globals.userProfile!;
        p.maxScore = LevelFlow.maxScoreText(completed);
        // The tests count rewards from these 100 stars: a balance of 140 means that 40 were paid.
        p.stars = 100;
        DatabaseManager.instance.SaveUserProfile(p);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Needs the home scene to be showing. The three frames let the challenge scene load before its
    /// screen is looked up.
    /// </summary>
    private static DailyChallengeScreen OpenFromHome(HeadlessHost host)
    {
        var home = Behaviour.FindObjectOfType<HomeUIManager>()!;
        host.Tap(home.btnDailyChallenge);
        host.Step(3);
        return Behaviour.FindObjectOfType<DailyChallengeScreen>() ?? throw new InvalidOperationException("no challenge screen");
    }

    private static void Tap(HeadlessHost host, GameCoreManager core, int tube)
    {
        var p = core.viewOf(core.currentTubeList[tube])!.tapPoint; // where the tube rests, also while it pours out
        host.TapAt(p.X, p.Y);
    }

    /// <summary>Plays the solver's shortest solution with taps.</summary>
    private static void PlaySolution(HeadlessHost host, DailyChallengeScreen s)
    {
        // Expects the board in its starting layout, since the solution names tubes by index from
        // there. The pour count may already be above zero: each pour is checked against the count
        // just before it.
        int k = 0;
        foreach (var pour in s.level.Solution)
        {
            int before = s.pours;
            Tap(host, s.core, pour.From);
            Tap(host, s.core, pour.To);
            // Long enough for the pour to end, so the next tap does not meet a tube still in use.
            host.StepSeconds(3);
            // Stops at the first pour that was not made and reports the board, the selection and
            // the input state, which a later failed assert would not show.
            if (s.pours != before + 1) throw new InvalidOperationException("pour " + k + " " + pour + " not made; board " + LevelText.Format(s.core.leveldef) + " sel " + s.core.firstSelectedTube?.tubeId + " inputs " + s.core.inputsEnabled);
            k++;
        }
        // Leaves time for the completion card to open after the last pour.
        host.StepSeconds(2);
    }

    /// <summary>
    /// Read from the database, so it shows what was saved and not just what a screen displays.
    /// </summary>
    private static int StoredStars => DatabaseManager.instance.GetUserProfile()!.stars;

    [Fact]
    public void The_challenge_of_a_date_is_the_same_board_on_two_data_folders_and_its_par_is_the_solvers()
    {
        var seen = new List<(string Dir, string Board, string Par)>();
        for (int run = 0; run < 2; run++)
        {
            // 09:30 and 14:30 UTC. Each host is disposed at the end of its pass, so the two games
            // never run together.
            using var host = Start(MondayMorning.AddHours(run * 5)); // the same UTC date, another hour
            var s = OpenFromHome(host);
            Assert.Null(s.core.loadError);
            seen.Add((host.DataDir, LevelText.Format(s.core.leveldef), s.parText.Text));
        }
        Assert.NotEqual(seen[0].Dir, seen[1].Dir);
        Assert.Equal(seen[0].Board, seen[1].Board);
        Assert.Equal(seen[0].Par, seen[1].Par);
        // Solves the board afresh from its text, so par is checked against the solver and not
        // against a value stored with the level.
        var shortest = new LevelSolver().SolveShortest(LevelText.Parse(seen[0].Board), 2_000_000);
        Assert.Equal(SolveStatus.Solved, shortest.Status);
        Assert.Equal(shortest.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), seen[0].Par);
    }

    [Fact]
    public void Solving_pays_the_reward_once_a_day_counts_pours_through_undo_and_leaves_the_levels_alone()
    {
        using var host = Start(MondayMorning);
        string maxScore = DatabaseManager.instance.GetUserProfile()!.maxScore;
        var s = OpenFromHome(host);

        // a pour and its undo: two pours' worth of count is not taken back, the board is
        Tap(host, s.core, s.level.Solution[0].From);
        Tap(host, s.core, s.level.Solution[0].To);
        host.StepSeconds(3);
        host.Tap(s.btnUndo);
        host.StepSeconds(3);
        // The undo puts the board back but leaves the count at 1, so the full solution ends at par
        // + 1.
        Assert.Equal(1, s.pours);
        Assert.Equal("1", s.poursText.Text);
        Assert.Equal(100, StoredStars); // the undo is free
        PlaySolution(host, s);

        Assert.Equal(s.level.Par, s.core.parAttempt.par); // the board counts towards the day's par
        Assert.True(s.solved, "pours " + s.pours + ", solved board " + s.core.levelCompleted);
        Assert.Equal(s.level.Par + 1, s.pours);
        Assert.Equal(100 + DailyChallengeService.DefaultReward, StoredStars);
        Assert.Equal(maxScore, DatabaseManager.instance.GetUserProfile()!.maxScore);
        var card = ScreensManager.instance!.getScreen(ScreenType.DailyCompletionScreen)!.GetComponent<DailyCompletionScreen>()!;
        Assert.True(ScreensManager.instance.isOnTop(ScreenType.DailyCompletionScreen));
        Assert.Equal("+" + DailyChallengeService.DefaultReward, card.rewardText.Text);
        Assert.Equal("1 pour over par", card.verdictText.Text);
        Assert.Equal((s.level.Par + 1) + " / " + s.level.Par, card.poursText.Text);

        // the same day again: a better result is kept, no second reward
        SceneManager.LoadScene(DailyScene.Name);
        host.Step(3);
        s = Behaviour.FindObjectOfType<DailyChallengeScreen>()!;
        PlaySolution(host, s);
        Assert.Equal(s.level.Par, s.pours);
        // The second solve pays nothing: the balance is still 100 plus one reward.
        Assert.Equal(100 + DailyChallengeService.DefaultReward, StoredStars);
        card = ScreensManager.instance!.getScreen(ScreenType.DailyCompletionScreen)!.GetComponent<DailyCompletionScreen>()!;
        Assert.Equal("Collected today", card.rewardText.Text);
        Assert.Equal("Solved at par!", card.verdictText.Text);
        // The first try took par + 1 pours, so the kept best has been replaced by the better one.
        Assert.Equal(s.level.Par, DailyChallengeService.Best(s.level.Day)!.pours);

        // the next UTC day has a board of its own and pays again
        host.AdvanceClock(TimeSpan.FromDays(1));
        SceneManager.LoadScene(DailyScene.Name);
        host.Step(3);
        var tomorrow = Behaviour.FindObjectOfType<DailyChallengeScreen>()!;
        Assert.Equal("2026-12-22", tomorrow.level.Day);
        PlaySolution(host, tomorrow);
        Assert.Equal(100 + 2 * DailyChallengeService.DefaultReward, StoredStars);
        Assert.Equal(maxScore, DatabaseManager.instance.GetUserProfile()!.maxScore);
        // both results wait for the server (there is none in this run)
        Assert.Equal(new[] { "2026-12-21", "2026-12-21", "2026-12-22" }, DailyUploads.Pending().Select(r => r.day));
        // the card's board button opens the day's board, which says the result waits
        card = ScreensManager.instance!.getScreen(ScreenType.DailyCompletionScreen)!.GetComponent<DailyCompletionScreen>()!;
        host.Tap(card.btnBoard);
        host.Step(3);
        Assert.True(ScreensManager.instance.isOnTop(ScreenType.DailyBoardScreen));
        var board = ScreensManager.instance.getScreen(ScreenType.DailyBoardScreen)!.GetComponent<DailyBoardScreen>()!;
        Assert.Equal(DailyBoardScreen.Connectivity + "\n\n" + DailyBoardScreen.Waiting, board.statusText.Text);
        // The result has not reached a server, so there is no own place to show.
        Assert.False(board.ownPanel.ActiveSelf);
        Assert.StartsWith("Tuesday 22 December 2026  ·  par " + tomorrow.level.Par, board.dayText.Text);
    }

    [Fact]
    public void Escape_goes_home_and_the_home_screen_opens_the_challenge_again()
    {
        using var host = Start(MondayMorning);
        var s = OpenFromHome(host);
        Assert.Equal("SIZE 1 OF 7", s.dayBadge.Text); // Monday's board, the smallest of the week
        host.Press(Tintara.Platform.Input.Key.Escape);
        host.Step(3);
        Assert.Equal("Home", SceneManager.CurrentSceneName);
        // The screen that was left is still referenced, so its level text can be compared with
        // that of the new one.
        Assert.Equal(s.level.LevelText, OpenFromHome(host).level.LevelText);
    }

    [Fact]
    public void A_configured_reward_replaces_the_default()
    {
        using var host = Start(MondayMorning);
        // Removes the rows of this type first, so that the inserted one is the only reward
        // definition.
        DatabaseManager.instance.dbConn.Execute("DELETE FROM FeaturesConfig WHERE type = ?", FeaturesTypes.RewardDef);
        DatabaseManager.instance.dbConn.Insert(new FeaturesConfig
        {
            type = FeaturesTypes.RewardDef, status = 100,
            tag1 = "[{\"type\":" + DailyChallengeService.RewardType + ",\"hints\":40,\"msg\":\"\"}]",
        });
        // Has to follow the insert, so that the cached configuration takes in the new row.
        DatabaseManager.instance.ReloadFeaturesConfigCache();
        Assert.Equal(40, DailyChallengeService.RewardAmount());
        var s = OpenFromHome(host);
        Assert.Contains("+40 diamonds", s.footText.Text);
        PlaySolution(host, s);
        Assert.Equal(140, StoredStars);
    }
}
