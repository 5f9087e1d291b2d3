/*
 * The README is compared with the program's own data, so a new option, setting or control fails a
 * test until it is documented. Options come from the help text, settings by reflection over the
 * config classes, and controls from the guide's tables. Readme finds the file and Shown writes a
 * default value the way the table shows it; the match is on exact text, spaces and backticks
 * included.
 */
using System.Reflection;
using System.Text.Json.Serialization;
using Xunit;
using Tintara.Ads;
using Tintara.Desktop;
using Tintara.Shell.Config;

namespace Tintara.Tests.Desktop;

/// <summary>The README names every command-line option and every setting of <c>tintara.json</c>.</summary>
public sealed class ReadmeTests
{
    /// <summary>
    /// The search climbs from the test's output folder. README.md counts only beside Tintara.sln,
    /// so one in a folder on the way up is not taken by mistake.
    /// </summary>
    private static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Tintara.sln"))) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("README.md beside Tintara.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_option_of_the_help_is_in_the_readme_as_the_help_words_it()
    {
        string readme = Readme();
        // Only lines starting with two spaces and "--" are options, so deeper indented lines are
        // left out. The assertion after it keeps a changed help layout from passing with nothing
        // checked.
        var options = CommandLine.HelpText.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        Assert.NotEmpty(options);
        Assert.All(options, line => Assert.Contains(line, readme));
    }

    [Fact]
    public void Every_setting_is_in_the_readme_with_its_default()
    {
        string readme = Readme();
        var game = new GameConfig();
        foreach (var p in typeof(GameConfig).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // A property that is read-only or ignored by JSON cannot be set from the file, so it
            // needs no row.
            if (!p.CanWrite || p.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            Assert.Contains("| `" + p.Name + "` | " + Shown(p.GetValue(game)), readme);
        }
        var ads = new AdsConfig();
        foreach (var f in typeof(AdsConfig).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            string row = "| `ads." + f.Name + "` | ";
            Assert.Contains(row, readme);
            // For sdkKey only the row is required, not its value.
            if (f.Name != nameof(AdsConfig.sdkKey)) Assert.Contains(row + Shown(f.GetValue(ads)), readme);
        }
    }

    [Fact]
    public void The_readme_lists_the_keys_and_pad_buttons_as_the_help_screen_does()
    {
        string readme = Readme();
        foreach (var (keys, action) in Tintara.Puzzle.Screens.ControlsGuide.Keyboard.Concat(Tintara.Puzzle.Screens.ControlsGuide.Gamepad))
            Assert.Contains("| `" + keys + "` | " + action + " |", readme);
    }

    /// <summary>
    /// Whole doubles from 2 up lose their decimals and others keep at least one: 3.0 gives 3, 1.0
    /// gives 1.0 and 0.25 stays 0.25. The invariant culture keeps the decimal point on every
    /// machine.
    /// </summary>
    private static string Shown(object? value) => value switch
    {
        string s => "`\"" + s + "\"",
        double d => "`" + d.ToString(d == Math.Floor(d) && d >= 2 ? "0" : "0.0###", System.Globalization.CultureInfo.InvariantCulture) + "`",
        int i => "`" + i + "`",
        System.Collections.ICollection { Count: 0 } => "`[]`",
        _ => "`" + value + "`",
    };
}
