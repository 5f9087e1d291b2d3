/*
 * Checks the number rules around levels without a game screen: how progress is written as text and
 * read back, which stored level is played for a number past the last one, and how the window's
 * shape changes the layout. Unreadable or huge progress has to give a usable level instead of an
 * exception.
 */
using Tintara.Puzzle.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class LevelFlowTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(5000)]
    [InlineData(123456)]
    public void The_stored_score_is_the_level_padded_to_128_characters_and_reads_back(int level)
    {
        string text = LevelFlow.maxScoreText(level);
        Assert.Equal(128, text.Length);
        Assert.EndsWith(level.ToString(), text);
        Assert.Equal(new string('0', 128 - level.ToString().Length), text[..^level.ToString().Length]);
        // Reads back the level just written, and next is one more, for numbers of one to six
        // digits.
        Assert.Equal(level + 1, LevelFlow.nextLevel(text));
    }

    /// <summary>
    /// Text that is not a whole positive number counts as nothing completed, so level 1 is next.
    /// Spaces around it and leading zeros are accepted: " 0012 " is 12, next 13.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("", 1)]
    [InlineData("garbage", 1)]
    [InlineData("12a", 1)]
    [InlineData("-5", 1)]
    [InlineData(" 0012 ", 13)]
    public void An_unreadable_score_starts_from_level_one(string? text, int next)
        => Assert.Equal(next, LevelFlow.nextLevel(text));

    /// <summary>
    /// The first text has twenty digits and fits neither int nor long, so it must be capped and not
    /// taken for unreadable, which would throw the player back to level 1.
    /// </summary>
    [Theory]
    [InlineData("99999999999999999999")]
    [InlineData("1000000000")]
    [InlineData("999999999")]
    public void A_score_past_the_highest_level_kept_reads_as_that_level(string text)
    {
        Assert.Equal(LevelFlow.MaxLevel, LevelFlow.levelFromMaxScore(text));
        Assert.Equal(LevelFlow.MaxLevel + 1, LevelFlow.nextLevel(text));
        Assert.Equal(LevelFlow.maxScoreText(LevelFlow.MaxLevel), LevelFlow.maxScoreText(int.MaxValue));
    }

    /// <summary>
    /// The result stays within 1 to 5000: 10000 gives 5000, not 0, and 10001 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4999, 4999)]
    [InlineData(5000, 5000)]
    [InlineData(5001, 1)]
    [InlineData(5002, 2)]
    [InlineData(10000, 5000)]
    [InlineData(10001, 1)]
    public void Past_the_last_stored_level_the_stored_levels_come_round_again(int level, int stored)
        => Assert.Equal(stored, LevelFlow.storedLevelFor(level, 5000));

    /// <summary>
    /// The scale is 16:9 divided by the window's ratio, at most 1: 1.778 / 2 = 0.889 and 1.778 /
    /// 2.222 = 0.8. At a ratio of 2 dialogs shrink although the layout is not yet the tall one.
    /// </summary>
    [Theory]
    [InlineData(1920f / 1080f, false, 1f)]
    [InlineData(2160f / 1080f, false, 0.8888889f)]
    [InlineData(2400f / 1080f, true, 0.8f)]
    [InlineData(1.5f, false, 1f)]
    public void Tall_windows_move_the_layout_and_shrink_dialogs(float ratio, bool tall, float scale)
    {
        Assert.Equal(tall, TallScreen.usesTallLayout(ratio));
        Assert.Equal(scale, TallScreen.dialogScale(ratio), 4);
    }
}
