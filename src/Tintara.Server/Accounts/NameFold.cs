using System.Globalization;
using System.Text;

namespace Tintara.Server.Accounts;

/// <summary>
/// The form account names are compared in: compatibility-decomposed (full-width and styled letters become plain
/// ones), accents dropped, lower case, and letters that look like Latin ones (Cyrillic and Greek look-alikes, and
/// the digits 0 and 1 beside o and l) mapped onto them, so "tok_аlice" with a Cyrillic а and "tok_alice" are the
/// same name. Spaces, '_', '-' and '.' are dropped, so "tok alice" is that name too.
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

    public static string Fold(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char ch in name.Normalize(NormalizationForm.FormKD))
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(ch);
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format) continue;
            if (ch is ' ' or '_' or '-' or '.') continue;
            char lower = char.ToLowerInvariant(ch);
            sb.Append(s_lookAlikes.TryGetValue(lower, out char plain) ? plain : lower);
        }
        return sb.ToString();
    }
}
