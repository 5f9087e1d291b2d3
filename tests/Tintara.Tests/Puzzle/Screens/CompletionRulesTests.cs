/*
 * Checks the rules behind the completion screen as plain functions, without opening a screen: the
 * word of praise for a level, the marker a needle position counts for, and the bonus with its
 * count-up. The marker index leads to a multiplier through RewardsX, and the multiplier sets both
 * the extra diamonds and the numbers shown on the way to the total.
 */
using System.Numerics;
using Tintara.Puzzle.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class CompletionRulesTests
{
    /// <summary>
    /// Seven markers 100 apart, so ties lie at odd multiples of 50.
    /// </summary>
    private static readonly Vector2[] Markers =
    {
        new(-300, 0), new(-200, 0), new(-100, 0), new(0, 0), new(100, 0), new(200, 0), new(300, 0),
    };

    [Theory]
    [InlineData(1, "Great")]
    [InlineData(5, "Gifted")]
    [InlineData(7, "Superb")]
    [InlineData(21, "Brilliant")]
    public void Levels_below_22_get_their_own_word(int level, string word)
        => Assert.Equal(word, CompletionRules.congratulationFor(level, new Random(1)));

    [Fact]
    public void From_level_22_the_word_is_drawn_from_the_first_21_entries()
    {
        var seen = new HashSet<string>();
        var random = new Random(7);
        // The fixed seed makes the 5000 draws repeatable, and they are enough for each of the 21
        // entries to turn up. Brilliant, the word of level 21 itself, lies just outside the drawn
        // range.
        for (int i = 0; i < 5000; i++) seen.Add(CompletionRules.congratulationFor(22 + i, random));
        Assert.DoesNotContain("Brilliant", seen);
        Assert.Contains("", seen);
        Assert.Contains("Terrific", seen);
        Assert.Equal(21, seen.Count);
    }

    [Theory]
    [InlineData(0f, 3, 5)]        // on the middle marker
    [InlineData(-300f, 0, 2)]     // on the first end marker
    [InlineData(300f, 6, 2)]      // on the last end marker
    [InlineData(-151f, 1, 3)]
    [InlineData(-150f, 2, 4)]     // exactly between two markers: the later one counts
    [InlineData(50f, 4, 4)]
    [InlineData(-5000f, 0, 2)]    // far outside the bar
    public void The_nearest_marker_wins_and_ties_go_to_the_later_one(float x, int index, int multiplier)
    {
        // At x = -151 marker 1 is 49 away and marker 2 is 51 away, so 1 wins. The y of 40 differs
        // from the markers' 0 and must not change the choice.
        int found = CompletionRules.nearestMarker(new Vector2(x, 40), Markers);
        Assert.Equal(index, found);
        Assert.Equal(multiplier, CompletionRules.RewardsX[found]);
    }

    /// <summary>
    /// Each step adds a tenth of the total and stops at it. With a base of 20 and multiplier 3 the
    /// total is 60 and the step 6: step 6 shows 56, and step 7 would give 62 but shows 60.
    /// </summary>
    [Theory]
    [InlineData(5, 80, new[] { 30, 40, 50, 60, 70, 80, 90, 100, 100, 100 })]
    [InlineData(2, 20, new[] { 24, 28, 32, 36, 40, 40, 40, 40, 40, 40 })]
    [InlineData(3, 40, new[] { 26, 32, 38, 44, 50, 56, 60, 60, 60, 60 })]
    public void The_bonus_counts_up_in_ten_steps_and_ends_on_the_total(int multiplier, int extra, int[] shown)
    {
        Assert.Equal(extra, CompletionRules.extraDiamonds(20, multiplier));
        Assert.Equal(20, CompletionRules.countUpValue(20, multiplier, 0));
        for (int step = 1; step <= 10; step++)
            Assert.Equal(shown[step - 1], CompletionRules.countUpValue(20, multiplier, step));
    }
}
