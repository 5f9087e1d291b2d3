/*
 * Leaves a daily challenge half played and checks what comes back: after going home, after a
 * restart on the same day, after solving it and on the next day. Each Launch starts the game on
 * the same data folder, which is what carries the try from one host to the next. The parts of the
 * test build on each other: the first makes three pours, the second finishes the solution from
 * there, and the last opens the following day. Each host is closed before the next one opens the
 * folder.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Challenge;
using Tintara.Puzzle.Solving;
using Tintara.Shell.Home;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Puzzle.Challenge;

/// <summary>Leaving the daily challenge keeps the day's try: board, pours and time, over going home and a restart.</summary>
public sealed class DailyTryKeptTests : IDisposable
{
    private static readonly DateTime MondayMorning = new(2026, 12, 21, 9, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// Shared by the launches of a test and deleted after it, when the hosts have been closed.
    /// </summary>
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    private HeadlessHost Launch(DateTime at)
    {
        var host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = "Home", DataDir = _dir });
        host.AdvanceClock(at.ToLocalTime() - Clock.Now);
        host.Step(2);
        return host;
    }

    private static DailyChallengeScreen Open(HeadlessHost host)
    {
        host.Tap(Behaviour.FindObjectOfType<HomeUIManager>()!.btnDailyChallenge);
        host.Step(3);
        return Behaviour.FindObjectOfType<DailyChallengeScreen>() ?? throw new InvalidOperationException("no challenge screen");
    }

    private static void Tap(HeadlessHost host, GameCoreManager core, int tube)
    {
        var p = core.viewOf(core.currentTubeList[tube])!.tapPoint;
        host.TapAt(p.X, p.Y);
    }

    /// <summary>
    /// Writes units with commas and tubes with slashes, the same form that the fresh level is put
    /// into below, so the two strings can be compared.
    /// </summary>
    private static string Board(DailyChallengeScreen s) => string.Join("/", s.core.currentTubeList.Select(t => string.Join(",", BoardFixture.Colours(t))));

    [Fact]
    public void Going_home_or_quitting_keeps_the_try_and_a_solved_board_starts_the_next_try_fresh()
    {
        string expected;
        int seconds;
        using (var host = Launch(MondayMorning))
        {
            var s = Open(host);
            foreach (var pour in s.level.Solution.Take(2))
            {
                Tap(host, s.core, pour.From);
                Tap(host, s.core, pour.To);
                host.StepSeconds(4);
            }
            var third = s.level.Solution[2];
            Tap(host, s.core, third.From);
            Tap(host, s.core, third.To);
            host.StepSeconds(0.3);                          // home while the third pour still runs: it counts, as it will end
            Assert.True(s.core.pourAnimController.isAnyAnimRunning());
            Assert.Equal(3, s.pours);
            // Taken just before leaving. The clock may pass one whole second in the frames around
            // the scene changes, hence the range of one below.
            seconds = (int)s.seconds;
            host.Tap(s.btnHome);
            host.Step(2);
            Assert.Equal("Home", SceneManager.CurrentSceneName);

            s = Open(host);
            Assert.True(s.resumed);
            Assert.Equal(3, s.pours);
            Assert.Equal("3", s.poursText.Text);
            Assert.InRange((int)s.seconds, seconds, seconds + 1);
            Assert.Equal(DailyChallengeScreen.ResumedText, s.footText.Text);
            expected = Board(s);
            var fresh = LevelText.Parse(s.level.LevelText);
            // Makes sure the board that came back is the played one and not the day's starting
            // layout.
            Assert.NotEqual(string.Join("/", fresh.Select(t => string.Join(",", t))), expected);
            Assert.True(s.core.btnUndoEnabled);               // the undo record came back with the board
        }

        // 11:30 UTC on the same day, in a new host, so the try can only come from the data folder.
        using (var again = Launch(MondayMorning.AddHours(2)))  // a restart later the same day
        {
            var s = Open(again);
            Assert.True(s.resumed);
            Assert.Equal(3, s.pours);
            Assert.Equal(expected, Board(s));
            // The first three pours are already on the board, so play goes on with the fourth.
            foreach (var pour in s.level.Solution.Skip(3))
            {
                Tap(again, s.core, pour.From);
                Tap(again, s.core, pour.To);
                again.StepSeconds(4);
            }
            Assert.True(s.solved);
            // Three kept pours and the remaining par - 3 add up to par, so none was lost or
            // counted twice.
            Assert.Equal(s.level.Par, s.pours);               // the kept pours and the new ones: the whole solution

            SceneManager.LoadScene(DailyScene.Name);
            again.Step(3);
            s = Behaviour.FindObjectOfType<DailyChallengeScreen>()!;
            // A solved try is over: loading the scene again on the same day starts from zero
            // pours.
            Assert.False(s.resumed);
            Assert.Equal(0, s.pours);
        }

        using (var tomorrow = Launch(MondayMorning.AddDays(1)))
        {
            var s = Open(tomorrow);
            Assert.False(s.resumed);                          // another day, another board
        }
    }
}

