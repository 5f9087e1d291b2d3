/*
 * Measures that a busy frame, with pours under way, an overlay open and the draw list rebuilt,
 * allocates no memory once everything is warm. Frame does one round of input, step and drawing,
 * and the same code runs for the warm-up and the measurement.
 */
using Tintara.Platform.Rendering;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class GameScreenAllocationTests
{
    /// <summary>
    /// Fourteen filled tubes and four empty ones. Tubes 0 to 3 hold a single colour each, so they
    /// can be poured into the empty ones and back without end.
    /// </summary>
    private const string Level =
        "[[1,1],[2,2],[3,3],[4,4],[5,6,7,8],[6,7,8,9],[7,8,9,10],[8,9,10,11],[9,10,11,12],[10,11,12,13]," +
        "[11,12,13,14],[12,13,14,15],[13,14,15,16],[14,15,16,17],[],[],[],[]]";

    [Theory]
    [InlineData(ScreenType.PauseScreen)]
    [InlineData(ScreenType.LevelCompletionScreen)]
    public void A_frame_of_the_full_board_with_pours_and_an_overlay_allocates_nothing(ScreenType overlay)
    {
        using var f = new PlayFixture(completed: 99, levels: new() { [100] = Level });
        Tintara.Puzzle.Screens.PlayAds.rewardedVideoAvailable = () => true; // the needle sweeps on the completion screen
        if (overlay == ScreenType.PauseScreen) f.ui.onBtnPauseClick();
        else f.screens.pushScreen(overlay, new LevelCompletionScreenData(null, 20));
        Assert.Equal(18, f.tubeCount);
        var list = new DrawList();
        bool forth = true;
        void Frame()
        {
            forth = KeepFourPoursInFlight(f, forth);
            f.host.Step();
            f.host.Game.BuildDrawList(list);
        }
        // Warm-up: lists, caches and compiled code settle here and stay out of the count.
        for (int i = 0; i < 900; i++) Frame();

        Assert.Equal(0, AllocationProbe.Bytes(() =>
        {
            for (int i = 0; i < 600; i++) Frame();
        }));
        Assert.True(f.IsOnTop(overlay));
    }

    private static bool KeepFourPoursInFlight(PlayFixture f, bool forth)
    {
        var core = f.core;
        if (core.pourAnimController.isAnyAnimRunning()) return forth;
        for (int k = 0; k < 4; k++)
        {
            // Forth pours 0 to 14, 1 to 15 and so on; back pours the same pairs the other way.
            var (from, to) = forth ? (k, 14 + k) : (14 + k, k);
            core.onTubeClick(core.currentTubeList[from]);
            core.onTubeClick(core.currentTubeList[to]);
        }
        return !forth;
    }
}
