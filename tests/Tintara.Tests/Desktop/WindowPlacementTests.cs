using Tintara.Desktop;
using Tintara.Desktop.Hosting;
using Tintara.Platform.Storage;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>The window fits its monitor, opens centred where the pointer is, and comes back where it was left.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly ScreenRect Left = new(0, 0, 1280, 1024);
    private static readonly ScreenRect Right = new(1280, 0, 1920, 1080);
    private static readonly ScreenRect[] Two = { Left, Right };

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-place-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(540, 960, 1280, 800, 427, 760)]     // a laptop: 960 is more than 95% of 800, shrunk, still 9:16
    [InlineData(540, 960, 1280, 1024, 540, 960)]    // fits under 95% of 1024: as asked
    [InlineData(1920, 1080, 1280, 1024, 1280, 720)] // wider than the screen: shrunk to its width, 16:9 kept
    [InlineData(800, 800, 1920, 1080, 800, 800)]    // fits: left alone
    [InlineData(3840, 2160, 1920, 1080, 1824, 1026)] // a 4K request on a full-HD screen
    public void A_size_larger_than_the_monitor_is_shrunk_to_fit_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        var (fw, fh) = WindowPlacement.Fit(w, h, new ScreenRect(0, 0, mw, mh));
        Assert.Equal((ew, eh), (fw, fh));
        Assert.True(fw <= mw && fh <= mh);
        Assert.InRange((double)fw / fh, (double)w / h * 0.99, (double)w / h * 1.01);
    }

    [Theory]
    [InlineData(100, 100, 0, 370, 32)]     // pointer on the left monitor
    [InlineData(2000, 500, 1, 1280 + 690, 60)] // on the right one
    [InlineData(-50, -50, -1, 370, 32)]    // nowhere (between monitors): the first
    public void A_new_window_opens_centred_on_the_monitor_that_holds_the_pointer(int px, int py, int monitor, int x, int y)
    {
        Assert.Equal(monitor, WindowPlacement.MonitorAt(px, py, Two));
        var plan = WindowPlacement.Plan(new DesktopOptions(), null, Two, (px, py));
        var m = monitor >= 0 ? Two[monitor] : Left;
        var (w, h) = WindowPlacement.Fit(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, m);
        Assert.Equal(new WindowPlan(w, h, x, y, false), plan);
        Assert.Equal(WindowPlacement.Centre(w, h, m), (plan.X!.Value, plan.Y!.Value));
    }

    [Theory]
    // remembered on the right monitor: back there, as it was
    [InlineData(1500, 100, 700, 700, false, false, false, 1500, 100, 700, 700, false)]
    // remembered fullscreen: fullscreen again, with the windowed size to come back to
    [InlineData(1500, 100, 700, 700, true, false, false, 1500, 100, 700, 700, true)]
    // the monitor it was on is gone: centred on the pointer's (left) monitor, fitted to it
    [InlineData(4000, 100, 700, 700, false, false, false, 290, 162, 700, 700, false)]
    // partly off its monitor's edge: pulled back inside
    [InlineData(2700, 600, 700, 700, false, false, false, 2500, 380, 700, 700, false)]
    // --window wins over the remembered size and fullscreen: centred on the pointer's monitor
    [InlineData(1500, 100, 700, 700, true, true, false, 370, 32, 540, 960, false)]
    // --fullscreen wins too, keeping the remembered size for later
    [InlineData(1500, 100, 700, 700, false, false, true, 1500, 100, 700, 700, true)]
    public void The_remembered_place_comes_back_unless_the_command_line_asks_otherwise(int sx, int sy, int sw, int sh, bool sfull,
        bool windowGiven, bool fullscreenGiven, int x, int y, int w, int h, bool full)
    {
        var saved = new WindowPlace { X = sx, Y = sy, Width = sw, Height = sh, Fullscreen = sfull };
        var options = new DesktopOptions { WindowGiven = windowGiven, Fullscreen = fullscreenGiven };
        var plan = WindowPlacement.Plan(options, saved, Two, (100, 100));
        Assert.Equal(new WindowPlan(w, h, x, y, full), plan);
    }

    [Fact]
    public void The_place_is_kept_in_the_data_folder_whole_and_read_back_at_the_next_start()
    {
        Assert.Null(WindowPlacement.Load(_dir)); // a fresh install
        var place = new WindowPlace { X = 1400, Y = 80, Width = 1280, Height = 720, Fullscreen = true };
        Assert.True(WindowPlacement.Save(_dir, place));
        Assert.False(File.Exists(AtomicFile.TempPathFor(Path.Combine(_dir, WindowPlacement.FileName))));
        Assert.Equal(place, WindowPlacement.Load(_dir));

        // the next start plans from it
        var plan = WindowPlacement.Plan(CommandLine.Parse(Array.Empty<string>()).Options!, WindowPlacement.Load(_dir), Two, (10, 10));
        Assert.Equal(new WindowPlan(1280, 720, 1400, 80, true), plan);
        plan = WindowPlacement.Plan(CommandLine.Parse(new[] { "--window", "800x600" }).Options!, WindowPlacement.Load(_dir), Two, (10, 10));
        Assert.Equal(new WindowPlan(800, 600, 240, 212, false), plan);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"width\": 5, \"height\": 5}")]
    [InlineData("null")]
    public void A_damaged_or_absurd_file_is_ignored_and_the_window_opens_as_new(string content)
    {
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), content);
        Assert.Null(WindowPlacement.Load(_dir));
    }
}
