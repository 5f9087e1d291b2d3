/*
 * Checks the string tables of the shipped languages against the English one, and the rules that
 * pick a language, a plural form and the formats of numbers and dates. The table tests compare
 * keys and placeholders, and one of them scans the C# sources under src for the keys passed to
 * Lang. The others mostly set the language with Lang.Use or Lang.Start and read texts back. That
 * language is static state, so each test puts English back when it ends.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tintara.Platform;
using Tintara.Shell.Language;
using Xunit;

namespace Tintara.Tests.Shell.Language;

/// <summary>The string tables: the same keys in every language, every placeholder kept, counted texts in each
/// language's own plural forms; and how the language of a run is chosen.</summary>
public sealed class LanguageTableTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the class after each test case, so a language set in one does not leak into
    /// tests that expect English.
    /// </summary>
    public void Dispose() => Lang.Use(Lang.English);

    /// <summary>
    /// English is left out because it is the table the others are compared with.
    /// </summary>
    public static TheoryData<string> Translations()
    {
        var data = new TheoryData<string>();
        foreach (var code in Lang.Codes)
            if (code != Lang.English) data.Add(code);
        return data;
    }

    /// <summary>
    /// Cuts the plural form off a key: "home.giftWait#one" gives "home.giftWait", and a key without
    /// '#' comes back whole.
    /// </summary>
    private static string Base(string key) => key.Split('#')[0];

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_key_of_the_English_table_is_in_the_table_of_each_language_and_no_other(string code)
    {
        var en = Lang.TableOf(Lang.English)();
        var table = Lang.TableOf(code)();
        // The English forms of a counted text collapse to one base key, which is then spread over
        // the forms of the language under test.
        var counted = en.Keys.Where(k => k.Contains('#')).Select(Base).ToHashSet();
        // Plain keys must match exactly, but counted ones follow PluralRules.FormsOf(code): a
        // Russian table needs "home.giftWait#few" whether or not English has that form.
        var expected = en.Keys.Where(k => !k.Contains('#'))
            .Concat(counted.SelectMany(b => PluralRules.FormsOf(code).Select(f => b + "#" + f)))
            .ToHashSet();
        // Checked both ways, first keys that are missing and then keys too many; sorting keeps the
        // failure lists readable.
        Assert.Empty(expected.Except(table.Keys).Order());
        Assert.Empty(table.Keys.Except(expected).Order());
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), code + " " + e.Key + " is empty"));
    }

    // {0}, {name}, the "xxx" that the input dialog replaces with a limit
    private static readonly Regex s_placeholder = new(@"\{[A-Za-z0-9_]+(:[^}]*)?\}|xxx", RegexOptions.CultureInvariant);

    /// <summary>
    /// Sorted, so a translation may reorder its placeholders: "{0} of {1}" and "{1}: {0}" give the
    /// same list. Repeats are kept, so the number of each must agree too, and a format counts as
    /// part of the placeholder: "{0:N0}" is not "{0}".
    /// </summary>
    private static List<string> Placeholders(string text) =>
        s_placeholder.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_placeholder_of_an_English_text_is_kept_in_its_translation(string code)
    {
        var en = Lang.TableOf(Lang.English)();
        var table = Lang.TableOf(code)();
        foreach (var (key, text) in table)
        {
            // A form that English lacks is held against the English "other" text; a form that both
            // have is compared with its own counterpart.
            string enKey = en.ContainsKey(key) ? key : Base(key) + "#" + PluralRules.Other;
            Assert.True(Placeholders(en[enKey]).SequenceEqual(Placeholders(text)), code + " " + key + ": \"" + text + "\" does not keep the placeholders of \"" + en[enKey] + "\"");
        }
    }

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_English_table()
    {
        var en = Lang.TableOf(Lang.English)();
        var src = Path.Combine(RepoRoot(), "src");
        // Group 1 is the method and group 2 the key, so Lang.Plural("home.giftWait", n) gives
        // "Plural" and "home.giftWait". Only keys written as a literal first argument are found;
        // one held in a variable is not checked here.
        var call = new Regex("Lang\\.(T|F|Plural|Or)\\(\"([^\"]+)\"", RegexOptions.CultureInvariant);
        var asked = new List<(string File, string Key, string Kind)>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in call.Matches(File.ReadAllText(file)))
                asked.Add((Path.GetRelativePath(src, file), m.Groups[2].Value, m.Groups[1].Value));
        // Without this, a wrong folder or a pattern that matches nothing would let the loop below
        // pass with nothing checked.
        Assert.NotEmpty(asked);
        foreach (var (file, key, kind) in asked)
        {
            // a key that ends in "." or a word is completed at run time (congratulation words, tutorial steps, quests)
            if (key.EndsWith('.') || key is "tutorial.head" or "tutorial.sub") { Assert.Contains(en.Keys, k => k.StartsWith(key, StringComparison.Ordinal)); continue; }
            // A counted key stands in the table only with its form behind '#', so the bare key is
            // not looked up; English needs both "one" and "other".
            if (kind == "Plural") Assert.True(en.ContainsKey(key + "#one") && en.ContainsKey(key + "#other"), file + " counts " + key);
            else Assert.True(en.ContainsKey(key), file + " asks for " + key);
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file; above the
        // drive's root Parent is null and the search ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintara.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tintara.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The rows sit where the rules turn. Russian goes by the last digits, so 21 is "one" like 1,
    /// yet 11 and 12 are "many". Polish keeps "one" for 1 alone, so 21 is "many" while 22 is "few".
    /// French counts 0 as "one", English as "other".
    /// </summary>
    [Theory]
    [InlineData("en", 1, "one")]
    [InlineData("en", 0, "other")]
    [InlineData("en", 2, "other")]
    [InlineData("fr", 0, "one")]
    [InlineData("fr", 1, "one")]
    [InlineData("fr", 2, "other")]
    [InlineData("pt-BR", 0, "one")]
    [InlineData("tr", 1, "one")]
    [InlineData("tr", 5, "other")]
    [InlineData("ru", 1, "one")]
    [InlineData("ru", 21, "one")]
    [InlineData("ru", 11, "many")]
    [InlineData("ru", 2, "few")]
    [InlineData("ru", 24, "few")]
    [InlineData("ru", 12, "many")]
    [InlineData("ru", 5, "many")]
    [InlineData("ru", 0, "many")]
    [InlineData("pl", 1, "one")]
    [InlineData("pl", 21, "many")]
    [InlineData("pl", 22, "few")]
    [InlineData("pl", 14, "many")]
    [InlineData("pl", 5, "many")]
    public void A_count_takes_the_plural_form_of_its_language(string code, long n, string form)
        => Assert.Equal(form, PluralRules.Category(code, n));

    [Theory]
    [InlineData("en", 1, "Please, come back after 1 hour to claim another Gift.")]
    [InlineData("en", 5, "Please, come back after 5 hours to claim another Gift.")]
    [InlineData("ru", 1, "Возвращайтесь через 1 час за новым подарком.")]
    [InlineData("ru", 3, "Возвращайтесь через 3 часа за новым подарком.")]
    [InlineData("ru", 11, "Возвращайтесь через 11 часов за новым подарком.")]
    [InlineData("pl", 2, "Wróć za 2 godziny po kolejny prezent.")]
    [InlineData("pl", 12, "Wróć za 12 godzin po kolejny prezent.")]
    [InlineData("de", 1, "Bitte komm in 1 Stunde wieder, um ein neues Geschenk zu holen.")]
    public void A_counted_text_reads_in_the_form_its_number_needs(string code, long n, string expected)
    {
        // Plural works in the current language, so that is set first. The number both picks the
        // form and is written into the text: 3 in Russian takes "few" and gives "3 часа".
        Lang.Use(code);
        Assert.Equal(expected, Lang.Plural("home.giftWait", n));
    }

    /// <summary>
    /// The separators of French (U+202F) and of Polish and Russian (U+00A0) are written as escapes,
    /// because they look like a plain space but do not compare equal to one.
    /// </summary>
    [Theory]
    [InlineData("en", "12,345")]
    [InlineData("de", "12.345")]
    [InlineData("fr", "12\u202F345")]
    [InlineData("es", "12.345")]
    [InlineData("pt-BR", "12.345")]
    [InlineData("it", "12.345")]
    [InlineData("tr", "12.345")]
    [InlineData("pl", "12\u00A0345")]
    [InlineData("ru", "12\u00A0345")]
    public void Counters_group_thousands_the_way_the_language_does(string code, string expected)
    {
        Lang.Use(code);
        // The general formatter, the diamond counter and the score text must all agree; with 9 as
        // its second argument, AbbreviateScore leaves 12345 unshortened.
        Assert.Equal(expected, Lang.Number(12345));
        Assert.Equal(expected, Tintara.Shell.Home.HomeUIManager.FormatDiamonds(12345));
        Assert.Equal(expected, Tintara.Shell.AbbreviationUtility.AbbreviateScore(12345, 9));
    }

    [Theory]
    [InlineData("en", "Thursday 31 December 2026")]
    [InlineData("de", "Donnerstag, 31. Dezember 2026")]
    [InlineData("fr", "jeudi 31 décembre 2026")]
    [InlineData("ru", "четверг, 31 декабря 2026")]
    [InlineData("pl", "czwartek, 31 grudnia 2026")]
    [InlineData("tr", "31 Aralık 2026 Perşembe")]
    public void The_day_of_the_daily_challenge_is_written_in_the_language(string code, string expected)
    {
        Lang.Use(code);
        // The pattern comes from the string table and the names of day and month from
        // Lang.Culture, so both have to fit the language; Turkish, for one, puts the weekday last.
        Assert.Equal(expected, new DateTime(2026, 12, 31).ToString(Lang.T("date.long"), Lang.Culture));
    }

    /// <summary>
    /// Encoding, "@" suffix, letter case and the kind of separator make no difference, and a region
    /// without a table of its own falls to the language's shipped one: pt_PT gives pt-BR. Names
    /// that stand for no shipped language, the empty one included, give null.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("pt-br", "pt-BR")]
    [InlineData("tr_TR@euro", "tr")]
    [InlineData("ru", "ru")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("ja_JP.UTF-8", null)]
    [InlineData("", null)]
    public void A_locale_name_stands_for_a_shipped_language_or_none(string locale, string? code)
        => Assert.Equal(code, Lang.Match(locale));

    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", null, null, "fr")]      // LC_ALL wins
    [InlineData(null, "de_DE.UTF-8", null, null, "de")]
    [InlineData(null, "en_US.UTF-8", "ru_RU.UTF-8", null, "ru")]     // LC_MESSAGES before LANG
    [InlineData(null, "de_DE.UTF-8", null, "pl:de", "pl")]            // LANGUAGE's list first
    [InlineData(null, "C.UTF-8", null, "pl:de", null)]                // ... only under a real locale
    [InlineData(null, null, null, null, null)]
    public void The_system_language_comes_from_the_locale_variables(string? lcAll, string? lang, string? lcMessages, string? language, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANG"] = lang, ["LC_MESSAGES"] = lcMessages, ["LANGUAGE"] = language };
        // The variables are read through the function passed in, so the machine's own environment
        // plays no part. The invariant culture names no language, which is why the row with
        // nothing set expects null.
        Assert.Equal(expected, Lang.SystemLanguage(name => env.GetValueOrDefault(name), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_command_line_beats_the_remembered_choice_which_beats_the_system_and_is_remembered()
    {
        // The steps share this one store and build on each other, so their order matters.
        var store = new MemoryKeyValueStore();
        Lang.Start(store, null, "de");
        Assert.Equal("de", Lang.Code);
        Assert.False(store.HasKey(Lang.PrefsKey)); // following the system is not a choice
        Lang.Choose(store, "tr");
        // The system still says "de", but the stored "tr" now wins.
        Lang.Start(store, null, "de");
        Assert.Equal("tr", Lang.Code);
        // The second argument stands for the command line: it beats the stored "tr" and replaces
        // it in the store.
        Lang.Start(store, "ru", "de");
        Assert.Equal("ru", Lang.Code);
        Assert.Equal("ru", store.GetString(Lang.PrefsKey));
        // Texts follow a change of language at once, without being loaded anew.
        Assert.Equal("Отмена", Tintara.Shell.Texts.ButtonsTexts.cancel);
    }

    [Fact]
    public void The_English_table_holds_the_game_s_texts_letter_for_letter()
    {
        // Texts are read in the current language, so English is set explicitly before the literal
        // comparisons, where even a changed line break or capital fails.
        Lang.Use(Lang.English);
        Assert.Equal("There Seems to be a Connectivity Issue.\nPlease, check your Internet Connection and try again.", Tintara.Shell.Texts.noInternetMsg);
        Assert.Equal("Minimum xxx characters", Tintara.Shell.Texts.inputDlgMinSizeErrorMsg);
        Assert.Equal("Consent settings turned OFF Successfully. You can Turn ON/OFF this feature any time from your settings.", Tintara.Shell.Texts.PolicyContents.consetOFFSuccessText);
        Assert.Equal("Ok", Tintara.Shell.Texts.ButtonsTexts.ok);
    }
}
