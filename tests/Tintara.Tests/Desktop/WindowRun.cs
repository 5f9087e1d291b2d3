/*
 * Runs the desktop host once with a fake game and keeps what tests need to judge it: exit code,
 * both text outputs, the game, its services and the screenshot. Run comes first, and the caller
 * must look at SkipReason before trusting the other results. At and AtWindow then read pixels,
 * loading the screenshot on first use. Delete comes last, since it removes the folder that holds
 * the screenshot.
 */
using Xunit;
using Raylib_cs;
using Tintara.Desktop;
using Tintara.Desktop.Hosting;
using Tintara.Platform.Hosting;
using Tintara.Platform.Rendering;

namespace Tintara.Tests.Desktop;

/// <summary>One run of the real window with a fake game, ending in a screenshot whose pixels tests read.</summary>
internal sealed class WindowRun
{
    public string? SkipReason { get; private set; }
    public int ExitCode { get; private set; }
    public string Output { get; private set; } = "";
    public string Errors { get; private set; } = "";
    public string Dir { get; }
    public string Shot => Path.Combine(Dir, "shots", "frame.png");
    public FakeGame? Game { get; private set; }
    public HostServices? Services { get; private set; }
    public Letterbox Box { get; private set; }
    /// <summary>
    /// Filled by the first pixel read, row by row from the top; a pixel is at y * _width + x.
    /// </summary>
    private Color[]? _pixels;
    private int _width;

    public WindowRun()
    {
        Dir = Path.Combine(Path.GetTempPath(), "tintara-window-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>
    /// Returns null when a window can be tried. Only Linux is checked, where either an X11 or a
    /// Wayland display will do.
    /// </summary>
    public static string? NoDisplayReason()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "no display (DISPLAY is not set); run the tests under xvfb-run";
        return null;
    }

    public WindowRun Run(int width, int height, Func<FakeGame> makeGame, int frames = 4, bool fullscreen = false)
    {
        SkipReason = NoDisplayReason();
        if (SkipReason != null) return this;
        var options = new DesktopOptions { WindowWidth = width, WindowHeight = height, ScreenshotPath = Shot, Frames = frames, DataDir = Path.Combine(Dir, "data"), Fullscreen = fullscreen };
        var o = new StringWriter();
        var e = new StringWriter();
        ExitCode = new DesktopHost(options, o, e).Run((services, _) =>
        {
            Services = services;
            Game = makeGame();
            return Game;
        });
        Output = o.ToString();
        Errors = e.ToString();
        // A display may be set and still refuse a window; that counts as a skip, not a failure.
        if (Errors.Contains("could not open a window")) SkipReason = "the window could not open: " + Errors.Trim();
        // The last size the game was told wins over the requested one, because fullscreen changes
        // it and canvas points would otherwise map to wrong pixels.
        var size = Game != null && Game.Resizes.Count > 0 ? Game.Resizes[^1] : (width, height);
        Box = Letterbox.For(size.Item1, size.Item2);
        return this;
    }

    /// <summary>The screenshot's pixel at a canvas point.</summary>
    public Color At(float canvasX, float canvasY)
    {
        var (x, y) = Box.ToWindow(canvasX, canvasY);
        return AtWindow((int)x, (int)y);
    }

    public Color AtWindow(int x, int y)
    {
        if (_pixels == null)
        {
            Image image = Raylib.LoadImage(Shot);
            // LoadImage reports a missing or unreadable file by an empty image, not by an
            // exception.
            Assert.True(image.Width > 0, "screenshot could not be read: " + Shot);
            _pixels = new Color[image.Width * image.Height];
            for (int py = 0; py < image.Height; py++)
                for (int px = 0; px < image.Width; px++)
                    _pixels[py * image.Width + px] = Raylib.GetImageColor(image, px, py);
            _width = image.Width;
            Raylib.UnloadImage(image);
        }
        return _pixels[y * _width + x];
    }

    /// <summary>
    /// Zero until At or AtWindow has loaded the screenshot, and so is Width.
    /// </summary>
    public int Height => _pixels == null ? 0 : _pixels.Length / _width;
    public int Width => _width;

    public void Delete()
    {
        try { if (Directory.Exists(Dir)) Directory.Delete(Dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The tolerance is per channel and inclusive: with 8, an expected 127 accepts 119 to 135.
    /// Alpha is not compared.
    /// </summary>
    public static void AssertColor(Rgba expected, Color actual, string where, int tolerance = 8)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                  && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected.R},{expected.G},{expected.B} but the window shows {actual.R},{actual.G},{actual.B}");
    }
}
