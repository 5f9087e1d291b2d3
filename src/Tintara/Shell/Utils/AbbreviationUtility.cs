using System.Globalization;
using System.Numerics;

namespace Tintara.Shell;

/// <summary>
/// Level numbers and scores are whole numbers of any size stored as decimal text padded to 128
/// characters, and shown with a suffix once they grow long.
/// </summary>
public static class AbbreviationUtility
{
    public const int StoredLength = 128;

    /// <summary>Suffixes by number of divisions by 1000: K, M, B, then T, Q, Qi, ...</summary>
    public static readonly string[] abbreviations = BuildList(new[] { "T", "Q", "Qi", "Sx", "Sp", "Oc", "N", "D" });

    /// <summary>Suffixes by number of divisions by 1000: K, M, B, then a, b, c, ...</summary>
    public static readonly string[] abbreviations_B = BuildList(new[] { "a", "b", "c", "d", "e", "f", "g", "h" });

    private const string NarrowSpaceB = "<space=.07em>";
    private const string NarrowSpace = "<space=.15em>";

    private static string[] BuildList(string[] fourToEleven)
    {
        var list = new List<string> { "", "K", "M", "B" };
        list.AddRange(fourToEleven);
        list.AddRange("i j k L m n o p q r s t u v w x y z".Split(' '));
        for (char c = 'h'; c <= 'z'; c++) list.Add("a" + c);
        for (char c = 'a'; c <= 'z'; c++) list.Add("b" + c);
        for (char c = 'a'; c <= 'z'; c++) list.Add("c" + c);
        return list.ToArray();
    }

    /// <summary>The stored form: decimal digits left-padded with "0" to 128 characters.</summary>
    public static string ScoreBigIntToString(BigInteger score) =>
        score.ToString(CultureInfo.InvariantCulture).PadLeft(StoredLength, '0');

    /// <summary>Reads a stored score back (any number of leading zeros). Throws on text that is not a whole number.</summary>
    public static BigInteger ParseScore(string text) =>
        BigInteger.Parse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored score back; text that is not a whole number reads as 0.</summary>
    public static BigInteger ParseScoreOrZero(string? text) =>
        text != null && BigInteger.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : BigInteger.Zero;

    public static string AbbreviateScore(string score, int noOfDigits) => AbbreviateScore(ParseScore(score), noOfDigits);

    /// <summary>The display text: in full below 10^<paramref name="noOfDigits"/>, else divided by 1000 until
    /// it fits and followed by a narrow space and the suffix of the selected list.</summary>
    public static string AbbreviateScore(BigInteger value, int noOfDigits)
    {
        var limit = BigInteger.Pow(10, noOfDigits);
        if (value < limit) return value.ToString("N0", Language.Lang.Culture);
        int i = 0;
        while (value >= limit)
        {
            value /= 1000;
            i++;
        }
        bool listB = Globals.isNewBlockTextAbbreviation;
        var list = listB ? abbreviations_B : abbreviations;
        string digits = value.ToString("N0", Language.Lang.Culture);
        // Past the last suffix there is none to give; the number is still shown.
        if (i >= list.Length) return digits;
        return digits + (listB ? NarrowSpaceB : NarrowSpace) + list[i];
    }
}
