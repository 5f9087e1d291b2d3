/*
 * Follows daily results from the game's upload queue to the server's board, and in one test on to
 * the board screen. The game uploads its profile first, which gives the player a key, and
 * DailyUploads.Flush then sends what is queued. Flush reports its end through a callback, so the
 * tests pump the game until a flag is set. A raw client reads the board independently of the game.
 */
using Tintara.Online;
using Tintara.Puzzle.Challenge;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The game's daily results reach the server's daily board, also when they were made offline.</summary>
public abstract class DailyUploadTests : ServerTestBase
{
    private static readonly string Today = TestServer.Start.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    [SkippableFact]
    public async Task A_result_made_offline_is_kept_and_uploaded_when_the_server_is_reachable()
    {
        var s = await StartAsync();
        var game = Game(s);
        Assert.Equal(100, game.Upload().Status); // the player's profile and key
        var raw = Raw(s);

        // Static state: it stays in force until it is set back to null below.
        ServerReachability.Override = () => false; // no network
        var date = DateOnly.ParseExact(Today, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        string steps = Tintara.Tests.Online.TestSolutions.DailySteps(date, 24);
        // Completing the challenge is enough to queue the result; nothing is enqueued by hand
        // here.
        DailyChallengeService.Complete(new DailyResult(Today, 24, 80, steps));
        bool done = false;
        DailyUploads.Flush(() => done = true);
        // Nothing has been pumped yet, so without a network Flush must call back before it
        // returns, and must keep the result pending.
        Assert.True(done);
        Assert.Single(DailyUploads.Pending());
        var board = await raw.CallAsync("leaderBoardMgr", "GetDailyBoard", "viewer", "{\"day\":\"" + Today + "\"}");
        Assert.Empty(board.Data.EnumerateArray());

        ServerReachability.Override = null; // the server on loopback can be reached again
        // Cleared because the first flush set it; otherwise the wait below would end at once.
        done = false;
        DailyUploads.Flush(() => done = true);
        Assert.True(game.Run.PumpUntil(() => done, 15));
        Assert.Empty(DailyUploads.Pending());
        board = await raw.CallAsync("leaderBoardMgr", "GetDailyBoard", "viewer", "{\"day\":\"" + Today + "\"}");
        var row = Assert.Single(board.Data.EnumerateArray());
        Assert.Equal(game.UserId, row.GetProperty("userId").GetString());
        Assert.Equal(24, row.GetProperty("pours").GetInt32());
        // 80 seconds were sent, but the board holds the seconds derived from the steps.
        int seconds = Tintara.Tests.Online.TestSolutions.DailySeconds(date, steps, 80);
        Assert.Equal(seconds, row.GetProperty("seconds").GetInt32());

        // the day's board screen shows the row, and the player's own row under the list
        Tintara.Platform.SceneManager.LoadScene(DailyScene.Name);
        game.Run.Host.Step(3);
        Tintara.Shell.Screens.ScreensManager.instance!.pushScreen(Tintara.Shell.Screens.ScreenType.DailyBoardScreen, new DailyBoardData(Today, null));
        var screen = Tintara.Shell.Screens.ScreensManager.instance.getScreen(Tintara.Shell.Screens.ScreenType.DailyBoardScreen)!.GetComponent<DailyBoardScreen>()!;
        // The own row is filled in some time after the push, so the screen's contents are read
        // only once it is there.
        Assert.True(game.Run.PumpUntil(() => screen.own != null, 15));
        Assert.Equal(game.UserId, Assert.Single(screen.shown).userId);
        Assert.Equal("You", screen.rows[0].Name.Text);
        Assert.Equal("24", screen.rows[0].Pours.Text);
        Assert.Equal(DailyChallengeService.FormatSeconds(seconds), screen.rows[0].Time.Text);
        Assert.True(screen.ownPanel.ActiveSelf);
        Assert.Equal("#1", screen.ownRank.Text);
        // Row objects exist beyond the results, and with one result the second must be inactive.
        Assert.False(screen.rows[1].Row.ActiveSelf);
    }

    [SkippableFact]
    public async Task A_result_the_server_refuses_leaves_the_queue_and_the_rest_go_up()
    {
        var s = await StartAsync();
        var game = Game(s);
        Assert.Equal(100, game.Upload().Status);
        var date = DateOnly.ParseExact(Today, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The steps do solve that day's board, so the closed day is the reason for refusal. Both
        // bad results are queued ahead of the good one, which gets through only if a refusal does
        // not stop the flush.
        DailyUploads.Enqueue(new DailyResult("2020-01-01", 24, 80, Tintara.Tests.Online.TestSolutions.DailySteps(new DateOnly(2020, 1, 1), 24))); // a board long closed
        DailyUploads.Enqueue(new DailyResult(Today, 30, 10, "[[0,0,1]]")); // steps that do not solve the day's board
        DailyUploads.Enqueue(new DailyResult(Today, 30, 10, Tintara.Tests.Online.TestSolutions.DailySteps(date, 30)));
        bool done = false;
        DailyUploads.Flush(() => done = true);
        Assert.True(game.Run.PumpUntil(() => done, 15));
        // Empty means the refused results were dropped as well, not kept for another try.
        Assert.Empty(DailyUploads.Pending());
        var own = await Raw(s).CallAsync("leaderBoardMgr", "GetOwnDailyBoard", game.UserId, "{\"day\":\"" + Today + "\"}");
        Assert.Equal(30, Assert.Single(own.Data.EnumerateArray()).GetProperty("pours").GetInt32());
    }
}

/// <summary>
/// Each subclass only picks the store; the tests are inherited.
/// </summary>
public sealed class DailyUploadTestsOnSqlite : DailyUploadTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class DailyUploadTestsOnPostgres : DailyUploadTests { protected override StoreKind Kind => StoreKind.Postgres; }
