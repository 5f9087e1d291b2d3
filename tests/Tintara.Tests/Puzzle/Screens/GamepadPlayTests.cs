using Tintara.Platform.Input;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>A level with the gamepad alone, as the desktop host hands a pad's buttons to the game: the D-pad moves the
/// ring over the tubes, A taps, X undoes, Y plays a hint, Start pauses, and while pause is open the D-pad moves over its
/// buttons, not the board; B closes it.</summary>
public sealed class GamepadPlayTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_level_is_played_undone_paused_and_solved_with_the_pad(int w, int h)
    {
        using var f = new PlayFixture(completed: 5, levels: new() { [6] = "[[1,1,1],[2,2,2,2],[1],[]]" }, window: (w, h));
        f.Seconds(1);
        var pad = f.host;
        pad.PressPad(PadButton.Right); // the first press shows the ring on tube 1
        pad.PressPad(PadButton.Right);
        pad.PressPad(PadButton.Right);
        Assert.Equal(2, f.core.focusedTube);
        pad.PressPad(PadButton.A);
        pad.PressPad(PadButton.Right);
        pad.PressPad(PadButton.A); // the single 1 into the empty tube
        f.Seconds(2);
        Assert.Equal(1, f.core.currentTubeList[3].count);
        Assert.Single(f.core.undoMoves);

        pad.PressPad(PadButton.X);
        f.Seconds(2);
        Assert.Equal(0, f.core.currentTubeList[3].count);
        Assert.Equal(1, f.core.currentTubeList[2].count);

        pad.PressPad(PadButton.Start);
        f.Seconds(1.5);
        Assert.True(f.IsOnTop(ScreenType.PauseScreen));
        int focused = f.core.focusedTube;
        pad.PressPad(PadButton.Down);
        pad.PressPad(PadButton.Left);
        Assert.Equal(focused, f.core.focusedTube); // the board behind hears nothing
        pad.PressPad(PadButton.B);
        f.Seconds(1.5);
        Assert.False(f.screens.isOnStack(ScreenType.PauseScreen), "stack: " + string.Join(",", f.screens.screenStack.Select(s => s.Name)));
        Assert.Equal(0, f.screens.stackCount);

        pad.PressPad(PadButton.Y); // the hint finishes the level
        f.Seconds(6);
        Assert.True(f.screens.isOnStack(ScreenType.LevelCompletionScreen), "top: " + f.screens.topScreen?.Name + " tubes " + string.Join(",", f.core.currentTubeList.Select(t => t.count)) + " undo " + f.core.undoMoves.Count);
    }
}
