/*
 * Covers how scores are stored as fixed-width digit strings and shortened for display, and how
 * text is recognised as JSON. The choice between the two suffix lists hangs on a static flag in
 * Globals, so Dispose sets it back to true after each test.
 */
using System.Numerics;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Shell;

public sealed class AbbreviationUtilityTests : IDisposable
{
    public void Dispose() => Globals.isNewBlockTextAbbreviation = true;

    [Fact]
    public void Stored_form_is_padded_to_128_and_reads_back()
    {
        string zero = AbbreviationUtility.ScoreBigIntToString(0);
        Assert.Equal(new string('0', 128), zero);
        Assert.Equal(BigInteger.Zero, AbbreviationUtility.ParseScore(zero));

        string seven = AbbreviationUtility.ScoreBigIntToString(7);
        Assert.Equal(128, seven.Length);
        Assert.EndsWith("07", seven);
        // The leading zeros count neither towards the nine-digit limit nor in the shown text.
        Assert.Equal("7", AbbreviationUtility.AbbreviateScore(seven, 9));
    }

    [Theory]
    [InlineData("999999999", true, "999,999,999")]
    [InlineData("1234567890", true, "1,234,567<space=.07em>K")]
    [InlineData("1234567890", false, "1,234,567<space=.15em>K")]
    [InlineData("1000000000000", true, "1,000,000<space=.07em>M")]
    [InlineData("1000000000000000000", false, "1,000,000<space=.15em>T")]
    [InlineData("1000000000000000000", true, "1,000,000<space=.07em>a")]
    public void Abbreviates_past_nine_digits(string value, bool listB, string expected)
    {
        // Three digits are dropped per suffix until at most nine remain. 1234567890 loses 890 and
        // shows 1,234,567 with K, cut off and not rounded up. 10 to the 18th loses four groups,
        // and the fourth suffix is T in one list and a in the other.
        Globals.isNewBlockTextAbbreviation = listB;
        Assert.Equal(expected, AbbreviationUtility.AbbreviateScore(value, 9));
    }

    [Fact]
    public void Suffix_lists_have_101_entries_with_the_capital_L()
    {
        Assert.Equal(101, AbbreviationUtility.abbreviations.Length);
        Assert.Equal(101, AbbreviationUtility.abbreviations_B.Length);
        Assert.Equal("L", AbbreviationUtility.abbreviations[15]);
        Assert.Equal("ah", AbbreviationUtility.abbreviations[30]);
        Assert.Equal("ba", AbbreviationUtility.abbreviations_B[49]);
        Assert.Equal("cz", AbbreviationUtility.abbreviations_B[100]);
    }

    [Fact]
    public void Numbers_past_the_last_suffix_are_shown_without_one()
    {
        // This is 10 to the 312th, with 313 digits. Dropping 101 groups leaves ten digits, still
        // one too many, so a 102nd suffix would be needed and the lists end at 101.
        var huge = BigInteger.Pow(10, 9 + 3 * 101);
        string text = AbbreviationUtility.AbbreviateScore(huge, 9);
        Assert.DoesNotContain("<space", text);
    }

    /// <summary>
    /// Surrounding spaces are ignored and the first and last brackets must be a pair, so a brace
    /// closed by a square bracket fails.
    /// </summary>
    [Theory]
    [InlineData("  [1, 2] ", true)]
    [InlineData("{\"a\":1}", true)]
    [InlineData("{1, 2]", false)]
    [InlineData("<html>", false)]
    [InlineData("", false)]
    public void Is_json_looks_at_the_outer_brackets(string input, bool expected) =>
        Assert.Equal(expected, Utillites.IsJson(input));
}
