/*
 * Turns the command-line arguments into a DesktopOptions record or one error message. Parse walks
 * the arguments from left to right, splits off an inline value, handles the plain flags, then
 * fetches and checks a value for the other options. Each accepted option replaces the immutable
 * record with a changed copy, so a repeated option takes its last value. The first bad argument
 * ends the parse, and rules that involve two options are checked only after the loop.
 */
using System.Globalization;
using Tintara.Shell.Language;

namespace Tintara.Desktop;

/// <summary>The outcome of reading the command line: options, or a message for the user.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so Options is non-null whenever this is true.
    /// </summary>
    public bool Ok => Error == null;
}

/// <summary>Reads the desktop executable's command line. Bad input is reported, never guessed at.</summary>
public static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive and apply to each side separately, in TryParseSize and in its
    /// error message.
    /// </summary>
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 16384;
    public const int MaxFrames = 100_000;

    /// <summary>The scenes a run may open first (the game's own list).</summary>
    public static IReadOnlyList<string> Scenes => TintaraGame.StartScenes;

    /// <summary>
    /// Built at run time rather than as a const because the scene and language lists are joined in
    /// from their owners, which keeps the help in step with what Parse accepts.
    /// </summary>
    public static readonly string HelpText =
        "Usage: Tintara.Desktop [options]\n" +
        "\n" +
        "Options:\n" +
        "  --data-dir DIR        keep the game's data (database, settings, logs) in DIR\n" +
        "  --store-dir DIR       keep the sandbox store's receipts in DIR (default: beside the data folder)\n" +
        "  --server URL          game-server base URL (http or https); without it the game runs offline\n" +
        "  --window WxH          window size in pixels, e.g. 540x960 (default: the last size, else 540x960; shrunk to fit the screen)\n" +
        "  --fullscreen          start in fullscreen (F11 toggles it while playing)\n" +
        "  --mute                start with sound and music off\n" +
        "  --log                 keep the diagnostic log on (it is off for players), e.g. to read the start-up time\n" +
        "  --screenshot FILE     render some frames, save the last one as a PNG file and exit\n" +
        "  --frames N            with --screenshot: how many frames to render first (default 90)\n" +
        "  --scene NAME          open this scene first: " + string.Join(", ", TintaraGame.StartScenes) + "\n" +
        "  --level N             with --scene Game or Board: the level to play\n" +
        "  --keys F:K,...        press key K at frame F, e.g. 60:1,80:2 (to show a screen that play leads to)\n" +
        "  --lang CODE           play in this language and remember it: " + string.Join(", ", Lang.Codes) + "\n" +
        "  --help                show this list and exit\n";

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the name "--data-dir" and the
            // value "a=b". Requiring eq > 2 leaves "--=x" whole, and it is then reported as an
            // unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Flags finish with continue, which skips the value handling below; an inline value
            // such as "--mute=1" is an error.
            switch (name)
            {
                case "--help":
                case "-h":
                    if (inline != null) return Fail($"{name} takes no value");
                    // Parsing goes on after help, so a bad argument later in the line still
                    // produces an error instead of the help flag.
                    o = o with { Help = true };
                    continue;
                case "--fullscreen":
                    if (inline != null) return Fail($"{name} takes no value");
                    o = o with { Fullscreen = true };
                    continue;
                case "--mute":
                    if (inline != null) return Fail($"{name} takes no value");
                    o = o with { Mute = true };
                    continue;
                case "--log":
                    if (inline != null) return Fail($"{name} takes no value");
                    o = o with { Log = true };
                    continue;
            }

            string? value = inline;
            // This list must match the cases of the switch below: an option missing here is
            // refused as unknown, and one without a case there would have its value swallowed
            // silently.
            bool takesValue = name is "--data-dir" or "--store-dir" or "--server" or "--window" or "--screenshot" or "--frames" or "--scene" or "--level" or "--keys" or "--lang";
            if (!takesValue) return Fail($"unknown option '{arg}'");
            // Null means no '=' was given. "--level=" yields an empty string instead, which goes
            // to the option's own check and does not consume the next argument.
            if (value == null)
            {
                if (i + 1 >= args.Count) return Fail($"{name} needs a value");
                // Advancing i keeps the loop from reading the value again as an option.
                value = args[++i];
            }

            switch (name)
            {
                case "--data-dir":
                    if (value.Trim().Length == 0 || value.IndexOf('\0') >= 0) return Fail("--data-dir needs a folder name");
                    o = o with { DataDir = value };
                    break;
                case "--store-dir":
                    if (value.Trim().Length == 0 || value.IndexOf('\0') >= 0) return Fail("--store-dir needs a folder name");
                    o = o with { StoreDir = value };
                    break;
                case "--server":
                    // The scheme test is needed because other absolute URIs, such as file ones,
                    // also parse. The text is stored as typed, not as the parsed Uri.
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
                        return Fail($"--server needs an http or https address, not '{value}'");
                    o = o with { ServerUrl = value };
                    break;
                case "--window":
                    if (!TryParseSize(value, out int w, out int h))
                        return Fail($"--window needs WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide} pixels, e.g. 540x960, not '{value}'");
                    // WindowGiven is recorded separately because "--window 540x960" equals the
                    // defaults and could not be told from no option at all.
                    o = o with { WindowWidth = w, WindowHeight = h, WindowGiven = true };
                    break;
                case "--screenshot":
                    if (value.Trim().Length == 0 || value.IndexOf('\0') >= 0) return Fail("--screenshot needs a file name");
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--screenshot needs a .png file name, not '{value}'");
                    o = o with { ScreenshotPath = value };
                    break;
                case "--frames":
                    if (!TryParsePositive(value, MaxFrames, out int frames))
                        return Fail($"--frames needs a whole number from 1 to {MaxFrames}, not '{value}'");
                    o = o with { Frames = frames };
                    // Frames has a default of 90, so the value alone cannot show that the option
                    // was used; the check after the loop needs this flag.
                    framesGiven = true;
                    break;
                case "--scene":
                    string? scene = null;
                    // Matching ignores case but stores the list's own spelling: "board" becomes
                    // "Board", which the case-sensitive check after the loop relies on.
                    foreach (var s in Scenes)
                        if (string.Equals(s, value, StringComparison.OrdinalIgnoreCase)) scene = s;
                    if (scene == null) return Fail($"--scene needs one of {string.Join(", ", Scenes)}, not '{value}'");
                    o = o with { Scene = scene };
                    break;
                case "--keys":
                    var script = KeyScript.Parse(value, out string? keyError);
                    if (script == null) return Fail(keyError!);
                    o = o with { Keys = script };
                    break;
                case "--lang":
                    // Stores the code that Lang.Match returns, not the text the user typed.
                    if (Lang.Match(value) is not { } lang) return Fail($"--lang needs one of {string.Join(", ", Lang.Codes)}, not '{value}'");
                    o = o with { Language = lang };
                    break;
                case "--level":
                    if (!TryParsePositive(value, int.MaxValue, out int level))
                        return Fail($"--level needs a level number from 1 up, not '{value}'");
                    o = o with { Level = level };
                    break;
            }
        }

        // Checked here rather than in the loop because the options may come in either order.
        if (framesGiven && o.ScreenshotPath == null) return Fail("--frames only makes sense with --screenshot");
        if (o.Level != null)
        {
            // A level without a scene implies the Game scene, so "--level 5" alone gives Scene
            // "Game" and Level 5.
            if (o.Scene == null) o = o with { Scene = "Game" };
            else if (o.Scene is not ("Game" or "Board")) return Fail("--level only makes sense with --scene Game or Board");
        }
        return new CommandLineResult(o, null);
    }

    private static CommandLineResult Fail(string message) => new(null, message);

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" fail, while "007"
    /// gives 7. A number too large for an int makes TryParse return false rather than throw.
    /// </summary>
    private static bool TryParsePositive(string text, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max;

    /// <summary>
    /// For "540x960" the separator is at index 3, giving 540 and 960. The outputs are meaningful
    /// only when the result is true, since a size outside the limits still leaves its numbers in
    /// them.
    /// </summary>
    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        // Covers both no separator (-1) and a missing width, as in "x960" (0). A missing height or
        // a second separator fails below, when the rest does not parse as a number.
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= MinWindowSide && h >= MinWindowSide && w <= MaxWindowSide && h <= MaxWindowSide;
    }
}
