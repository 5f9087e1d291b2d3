using Tintara.Data;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board;
using Tintara.Shell.Sound;

namespace Tintara.Puzzle.Screens;

/// <summary>Puts the board on the game screen and wires the two together: the level handed in, the
/// board's sounds through the sound service, the power-up buttons, and the board's reports (ready,
/// solved, header refresh, shop, panels) to the game screen.</summary>
public static class BoardLink
{
    public static GameCoreManager attach(Node boardNode, GameUIManager ui, GameLevel? level)
    {
        var core = boardNode.AddComponent<GameCoreManager>();
        core.levelToPlay = level;
        // the lowest row stays above the power-up buttons
        core.fitBelow = GameScreenView.BoardY + GameCoreManager.BoardOffset.Y - GameScreenView.BoardFloorY;
        core.sounds = new BoardSounds();
        foreach (var o in ui.screenUiObjects)
            if (o != boardNode && !core.screenUiObjects.Contains(o)) core.screenUiObjects.Add(o);
        ui.bindBoard(core);
        return core;
    }

    /// <summary>The board's sounds played by the game's sound service.</summary>
    private sealed class BoardSounds : IBoardSounds
    {
        public void playTubeSelectSfx() => SoundController.instance?.playTubeSelectSfx();
        public void playWrongTubeSfx() => SoundController.instance?.playWrongTubeSfx();
        public void playPourSfx(int count) => SoundController.instance?.playPourSfx(count);
        public void playTubeFillConfettiSfx() => SoundController.instance?.playTubeFillConfettiSfx();
        public void playClickEffects() => SoundController.instance?.playClickEffects();
    }
}
