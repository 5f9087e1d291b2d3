using Dapper;
using Tintara.Server.Storage;
using Tintara.Shell;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The whole game starting against the server: its own start-up sends everything, nothing is refused.</summary>
public abstract class StartupTests : ServerTestBase
{
    [SkippableFact]
    public async Task A_fresh_game_starts_online_and_its_country_and_levels_reach_the_server()
    {
        var s = await StartAsync(o => o.LocalCountry = "Portugal");
        string dir = GameRun.NewFolder();
        var run = Track(new GameRun(dir, s.BaseUrl));
        try
        {
            long Count(string sql)
            {
                using var c = s.App.Database.Open();
                return c.ExecuteScalar<long>(sql);
            }
            // start-up: profile, device, configuration (with the location row)
            Assert.True(run.PumpUntil(() => Globals.userProfile != null && Count("SELECT COUNT(*) FROM profiles") == 1 && Count("SELECT COUNT(*) FROM devices") == 1, 20),
                "the start-up uploads did not arrive");
            string me = Globals.userProfile!.userId;
            Assert.True(run.PumpUntil(() => Tintara.Data.DatabaseManager.instance.GetFeaturesConfig(70) != null, 20), "no location row");
            // the lookup the scheduler makes once the location row is there
            AppManager.instance.getIPLocation();
            Assert.True(run.PumpUntil(() => Globals.userProfile!.country == "Portugal", 20), "no country from the server");
            Assert.True(run.PumpUntil(() => Count("SELECT COUNT(*) FROM profiles WHERE country = 'Portugal'") == 1, 20), "the country did not reach the server");
            // a completed level, saved and uploaded the game's way, is on the boards
            var p = Globals.userProfile!;
            p.maxScore = GameClient.Level(6);
            AppManager.instance.updateUserProfile(p, true);
            // the boards take the levels whose solutions the server replayed: the game queues them as it solves them
            for (int level = 1; level <= 6; level++) Tintara.Online.LevelSolutionUploads.Enqueue(new Tintara.Online.LevelSolution(level, Tintara.Tests.Online.TestSolutions.Steps(level)));
            Tintara.Online.LevelSolutionUploads.Flush();
            Assert.True(run.PumpUntil(() => Count("SELECT COUNT(*) FROM board_entries WHERE user_id = '" + me + "' AND level = 6") == 4, 20), "the level is not on the boards");
            var refused = s.Log.Where(l => l.Contains("Refused")).ToList();
            Assert.True(refused.Count == 0, "the server refused some of the game's requests:\n" + string.Join("\n", refused));
        }
        finally { GameRun.DeleteFolder(dir); }
    }
}

public sealed class StartupTestsOnSqlite : StartupTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class StartupTestsOnPostgres : StartupTests { protected override StoreKind Kind => StoreKind.Postgres; }
