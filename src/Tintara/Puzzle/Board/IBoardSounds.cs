namespace Tintara.Puzzle.Board;

/// <summary>
/// The sounds the board plays. The game's sound service implements it; until one is handed to the board
/// (<see cref="GameCoreManager.sounds"/>) the board stays silent and only counts what it would have played.
/// </summary>
public interface IBoardSounds
{
    void playTubeSelectSfx();
    void playWrongTubeSfx();
    void playPourSfx(int count);
    void playTubeFillConfettiSfx();
    void playClickEffects();
}

/// <summary>No sound device: keeps the number of times each sound was asked for (read by tests and diagnostics).</summary>
public sealed class SilentBoardSounds : IBoardSounds
{
    public int select, wrong, pour, tubeFill, click;
    public int lastPourCount;

    public void playTubeSelectSfx() => select++;
    public void playWrongTubeSfx() => wrong++;
    public void playPourSfx(int count) { pour++; lastPourCount = count; }
    public void playTubeFillConfettiSfx() => tubeFill++;
    public void playClickEffects() => click++;
}
