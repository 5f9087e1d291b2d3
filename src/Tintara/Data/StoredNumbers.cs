using Tintara.Puzzle.Screens;

namespace Tintara.Data;

/// <summary>
/// The one reading of each number the game keeps for the player, so that every screen shows the same
/// figure: the highest completed level (zero-padded decimal text in the profile) and the diamond balance.
/// Values that make no sense are clamped, never thrown at the player.
/// </summary>
public static class StoredNumbers
{
    /// <summary>The highest level number the game keeps.</summary>
    public const int MaxLevel = LevelFlow.MaxLevel;

    /// <summary>The largest diamond balance.</summary>
    public const int MaxDiamonds = 999_999_999;

    /// <summary>The completed level read from the stored text (<see cref="LevelFlow.levelFromMaxScore"/>).</summary>
    public static int Level(string? text) => LevelFlow.levelFromMaxScore(text);

    /// <summary>The stored text of a completed level (<see cref="LevelFlow.maxScoreText"/>).</summary>
    public static string LevelText(int level) => LevelFlow.maxScoreText(level);

    /// <summary>The stored text after completing <paramref name="level"/>: the highest level only rises.</summary>
    public static string RaisedLevelText(string? stored, int level) => LevelText(Math.Max(Level(stored), level));

    /// <summary>A diamond balance as kept: below 0 reads 0, past <see cref="MaxDiamonds"/> reads the maximum.</summary>
    public static int Diamonds(long stored) => (int)Math.Clamp(stored, 0, MaxDiamonds);

    /// <summary>The balance after adding <paramref name="qty"/> (negative to take), without overflow.</summary>
    public static int AddDiamonds(int balance, long qty) => Diamonds((long)Diamonds(balance) + qty);
}
