/*
 * Checks how CommandLine.Parse turns arguments into either options or an error message, and how
 * KeyScript.Parse turns a key text into presses. One test also carries the parsed options through
 * DesktopHost.ToGameOptions to see that they arrive there. The theories write a whole command line
 * as one string split at '|', so a single argument can contain spaces.
 */
using Xunit;
using Tintara.Desktop;
using Tintara.Desktop.Hosting;

namespace Tintara.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        // Two separate instances are compared, so this relies on DesktopOptions having value
        // equality.
        Assert.Equal(new DesktopOptions(), r.Options);
        Assert.Equal((540, 960), (r.Options!.WindowWidth, r.Options.WindowHeight));
        Assert.Null(r.Options.ScreenshotPath);
    }

    [Fact]
    public void Every_option_is_read_and_reaches_the_game_options()
    {
        // Mixes the accepted spellings: a value after '=' or as the next argument, a path with a
        // space, an upper-case .PNG, and a scene and language that come out normalised as "Game"
        // and "pt-BR".
        var r = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/t d", "--server=https://play.example.com/api", "--window", "720x1280", "--fullscreen", "--mute", "--log",
            "--screenshot", "out/shot.PNG", "--frames", "12", "--scene", "game", "--level", "37", "--lang", "pt_BR",
        });
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/t d", o.DataDir);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen && o.Mute && o.Log && !o.Help);
        Assert.Equal(("out/shot.PNG", 12), (o.ScreenshotPath, o.Frames));
        var g = DesktopHost.ToGameOptions(o);
        // The cast to int? gives both tuples the same type, as StartLevel is nullable.
        Assert.Equal(("/tmp/t d", "https://play.example.com/api", true, true, "Game", (int?)37),
            (g.DataDir, g.ServerUrl, g.Mute, g.Log, g.StartScene, g.StartLevel));
        Assert.Equal("pt-BR", g.Language);
    }

    /// <summary>
    /// Frames is 90 when not given, scene names match in any case ("HOME" gives "Home"), and
    /// --level alone selects the Game scene.
    /// </summary>
    [Theory]
    [InlineData("--screenshot|a.png", 90, null, null)]
    [InlineData("--scene|Title", 90, "Title", null)]
    [InlineData("--scene|HOME", 90, "Home", null)]
    [InlineData("--level|5", 90, "Game", 5)]
    [InlineData("--help", 90, null, null)]
    [InlineData("-h", 90, null, null)]
    public void Good_command_lines(string line, int frames, string? scene, int? level)
    {
        var r = CommandLine.Parse(line.Split('|'));
        Assert.True(r.Ok, r.Error);
        Assert.Equal((frames, scene, level), (r.Options!.Frames, r.Options.Scene, r.Options.Level));
    }

    /// <summary>
    /// Each message is a fragment the error must contain. 2147483648 is one more than an int holds
    /// and must come back as a refusal, not an overflow exception; the --data-dir row passes a
    /// single space, which counts as no folder.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--lang|xx", "--lang needs one of en, de, fr, es, pt-BR, it, tr, pl, ru, not 'xx'")]
    [InlineData("--lang", "needs a value")]
    [InlineData("--window", "needs a value")]
    [InlineData("--window|540", "--window needs")]
    [InlineData("--window|0x960", "--window needs")]
    [InlineData("--window|-540x960", "--window needs")]
    [InlineData("--window|99999x960", "--window needs")]
    [InlineData("--server|ftp://x.org", "--server needs")]
    [InlineData("--server|not a url", "--server needs")]
    [InlineData("--screenshot|shot.jpg", ".png")]
    [InlineData("--screenshot|a.png|--frames|0", "--frames needs")]
    [InlineData("--screenshot|a.png|--frames|ten", "--frames needs")]
    [InlineData("--frames|5", "only makes sense with --screenshot")]
    [InlineData("--scene|Shop", "--scene needs one of Splash, Home, Game, Board, Daily, Dialogs, Title")]
    [InlineData("--scene|Home|--level|3", "--level only makes sense with --scene Game")]
    [InlineData("--level|0", "--level needs")]
    [InlineData("--level|2147483648", "--level needs")]
    [InlineData("--data-dir| ", "--data-dir needs")]
    [InlineData("--mute=yes", "takes no value")]
    public void Bad_command_lines_are_refused_with_a_message(string line, string message)
    {
        var r = CommandLine.Parse(line.Split('|'));
        Assert.False(r.Ok);
        // A refused line yields no options at all, so a caller cannot go on with half-read ones.
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }
}

public sealed class KeyScriptTests
{
    /// <summary>
    /// The second row gives frame 90 before frame 30 and expects them sorted, with the space after
    /// the comma ignored. A digit is read as its D key, and "ctrl+" becomes the Control modifier.
    /// </summary>
    [Theory]
    [InlineData("60:1,75:4", "60 D1 None|75 D4 None")]
    [InlineData("90:Enter, 30:ctrl+z", "30 Z Control|90 Enter None")]
    public void Reads_frames_and_keys_in_frame_order(string text, string expected)
    {
        var script = Tintara.Desktop.KeyScript.Parse(text, out string? error);
        Assert.Null(error);
        Assert.Equal(expected, string.Join("|", script!.Presses.Select(p => $"{p.Frame} {p.Key} {p.Mods}")));
    }

    /// <summary>
    /// In turn: an entry without a frame, frame 0, which is too low, and an unknown key name.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("0:1")]
    [InlineData("10:Banana")]
    public void Refuses_what_it_cannot_read(string text)
    {
        Assert.Null(Tintara.Desktop.KeyScript.Parse(text, out string? error));
        Assert.StartsWith("--keys", error);
    }
}
