using System.Globalization;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// Which level is played and what a solved level stores. The profile keeps the highest completed level as
/// decimal text left-padded with "0" to 128 characters; the next level is that number plus one. Past the
/// last stored level the numbering goes on and the stored levels come round again: level n plays stored
/// level ((n - 1) mod count) + 1 while the header shows n.
/// </summary>
public static class LevelFlow
{
    /// <summary>Width of the stored score text.</summary>
    public const int ScoreWidth = 128;

    /// <summary>The highest level number kept: the level after it still fits in 32 bits.</summary>
    public const int MaxLevel = 999_999_999;

    /// <summary>The stored text for a completed level: its number (within 0 and <see cref="MaxLevel"/>)
    /// padded with "0" to 128 characters.</summary>
    public static string maxScoreText(int levelNo)
        => Math.Clamp(levelNo, 0, MaxLevel).ToString(CultureInfo.InvariantCulture).PadLeft(ScoreWidth, '0');

    /// <summary>
    /// The completed level read from the stored text, the game's one reading of it: leading zeros and
    /// surrounding spaces ignored; empty or non-numeric texts read as 0 (a fresh start) rather than stopping
    /// the game; a number past <see cref="MaxLevel"/> reads as <see cref="MaxLevel"/>.
    /// </summary>
    public static int levelFromMaxScore(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        var digits = text.AsSpan().Trim();
        foreach (char c in digits)
        {
            if (c is < '0' or > '9') return 0;
        }
        digits = digits.TrimStart('0');
        if (digits.Length == 0) return 0;
        if (digits.Length > 9) return MaxLevel;
        return Math.Min(int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture), MaxLevel);
    }

    /// <summary>The level to play next: the completed level plus one.</summary>
    public static int nextLevel(string? maxScore) => levelFromMaxScore(maxScore) + 1;

    /// <summary>The stored level that level <paramref name="levelNo"/> plays, for <paramref name="storedCount"/> stored levels.</summary>
    public static int storedLevelFor(int levelNo, int storedCount)
    {
        if (storedCount <= 0 || levelNo <= storedCount) return Math.Max(1, levelNo);
        return (levelNo - 1) % storedCount + 1;
    }
}
