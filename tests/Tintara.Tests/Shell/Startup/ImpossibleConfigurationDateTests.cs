/*
 * Damages one configuration row in a real game database, then launches the game twice on the same
 * folder to show that the row is skipped and logged while the home screen and a level still work.
 * The first run creates the data, and the later ones share it only through that folder.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Home;
using Xunit;

namespace Tintara.Tests.Shell.Startup;

/// <summary>The whole game started on a database whose configuration holds a row with an impossible activation time.</summary>
public sealed class ImpossibleConfigurationDateTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    [Fact]
    public void A_row_with_an_impossible_activation_time_leaves_start_up_home_and_play_working_on_every_launch()
    {
        using (var first = new GameRun(_dir))
        {
            first.Host.StepSeconds(2);
            // Written as raw SQL because a DateTime cannot hold month 99, so the typed save could
            // not produce this row.
            first.Database().dbConn.Execute("UPDATE FeaturesConfig SET actDt = '2026-99-99 10:00:00' WHERE type = ?", FeaturesTypes.INTERSTITIAL_ADS);
            first.Host.Store.Save();
        }
        // The second launch shows that the first one left the data usable.
        for (int launch = 1; launch <= 2; launch++)
        {
            using var run = new GameRun(_dir);
            Assert.True(run.PumpUntil(() => SceneManager.CurrentSceneName == HomeScene.Name, 10), "the game did not reach the home screen");
            run.Host.Step(2);
            Assert.DoesNotContain(run.Logged, l => l.StartsWith("Exception in appStartUp", StringComparison.Ordinal));
            Assert.Contains(run.Logged, l => l.Contains("Configuration row " + FeaturesTypes.INTERSTITIAL_ADS + " skipped"));
            Assert.Null(AppManager.instance.GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS));
            // Skipping is per row: another row must still load.
            Assert.NotNull(AppManager.instance.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS));

            run.Host.Tap(run.Host.Get("btnPlay"));
            Assert.True(run.PumpUntil(() => Tintara.Puzzle.Board.GameCoreManager.Instance?.currentTubeList.Count > 0, 10), "no level on the board");
            run.Host.Store.Save();
        }
    }
}
