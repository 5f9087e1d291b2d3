/*
 * Font preparation is checked from the texts to the finished glyphs: which code points a language
 * asks for, which of them a font file covers, and whether a fallback file supplies the rest. The
 * tests use the fonts installed on the machine and are skipped where no suitable one is found,
 * except for the code point test, which needs no font file. FontFiles lists the candidates through
 * fc-list, and FontCoverage picks one without Cyrillic to force the fallback.
 */
using System.Diagnostics;
using System.Text;
using Tintara.Desktop.Rendering;
using Tintara.Shell.Language;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>The font atlas of a language holds every letter its texts use, from the main font or, letter by
/// letter, from another system font; and only what the active language needs.</summary>
public sealed class LanguageFontTests
{
    /// <summary>
    /// The cases come from Lang.Codes, so a newly added language is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var code in Lang.Codes) data.Add(code);
        return data;
    }

    /// <summary>
    /// Runes are used, not chars, so a character stored as a surrogate pair counts as one code
    /// point. Values below 32, such as line breaks, need no glyph.
    /// </summary>
    private static IEnumerable<int> Letters(string code) =>
        Lang.TableOf(code)().Values.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Where(c => c >= 32).Distinct();

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void The_atlas_of_a_language_has_a_glyph_for_every_character_of_its_texts(string code)
    {
        string? file = SystemFont.Find();
        Skip.If(file == null, "no TrueType font on this machine");
        var prepared = GameFont.Prepare(file, code);
        Assert.NotNull(prepared);
        // The native names of all languages are added because the language picker shows them
        // whichever language is active. Gaps are collected as U+ codes so that a failure names
        // every missing character.
        var missing = Letters(code).Concat(Lang.Codes.SelectMany(c => Lang.NativeName(c).EnumerateRunes().Select(r => r.Value)))
            .Where(c => !prepared!.Metrics.Has(c)).Select(c => "U+" + c.ToString("X4")).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Only_the_active_language_s_letters_join_the_base_set()
    {
        // The letters are chosen to tell the sets apart: 'ş' and 'ı' for Turkish, 'ł' for Polish,
        // 'ж' for Russian. A base set that held everything would fail the two German exclusions.
        var de = GameFont.Codepoints("de");
        var tr = GameFont.Codepoints("tr");
        Assert.Contains('ş', tr);
        Assert.Contains('ı', tr);
        Assert.DoesNotContain('ş', de);
        Assert.DoesNotContain('ł', de);
        Assert.Contains('ł', GameFont.Codepoints("pl"));
        Assert.Contains('ж', GameFont.Codepoints("ru"));
        // the picker shows every language in its own name, whatever the active one
        Assert.Contains('Р', de);
        Assert.True(de.Length < GameFont.Codepoints("ru").Length);
    }

    [SkippableFact]
    public void A_letter_the_main_font_lacks_comes_from_another_system_font()
    {
        // The chosen font has to cover basic Latin and lack 'ж'. With a font that had Cyrillic,
        // the fallback would not be needed and the test would prove nothing.
        string? latinOnly = FontFiles().FirstOrDefault(f =>
        {
            var has = FontCoverage.Covered(f, new[] { 'A', 'e', (int)'ж', (int)'ş' });
            return has.Contains('A') && has.Contains('e') && !has.Contains('ж');
        });
        Skip.If(latinOnly == null, "no font without Cyrillic on this machine");
        var prepared = GameFont.Prepare(latinOnly, GameFont.Codepoints("ru"), SystemFont.FallbacksFor);
        Assert.NotNull(prepared);
        Assert.True(prepared!.Files.Length >= 2, "only " + string.Join(", ", prepared.Files));
        // The main font stays first in the list; the files after it are the ones that filled its
        // gaps.
        Assert.Equal(latinOnly, prepared.Files[0]);
        foreach (var c in "Настройки") Assert.True(prepared.Metrics.Has(c), "no glyph for " + c);
        Assert.True(prepared.Metrics.Has('A'));
    }

    [SkippableFact]
    public void The_character_map_says_which_letters_a_font_has()
    {
        string? file = SystemFont.Find();
        Skip.If(file == null, "no TrueType font on this machine");
        var has = FontCoverage.Covered(file!, new[] { 'A', (int)'ğ', 0x4E2D /* a Chinese character */ });
        Assert.Contains('A', has);
        Assert.DoesNotContain(0x4E2D, has);
        // A file that does not exist gives an empty result, not an exception.
        Assert.Empty(FontCoverage.Covered(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf"), new[] { (int)'A' }));
    }

    private static IEnumerable<string> FontFiles()
    {
        // The output is read completely before anything is yielded, because C# does not allow
        // yield return inside a try block that has a catch.
        string output;
        try
        {
            var psi = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, UseShellExecute = false, StandardOutputEncoding = Encoding.UTF8 };
            psi.ArgumentList.Add(":");
            psi.ArgumentList.Add("file");
            using var p = Process.Start(psi)!;
            // Reading to the end comes before waiting: a full pipe would otherwise block fc-list,
            // and it would not exit.
            output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { yield break; }
        // Each line is a path followed by a colon, which is trimmed off before the check. Without
        // fc-list the sequence is empty, so the test using it is skipped.
        foreach (var line in output.Split('\n'))
        {
            string f = line.Trim().TrimEnd(':').Trim();
            if (SystemFont.IsUsable(f)) yield return f;
        }
    }
}
