/*
 * Small pieces of the desktop host are driven directly with plain values, so almost none of these
 * tests needs a window: focus tracking, the quit handshake, link opening, key mapping, text
 * measuring, crash entries and the frame rate line. The stateful ones are fed one call per
 * simulated frame, and the order of those calls is what is being tested. Audio is the exception,
 * as it tries to open a real device and accepts either outcome. Tests that read the log point the
 * shared Log.Capture at their own list and set it back to null in a finally block, so that later
 * tests do not write into it.
 */
using System.Diagnostics;
using Raylib_cs;
using Xunit;
using Tintara.Desktop.Hosting;
using Tintara.Desktop.Input;
using Tintara.Desktop.Rendering;
using Tintara.Platform;
using Tintara.Platform.Input;

namespace Tintara.Tests.Desktop;

public sealed class HostLogicTests
{
    [Fact]
    public void Background_changes_are_reported_only_when_they_change()
    {
        // Update returns true on entering the background, false on leaving it and null when
        // nothing changed. Being unfocused before the first focus does not count as background, so
        // the first focus has no return to report either.
        var t = new BackgroundTracker();
        Assert.Null(t.Update(focused: false, minimized: false)); // never focused yet (no window manager)
        Assert.Null(t.Update(true, false));
        Assert.False(t.InBackground);
        Assert.True(t.Update(false, false));  // focus lost
        Assert.Null(t.Update(false, true));   // and minimised: still background, no second report
        Assert.Null(t.Update(true, true));    // focused but minimised
        Assert.False(t.Update(true, false));  // both back
        Assert.True(t.Update(true, true));    // minimised alone
    }

    [Fact]
    public void Closing_asks_the_game_once_then_closes_when_it_agrees()
    {
        // The first argument says that the window is being closed, the second that the game wants
        // to quit. The ask flag is raised only on the first closing step; repeating it would ask
        // the game again each frame.
        var q = new QuitHandshake();
        Assert.False(q.Step(false, false, out bool ask));
        Assert.False(ask);
        Assert.False(q.Step(true, false, out ask));
        Assert.True(ask);
        Assert.False(q.Step(true, false, out ask));
        Assert.False(ask);
        Assert.True(q.Step(true, true, out _));
    }

    [Fact]
    public void Closing_goes_ahead_when_the_game_does_not_react()
    {
        var q = new QuitHandshake();
        // This step is the one that asks the game, so it stays outside the count. The loop then
        // counts the refusals after it, which must equal GraceFrames; the limit of 10 turns a
        // handshake that never gives up into a failure, not a hang.
        q.Step(true, false, out _);
        int frames = 0;
        while (!q.Step(true, false, out bool ask)) { Assert.False(ask); frames++; Assert.True(frames < 10); }
        Assert.Equal(QuitHandshake.GraceFrames, frames);
    }

    [Fact]
    public void The_game_may_close_without_the_window_being_closed()
    {
        Assert.True(new QuitHandshake().Step(false, true, out bool ask));
        Assert.False(ask);
    }

    [Theory]
    [InlineData("https://example.com/privacy?a=1&b=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_opened_as_a_single_argument(string address, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var capture = new List<string>();
        Log.Capture = capture;
        try
        {
            // The delegate takes the place of starting a process: it records the start info and
            // reports success, so no browser or mail program opens during the test.
            new ExternalOpener(psi => { started.Add(psi); return true; }).Open(address);
        }
        finally { Log.Capture = null; }
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (opened)
        {
            var psi = started[0];
            Assert.False(psi.UseShellExecute);
            // The whole address must be one argument with no shell in between, otherwise the & in
            // the first case would be read as shell syntax.
            Assert.Equal(new[] { address }, psi.ArgumentList);
            Assert.Contains(psi.FileName, new[] { "xdg-open", "open" });
        }
        else Assert.Contains(capture, l => l.StartsWith("open: refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keypad digits and the keypad Enter land on the same game key as their main counterparts, and
    /// a key the game has no use for gives Key.None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Nine, Key.D9)]
    [InlineData(KeyboardKey.Kp1, Key.D1)]
    [InlineData(KeyboardKey.Kp0, Key.D0)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.H, Key.H)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.End, Key.End)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.F5, Key.None)]
    [InlineData(KeyboardKey.LeftShift, Key.None)]
    public void Raylib_keys_map_onto_the_game_keys(KeyboardKey k, Key expected) => Assert.Equal(expected, KeyMap.ToKey(k));

    /// <summary>
    /// U+007F lies above the space yet is a control character, so a plain "not below 32" check
    /// would wrongly let it through.
    /// </summary>
    [Theory]
    [InlineData('a', true)]
    [InlineData('\u00e9', true)]
    [InlineData('\u00d7', true)]
    [InlineData('\b', false)]
    [InlineData('\u007f', false)]
    [InlineData('\n', false)]
    public void Only_printable_characters_are_text_input(char ch, bool text) => Assert.Equal(text, KeyMap.IsTextCharacter(ch));

    [Fact]
    public void Measuring_follows_the_font_advances_and_falls_back_for_missing_glyphs()
    {
        var m = new FontMetrics(100, new Dictionary<int, float> { ['A'] = 60, ['?'] = 50, [0x2009] = 20 });
        // Advances are given for size 100 and scale with the size: two A at 40 give 2 x 60 x 0.4 =
        // 48. The height is 1.2 x 40 = 48 per line.
        Assert.Equal((48f, 48f), m.Measure("AA", 40));
        // The widest line decides: the first is (60 + 20) x 0.4 = 32, the second 2 x 50 x 0.4 =
        // 40, and two lines are 96 high. Empty text, below, still has the height of one line.
        Assert.Equal((40f, 96f), m.Measure("A\u2009\nZZ", 40)); // Z is not in the font: measured as '?'
        Assert.Equal((0f, 48f), m.Measure("", 40));
    }

    [Fact]
    public void Audio_without_a_device_runs_silent_and_says_so_once()
    {
        var capture = new List<string>();
        Log.Capture = capture;
        Tintara.Platform.Audio.IAudioBackend audio;
        try { audio = Tintara.Desktop.Audio.RaylibAudioBackend.Open(); }
        finally { Log.Capture = null; }
        try
        {
            var clip = new Tintara.Platform.Audio.AudioClip("beep", new short[4410], 44100);
            int ch = audio.CreateChannel();
            audio.Play(ch, clip, 0.5f, loop: true);
            audio.Update();
            Assert.True(audio.IsPlaying(ch)); // a looping channel counts as playing, heard or not
            audio.Stop(ch);
            Assert.False(audio.IsPlaying(ch));
            // Which branch runs depends on the machine; the channel checks above must hold for
            // both backends.
            if (audio is Tintara.Platform.Audio.SilentAudioBackend)
            {
                Assert.False(audio.Available);
                Assert.Single(capture, l => l == "audio: no device, running silent");
            }
            else Assert.True(audio.Available);
        }
        finally { (audio as IDisposable)?.Dispose(); }
    }

    [Fact]
    public void A_crash_entry_carries_a_timestamp_and_the_error()
    {
        // Neither of the two directory levels exists yet, so Write has to create both; the cleanup
        // deletes the outer one.
        string dir = Path.Combine(Path.GetTempPath(), "tintara-crash-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            string? path = CrashLog.Write(dir, new InvalidOperationException("kaput"), new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            Assert.Equal(Path.Combine(dir, "crash.log"), path);
            string text = File.ReadAllText(path!);
            Assert.StartsWith("2026-01-02 03:04:05 UTC System.InvalidOperationException: kaput", text);
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, true); }
    }
}

public sealed class FrameRateMeterTests
{
    [Fact]
    public void Reports_once_a_period_with_the_average_and_the_slow_frames()
    {
        var meter = new Tintara.Desktop.Hosting.FrameRateMeter();
        string? line = null;
        // 599 frames of 1/60 s make about 9.98 s, just short of the ten second period.
        for (int i = 0; i < 599 && line == null; i++) line = meter.Add(1 / 60.0);
        Assert.Null(line);
        // The 40 ms frame brings the total to about 10.02 s. 600 frames over that time average
        // 59.9, hence the "59." below, and only this frame is over 25 ms.
        line = meter.Add(0.04) ?? meter.Add(1 / 60.0);
        Assert.NotNull(line);
        Assert.StartsWith("fps: 59.", line);
        Assert.Contains("slowest frame 40.0 ms, 1 frames over 25 ms", line);
        Assert.Null(meter.Add(1 / 60.0)); // a new period starts empty
    }

    [Fact]
    public void Counts_frames_drawn_and_not_passes_that_kept_the_picture()
    {
        var meter = new Tintara.Desktop.Hosting.FrameRateMeter();
        string? line = null;
        // ten seconds: a frame drawn each second, each after a rest of one second that drew nothing
        for (int i = 0; i < 10 && line == null; i++) line = meter.Add(0.99, drawn: false) ?? meter.Add(0.01);
        Assert.NotNull(line);
        // Ten drawn frames in ten seconds average 1.0. Neither the 990 ms rests nor the 10 ms
        // frames that follow them enter the slowest figure.
        Assert.StartsWith("fps: 1.0 average, slowest frame 0.0 ms, 0 frames over 25 ms", line);
    }
}
