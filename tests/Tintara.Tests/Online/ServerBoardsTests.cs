/*
 * Checks ranking from end to end: rivals are uploaded to a real server, the game plays and uploads
 * three levels, and the leaderboard screen shows the result. The constructor does all of this
 * before each test case and returns only when no request is in flight, so the boards already
 * include the player. The tests then compare the rows and the own rank with what the uploaded
 * levels imply.
 */
using Tintara.Data;
using Tintara.Online.Leaderboards;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Online;

/// <summary>The boards of the reference server, through the game's leaderboard screen, on 127.0.0.1.</summary>
public sealed class ServerBoardsTests : IDisposable
{
    private readonly RealServer _server = new();
    private readonly OnlineRun _run;

    public ServerBoardsTests()
    {
        // Ann and Bo tie on nine levels, and Bo is the only one outside Germany. Dee's 50 levels
        // would top the boards if hiding failed.
        _server.UploadPlayer("rival-a", "Ann", 9, "Germany");
        _server.UploadPlayer("rival-b", "Bo", 9, "France");
        _server.UploadPlayer("rival-c", "Cy", 1, "Germany");
        _server.UploadPlayer("hidden-d", "Dee", 50, "Germany", hideMe: 100);
        _run = new OnlineRun(_server.BaseUrl);
        _run.Change(p => { p.firstName = "Guest 1700005678"; p.country = "Germany"; });
        for (int level = 1; level <= 3; level++)
        {
            Assert.True(AppManager.instance.completeLevel(level, 20));
            // Completing a level changes only the game's own progress; the server ranks replayed
            // solutions, so the steps are queued as well before the upload below.
            Tintara.Online.LevelSolutionUploads.Enqueue(new Tintara.Online.LevelSolution(level, TestSolutions.Steps(level)));
        }
        AppManager.instance.updateUserProfile(Globals.userProfile!, true);
        _run.Until(() => _run.Host.Engine.Http.InFlight == 0, what: "the upload");
    }

    public void Dispose()
    {
        _run.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// With scores 9, 9, 3 and 1 the player comes third. The country board drops Bo, who is in
    /// France, and the player moves up to second.
    /// </summary>
    [Theory]
    [InlineData(LeaderBoardTypes.GLOBAL, new[] { "Ann", "Bo", "YOU", "Cy" }, 3)]
    [InlineData(LeaderBoardTypes.WEEKLY, new[] { "Ann", "Bo", "YOU", "Cy" }, 3)]
    [InlineData(LeaderBoardTypes.MONTHLY, new[] { "Ann", "Bo", "YOU", "Cy" }, 3)]
    [InlineData(LeaderBoardTypes.COUNTRY, new[] { "Ann", "YOU", "Cy" }, 2)]
    public void After_three_levels_a_fresh_player_is_on_every_board_with_rank_ties_and_hidden_players_left_out(int type, string[] names, int ownRank)
    {
        var lb = _run.OpenLeaderboard();
        _run.Host.Press(Tintara.Platform.Input.Key.Escape); // the nickname prompt of a guest
        _run.Host.StepSeconds(0.5);
        if (type != LeaderBoardTypes.GLOBAL)
        {
            // `tabTypes` runs parallel to `tabs`, so the index of the type is also the index of
            // its button. The global board needs no tap because the screen opens on it.
            _run.Host.Tap(lb.ui.tabs[Array.IndexOf(lb.ui.tabTypes, type)]);
            _run.Until(() => lb.m_leaderboardType == type && !_run.Screens.isOnStack(ScreenType.Loader), what: "the board");
            _run.Host.StepSeconds(1);
        }
        var rows = OnlineRun.Rows(lb);
        Assert.Equal(names, rows.Select(r => r.Name));
        Assert.Equal("3", rows.First(r => r.Name == "YOU").Score);
        // Only the boards with four names include Bo; on the country board Ann's nine stands
        // alone.
        if (names.Length > 3) Assert.Equal(("9", "9"), (rows[0].Score, rows[1].Score)); // the two nines tie
        Assert.Equal("Rank:\n" + ownRank, lb.ui.ownRank.Text);
        Assert.DoesNotContain(rows, r => r.Name == "Dee");
    }

    [Fact]
    public void A_hidden_player_leaves_every_board()
    {
        // Changing the status starts an upload, which must be finished before the board is asked
        // for, or the server could still list the player.
        AppManager.instance.updateHideMeStatus(Status.YES);
        _run.Until(() => _run.Host.Engine.Http.InFlight == 0, what: "the upload");
        var lb = _run.OpenLeaderboard();
        _run.Host.Press(Tintara.Platform.Input.Key.Escape);
        _run.Host.StepSeconds(0.5);
        Assert.DoesNotContain(OnlineRun.Rows(lb), r => r.Name == "YOU");
        Assert.False(lb.showOfflinePlayerRank);
    }
}
