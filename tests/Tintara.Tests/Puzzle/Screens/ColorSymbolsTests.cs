/*
 * Switches the symbols by key, by the pause screen and by the settings screen, and compares three
 * things after each switch: the stored setting, the live setting in Globals and what the tube
 * views show. Flip walks the chosen path and comes back to the board, so the same checks fit each
 * place. A second test restarts the level and adds a tube, to show that new views take up the
 * stored choice.
 */
using Tintara.Data;
using Tintara.Platform.Input;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Options;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>The colour-blind symbols switched from the three places a player can reach during play.</summary>
public class ColorSymbolsTests
{
    /// <summary>
    /// The default of -1 makes a setting that was not stored yet count as off.
    /// </summary>
    private static bool Stored(PlayFixture f) => f.host.Store.GetInt(DeviceSettings.ColorSymbolsKey, -1) == 1;

    private static bool Shown(PlayFixture f)
    {
        // One tube view without symbols is enough to make this false, so a half-updated board
        // fails the checks for on.
        bool all = true;
        for (int i = 0; i < f.tubeCount; i++) all &= f.core.viewOf(f.core.currentTubeList[i])!.showSymbols;
        return all;
    }

    private static void Flip(PlayFixture f, string place)
    {
        switch (place)
        {
            case "key":
                f.host.Press(Key.C);
                break;
            case "pause":
                f.ui.onBtnPauseClick();
                f.host.Step();
                // If the key did work here, it and the button below would cancel out, and the
                // checks after Flip would fail.
                f.host.Press(Key.C); // the board is covered: the key does nothing
                f.host.Tap(f.Screen<PauseScreen>(ScreenType.PauseScreen).btnSymbols);
                f.host.Step();
                f.Screen<PauseScreen>(ScreenType.PauseScreen).OnBtnBack();
                break;
            case "settings":
                f.ui.onBtnPauseClick();
                f.host.Step();
                f.host.Tap(f.host.Get("btnSettings"));
                f.host.StepSeconds(1.2);
                var settings = f.Screen<Settings>(ScreenType.Settings);
                f.host.Tap(settings.symbolsButton);
                f.host.Step();
                // Settings lies over the pause screen, so the two are closed from the top down,
                // with a second for the first to go.
                settings.OnBtnBack();
                f.host.StepSeconds(1);
                f.Screen<PauseScreen>(ScreenType.PauseScreen).OnBtnBack();
                break;
        }
        f.host.StepSeconds(1);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pause")]
    [InlineData("settings")]
    public void Each_place_switches_the_symbols_stores_the_choice_and_the_board_follows(string place)
    {
        using var f = new PlayFixture();
        Assert.False(Stored(f));
        Assert.False(Shown(f));

        Flip(f, place);
        Assert.True(Stored(f));
        Assert.True(Globals.gameSettings.colorSymbols);
        Assert.True(Shown(f));

        Flip(f, place);
        Assert.False(Stored(f));
        Assert.False(Shown(f));
    }

    [Fact]
    public void The_choice_outlives_the_game_screen_and_reaches_tubes_added_later()
    {
        using var f = new PlayFixture(completed: 4, stars: 500, levels: new() { [5] = PlayFixture.OnePour });
        f.host.Press(Key.C);
        f.host.Step();
        f.ui.onBtnPauseClick();
        f.host.Step();
        // A restart builds the board anew, so symbols seen afterwards come from the kept choice
        // and not from the old views.
        f.Screen<PauseScreen>(ScreenType.PauseScreen).onBtnRestartClick();
        f.host.StepSeconds(2);
        Assert.True(Shown(f));
        var pause = OpenPause(f);
        // Picture 1 is the one for symbols switched on; the button has to agree with a choice made
        // before this screen was built.
        Assert.Same(pause.spritesSymbols[1], pause.symbolsImage.Texture);
        pause.OnBtnBack();
        f.host.StepSeconds(1);

        f.host.Tap(f.ui.btnAddTube);
        f.host.Step();
        // The level has three tubes, so the fourth is the bought one, and Shown now covers it too.
        Assert.Equal(4, f.tubeCount);
        Assert.True(Shown(f));
    }

    private static PauseScreen OpenPause(PlayFixture f)
    {
        f.ui.onBtnPauseClick();
        f.host.Step();
        return f.Screen<PauseScreen>(ScreenType.PauseScreen);
    }
}
