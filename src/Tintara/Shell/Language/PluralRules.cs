namespace Tintara.Shell.Language;

/// <summary>The plural forms of the shipped languages, after the common locale data's cardinal rules for
/// whole numbers: English, German, Italian, Spanish and Turkish say "one" for 1 only; French and Brazilian
/// Portuguese for 0 and 1 as well; Polish and Russian have "few" (2-4, not 12-14) and "many" besides.</summary>
public static class PluralRules
{
    public const string One = "one", Few = "few", Many = "many", Other = "other";

    private static readonly string[] s_oneOther = { One, Other };
    private static readonly string[] s_slavic = { One, Few, Many };

    /// <summary>The forms a table of <paramref name="code"/> must give for every counted text.</summary>
    public static IReadOnlyList<string> FormsOf(string code) => code is "pl" or "ru" ? s_slavic : s_oneOther;

    /// <summary>The form <paramref name="n"/> takes in <paramref name="code"/>.</summary>
    public static string Category(string code, long n)
    {
        long a = Math.Abs(n);
        long d10 = a % 10, d100 = a % 100;
        switch (code)
        {
            case "fr":
            case "pt-BR":
                return a <= 1 ? One : Other;
            case "ru":
                if (d10 == 1 && d100 != 11) return One;
                if (d10 is >= 2 and <= 4 && d100 is < 12 or > 14) return Few;
                return Many;
            case "pl":
                if (a == 1) return One;
                if (d10 is >= 2 and <= 4 && d100 is < 12 or > 14) return Few;
                return Many;
            default:
                return a == 1 ? One : Other;
        }
    }
}
