using System.Diagnostics;
using System.Numerics;
using Xunit;
using Tintara.Desktop;
using Tintara.Desktop.Hosting;
using Tintara.Platform;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Screens;
using Tintara.Shell.Splash;

namespace Tintara.Tests.Desktop;

/// <summary>
/// The real window driven by xdotool, which sends a click's press and release (and a key combination's
/// presses and releases) back to back, so they reach the window within one frame.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-input-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        EngineStatics.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string? SkipReason()
    {
        var reason = WindowRun.NoDisplayReason();
        if (reason != null) return reason;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "xdotool does not run";
        }
        catch (System.ComponentModel.Win32Exception) { return "xdotool is not installed"; }
    }

    private static string Xdo(string args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The id of this process's window (waits for it to be shown).</summary>
    private static string Window() => Xdo("search --sync --onlyvisible --pid " + Environment.ProcessId).Split('\n')[0];

    [SkippableFact]
    public void Clicks_and_keys_made_within_one_frame_all_arrive_in_order_with_their_modifiers()
    {
        string? why = SkipReason();
        Skip.If(why != null, why);
        var game = new FakeGame(l =>
        {
            ref var c = ref l.Add(DrawKind.Rect);
            c.W = 1080; c.H = 1920; c.Color = Rgba.White;
        })
        { QuitWhen = g => g.Events.Count >= 7 || g.Ticks > 60 * 30 };
        var driver = Task.Run(async () =>
        {
            // The window is shown at the screen's corner and then centred: a pointer placed before the frame
            // loop runs may be placed by the window's first position and land outside it, where no event reaches it.
            while (game.Ticks <= DesktopHost.WarmTicks + 2) await Task.Delay(10);
            string w = Window();
            // two clicks, then Ctrl+Z and 5, each press and release sent at once
            Xdo("mousemove --window " + w + " 100 150 click 1 click 1 key ctrl+z key 5");
        });
        var options = new DesktopOptions { WindowWidth = 540, WindowHeight = 960, DataDir = _dir };
        int code = new DesktopHost(options, TextWriter.Null, TextWriter.Null).Run((_, _) => game);
        driver.Wait();
        Assert.Equal(0, code);
        // 540 x 960: the canvas at half scale, no bars
        Assert.Equal(new[] { "down 200,300", "up 200,300", "down 200,300", "up 200,300", "key Z Control", "key D5", "text 5" }, game.Events);
    }

    /// <summary>The real game, told to close once the theme screen is on top (or after a long while). It
    /// offers THEMES' centre once the home screen takes taps and its layout has settled: the home screen is
    /// drawn smaller as soon as the ad banner's strip is reserved, which moves the button by some 50 pixels,
    /// so a centre read before that would send the click beside it.</summary>
    private sealed class WatchedGame : IHostedGame
    {
        /// <summary>Frames the button must stay where it is before it is clicked.</summary>
        private const int SettledTicks = 30;
        private readonly IHostedGame _game;
        private int _ticks, _still;
        private Vector2? _at;

        public WatchedGame(IHostedGame game) => _game = game;

        public TaskCompletionSource<Vector2> ThemesButton { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool ThemesOpened { get; private set; }
        /// <summary>Where the button was, frame by frame, whenever it moved (for the failure message).</summary>
        public List<string> Moves { get; } = new();
        /// <summary>The canvas points of the presses the game received.</summary>
        public List<Vector2> Presses { get; } = new();
        public bool WantsQuit => ThemesOpened || _ticks > 60 * 40 || _game.WantsQuit;
        public double SecondsUntilChange() => _game.SecondsUntilChange();
        public void FramePresented() => _game.FramePresented();
        public Action? Wake { get => _game.Wake; set => _game.Wake = value; }

        public void Tick(double dt)
        {
            _game.Tick(dt);
            _ticks++;
            if (StartupTimer.LastReportMs != null && SceneManager.CurrentSceneName == "Home"
                && ScreensManager.instance is { stackCount: 0 }
                && Engine.Current!.Root.FindDeep("btnThemes") is { ActiveInHierarchy: true } button)
            {
                var (x, y, w, h) = button.LocalRect;
                var at = Engine.ToYDown(button.TransformPoint(new Vector2(x + w / 2, y + h / 2)));
                if (at != _at) { _at = at; _still = 0; Moves.Add("frame " + _ticks + ": " + at); }
                else if (++_still == SettledTicks) ThemesButton.TrySetResult(at);
            }
            if (ScreensManager.instance?.isOnTop(ScreenType.ThemeSelector) == true) ThemesOpened = true;
        }

        /// <summary>The window's size as the game was last told it.</summary>
        public (int W, int H) Size { get; private set; } = (540, 960);
        public void Resize(int w, int h) { Size = (w, h); _game.Resize(w, h); }
        public void BuildDrawList(DrawList list) => _game.BuildDrawList(list);
        public void PointerDown(float x, float y) { Presses.Add(new Vector2(x, y)); _game.PointerDown(x, y); }
        public void PointerMove(float x, float y) => _game.PointerMove(x, y);
        public void PointerUp(float x, float y) => _game.PointerUp(x, y);
        public void Wheel(float d) => _game.Wheel(d);
        public void KeyDown(Key key, KeyModifiers m) => _game.KeyDown(key, m);
        public void TextInput(char c) => _game.TextInput(c);
        public void BackgroundChanged(bool b) => _game.BackgroundChanged(b);
        public void QuitRequested() => _game.QuitRequested();
    }

    [SkippableFact]
    public void A_one_frame_click_on_THEMES_opens_the_theme_screen()
    {
        string? why = SkipReason();
        Skip.If(why != null, why);
        EngineStatics.Reset();
        WatchedGame? watched = null;
        var ready = new TaskCompletionSource<WatchedGame>(TaskCreationOptions.RunContinuationsAsynchronously);
        var driver = Task.Run(async () =>
        {
            var game = await ready.Task;
            var at = await game.ThemesButton.Task.WaitAsync(TimeSpan.FromSeconds(60));
            var (wx, wy) = Letterbox.For(game.Size.W, game.Size.H).ToWindow(at.X, at.Y);
            Xdo("mousemove --window " + Window() + " " + (int)wx + " " + (int)wy + " click 1");
        });
        var options = new DesktopOptions { WindowWidth = 540, WindowHeight = 960, DataDir = _dir, Mute = true };
        int code = new DesktopHost(options, TextWriter.Null, TextWriter.Null).Run((services, o) =>
        {
            watched = new WatchedGame(TintaraGame.Create(services, o));
            ready.SetResult(watched);
            return watched;
        });
        Assert.Equal(0, code);
        driver.Wait(TimeSpan.FromSeconds(60));
        Assert.True(watched!.ThemesOpened, "the theme screen did not open; THEMES was at " + string.Join(", ", watched.Moves)
            + "; presses at " + string.Join(", ", watched.Presses));
    }
}
