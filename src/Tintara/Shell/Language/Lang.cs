using System.Globalization;
using System.Text;
using Tintara.Platform;
using Tintara.Platform.Storage;

namespace Tintara.Shell.Language;

/// <summary>
/// The language the game speaks: the active string table (only that one is loaded), its culture for numbers
/// and dates, and its plural forms. Texts are looked up by stable ids; the English table holds the game's own
/// English texts. The language is the one asked for on the command line, else the one the player chose in
/// Settings (remembered in the preferences), else the system's, else English.
/// </summary>
public static class Lang
{
    /// <summary>The shipped languages, in the order the language picker lists them.</summary>
    public static readonly string[] Codes = { "en", "de", "fr", "es", "pt-BR", "it", "tr", "pl", "ru" };

    public const string English = "en";

    /// <summary>The preference that remembers the player's choice.</summary>
    public const string PrefsKey = "language";

    // built on first use, so a run in another language never builds the English table
    private static Dictionary<string, string>? s_table;

    private static Dictionary<string, string> Table => s_table ??= TableOf(Code)();
    private static Dictionary<string, string>? s_english;

    static Lang() => EngineStatics.Register(Reset);

    /// <summary>The active language's code (one of <see cref="Codes"/>).</summary>
    public static string Code { get; private set; } = English;

    /// <summary>Numbers and dates of the active language.</summary>
    public static CultureInfo Culture { get; private set; } = CultureFor(English);

    /// <summary>Raised after <see cref="Use"/> switched to another language.</summary>
    public static event Action? Changed;

    private static void Reset()
    {
        Changed = null;
        if (Code != English) Use(English);
    }

    /// <summary>The language's own name, as the picker shows it.</summary>
    public static string NativeName(string code) => code switch
    {
        "de" => "Deutsch",
        "fr" => "Français",
        "es" => "Español",
        "pt-BR" => "Português (Brasil)",
        "it" => "Italiano",
        "tr" => "Türkçe",
        "pl" => "Polski",
        "ru" => "Русский",
        _ => "English",
    };

    /// <summary>The shipped language a locale name stands for ("de_DE.UTF-8", "pt-BR", "ru", "tr_TR@euro"),
    /// or null when none is shipped for it.</summary>
    public static string? Match(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@', ':' });
        if (cut >= 0) s = s[..cut];
        s = s.Replace('_', '-');
        if (s.Length == 0 || s is "C" or "POSIX") return null;
        foreach (var code in Codes)
            if (string.Equals(code, s, StringComparison.OrdinalIgnoreCase)) return code;
        int dash = s.IndexOf('-');
        string language = (dash > 0 ? s[..dash] : s).ToLowerInvariant();
        // Portuguese of any country reads the Brazilian table, the only Portuguese one shipped
        if (language == "pt") return "pt-BR";
        foreach (var code in Codes)
            if (code == language) return code;
        return null;
    }

    /// <summary>The system's language: on Linux and other Unix systems the locale of the environment
    /// (<c>LC_ALL</c>, then <c>LC_MESSAGES</c>, then <c>LANG</c>; <c>LANGUAGE</c>'s list first where set), elsewhere
    /// the user interface culture. Null when none of the shipped languages fits.</summary>
    public static string? SystemLanguage(Func<string, string?>? environment = null, CultureInfo? uiCulture = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsWindows() || environment != null)
        {
            string? all = env("LC_ALL");
            if (!string.IsNullOrEmpty(all)) return Match(all);
            // LANGUAGE is a GNU preference list ("de:en"), honoured only under a real locale
            string? messages = env("LC_MESSAGES");
            string? lang = env("LANG");
            string? effective = !string.IsNullOrEmpty(messages) ? messages : lang;
            string? list = env("LANGUAGE");
            if (!string.IsNullOrEmpty(list) && Match(effective) != null)
                foreach (var item in list.Split(':'))
                    if (Match(item) is { } listed) return listed;
            if (!string.IsNullOrEmpty(effective)) return Match(effective);
            if (environment != null) return null;
        }
        return Match((uiCulture ?? CultureInfo.CurrentUICulture).Name);
    }

    /// <summary>Picks the language of a run: the command line's, else the remembered choice, else the
    /// system's, else English.</summary>
    public static string Choose(string? commandLine, string? remembered, string? system) =>
        Match(commandLine) ?? Match(remembered) ?? Match(system) ?? English;

    /// <summary>The remembered choice in a preference store, or null.</summary>
    public static string? Remembered(IKeyValueStore store) =>
        store.HasKey(PrefsKey) ? Match(store.GetString(PrefsKey)) : null;

    /// <summary>Starts the game's language: the command line's choice is remembered as the player's.</summary>
    public static void Start(IKeyValueStore store, string? commandLine, string? system)
    {
        string code = Choose(commandLine, Remembered(store), system);
        if (Match(commandLine) != null && store.GetString(PrefsKey) != code)
        {
            store.SetString(PrefsKey, code);
            store.Save();
        }
        Use(code);
    }

    /// <summary>The player's choice in Settings: used from now on and remembered.</summary>
    public static void Choose(IKeyValueStore store, string code)
    {
        code = Match(code) ?? English;
        store.SetString(PrefsKey, code);
        store.Save();
        Use(code);
    }

    /// <summary>Makes <paramref name="code"/> the active language (an unknown code means English).</summary>
    public static void Use(string code)
    {
        code = Match(code) ?? English;
        if (code == Code) return;
        s_table = TableOf(code)();
        Code = code;
        Culture = CultureFor(code);
        Log.Info("language: " + code);
        Changed?.Invoke();
    }

    /// <summary>The table builder of a shipped language.</summary>
    public static Func<Dictionary<string, string>> TableOf(string code) => code switch
    {
        "de" => Tables.De.Build,
        "fr" => Tables.Fr.Build,
        "es" => Tables.Es.Build,
        "pt-BR" => Tables.PtBr.Build,
        "it" => Tables.It.Build,
        "tr" => Tables.Tr.Build,
        "pl" => Tables.Pl.Build,
        "ru" => Tables.Ru.Build,
        _ => Tables.En.Build,
    };

    /// <summary>The culture behind a shipped language's numbers and dates; the invariant culture where the
    /// runtime has no culture data (a build without ICU).</summary>
    public static CultureInfo CultureFor(string code)
    {
        try { return CultureInfo.GetCultureInfo(code == English ? "en-US" : code); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    /// <summary>The text of <paramref name="key"/> in the active language. A key the table lacks gives the
    /// English text (and the key itself when English lacks it too), so a missing entry never blanks a label.</summary>
    public static string T(string key)
    {
        if (Table.TryGetValue(key, out var text)) return text;
        var en = s_english ??= Tables.En.Build();
        if (en.TryGetValue(key, out text)) return text;
        return key;
    }

    /// <summary>The text of <paramref name="key"/> when a table has it, else <paramref name="asItCame"/> (texts that
    /// come from data or the server and are translated only when the game knows them).</summary>
    public static string Or(string key, string asItCame) => Table.TryGetValue(key, out var text) ? text : asItCame;

    /// <summary>The text of <paramref name="key"/> with {0}, {1}, ... filled in, numbers in the language's style.</summary>
    public static string F(string key, params object?[] args) => string.Format(Culture, T(key), args);

    /// <summary>The counted text of <paramref name="key"/> for <paramref name="n"/> (its plural form, with {0}
    /// the number in the language's style).</summary>
    public static string Plural(string key, long n)
    {
        string form = PluralRules.Category(Code, n);
        string full = key + "#" + form;
        string text = Table.TryGetValue(full, out var t) ? t : T(key + "#" + PluralRules.Other);
        return string.Format(Culture, text, Number(n));
    }

    /// <summary>A whole number with the language's thousands separators.</summary>
    public static string Number(long n) => n.ToString("N0", Culture);

    /// <summary>The characters the active table writes (for the font's glyph set).</summary>
    public static IEnumerable<int> Characters(string code)
    {
        var set = new SortedSet<int>();
        foreach (var text in TableOf(code)().Values) AddCodepoints(set, text);
        var c = CultureFor(code);
        var nf = c.NumberFormat;
        AddCodepoints(set, nf.NumberGroupSeparator + nf.NumberDecimalSeparator + nf.NegativeSign + nf.PercentSymbol);
        AddCodepoints(set, NativeName(code));
        return set;
    }

    private static void AddCodepoints(SortedSet<int> set, string text)
    {
        foreach (Rune r in text.EnumerateRunes())
            if (r.Value >= 32) set.Add(r.Value);
    }
}
