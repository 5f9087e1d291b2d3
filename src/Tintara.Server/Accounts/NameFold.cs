using System.Globalization;
using System.Text;

namespace Tintara.Server.Accounts;

/// <summary>
/// The form account names are compared in: full-width letters become plain ones, accents and combining marks are
/// dropped, lower case, and letters that look like Latin ones (Cyrillic and Greek look-alikes, and the digits 0 and 1
/// beside o and l) are mapped onto them, so "tok_аlice" with a Cyrillic а and "tok_alice" are the same name. Spaces,
/// '_', '-' and '.' are dropped, so "tok alice" is that name too. Written out rather than through Unicode
/// normalisation, which the server (built with invariant globalisation) does not have.
/// </summary>
public static class NameFold
{
    private static readonly Dictionary<char, char> s_lookAlikes = new()
    {
        // Cyrillic
        ['а'] = 'a', ['в'] = 'b', ['е'] = 'e', ['ё'] = 'e', ['к'] = 'k', ['м'] = 'm', ['н'] = 'h', ['о'] = 'o', ['р'] = 'p', ['с'] = 'c',
        ['т'] = 't', ['у'] = 'y', ['х'] = 'x', ['ѕ'] = 's', ['і'] = 'i', ['ї'] = 'i', ['ј'] = 'j', ['ԁ'] = 'd', ['ԛ'] = 'q', ['ԝ'] = 'w',
        ['һ'] = 'h', ['ӏ'] = 'l', ['ь'] = 'b', ['г'] = 'r', ['п'] = 'n', ['л'] = 'n',
        // Greek
        ['α'] = 'a', ['β'] = 'b', ['ε'] = 'e', ['η'] = 'n', ['ι'] = 'i', ['κ'] = 'k', ['ν'] = 'v', ['ο'] = 'o', ['ρ'] = 'p', ['τ'] = 't',
        ['υ'] = 'u', ['χ'] = 'x', ['γ'] = 'y', ['ω'] = 'w', ['μ'] = 'u', ['ζ'] = 'z',
        // digits and letters that read alike
        ['0'] = 'o', ['1'] = 'l', ['i'] = 'l', ['ı'] = 'l', ['5'] = 's', ['8'] = 'b',
    };

    /// <summary>Latin letters with accents, by the plain letter they carry.</summary>
    private static readonly (string Accented, char Plain)[] s_accents =
    {
        ("àáâãäåāăąǎǻ", 'a'), ("çćĉċč", 'c'), ("ďđ", 'd'), ("èéêëēĕėęě", 'e'), ("ĝğġģ", 'g'), ("ĥħ", 'h'),
        ("ìíîïĩīĭįǐ", 'i'), ("ĵ", 'j'), ("ķ", 'k'), ("ĺļľŀł", 'l'), ("ñńņňŉ", 'n'), ("òóôõöøōŏőǒ", 'o'),
        ("ŕŗř", 'r'), ("śŝşšș", 's'), ("ţťŧț", 't'), ("ùúûüũūŭůűųǔ", 'u'), ("ŵ", 'w'), ("ýÿŷ", 'y'), ("źżž", 'z'),
    };

    static NameFold()
    {
        foreach (var (accented, plain) in s_accents)
            foreach (char ch in accented) s_lookAlikes.TryAdd(ch, plain);
    }

    public static string Fold(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char raw in name)
        {
            // full-width forms of ASCII (U+FF01 to U+FF5E)
            char ch = raw is >= '\uFF01' and <= '\uFF5E' ? (char)(raw - 0xFEE0) : raw;
            var cat = CharUnicodeInfo.GetUnicodeCategory(ch);
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format) continue;
            if (ch is ' ' or '_' or '-' or '.') continue;
            char lower = char.ToLowerInvariant(ch);
            sb.Append(s_lookAlikes.TryGetValue(lower, out char plain) ? plain : lower);
        }
        return sb.ToString();
    }
}
