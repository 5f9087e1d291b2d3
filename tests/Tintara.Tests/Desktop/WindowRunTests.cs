/*
 * Judges the real window by its screenshot, exit code, error text and crash log, with scenes given
 * as lambdas that fill a draw list. Tests that use WindowRun skip after the run if no window could
 * open, and delete its folder in a finally block so a failed assertion leaves nothing behind.
 * Points inside the canvas are read through At, and the bars around it through AtWindow. The
 * start-up failure test calls the host directly, because it needs a factory that throws.
 */
using Xunit;
using Tintara.Desktop.Hosting;
using Tintara.Platform.Rendering;

namespace Tintara.Tests.Desktop;

public sealed class WindowRunTests
{
    [SkippableFact]
    public void A_frame_drawn_only_where_it_changed_shows_the_same_picture_as_a_whole_frame()
    {
        // a square slides right 20 units a frame over a still backdrop, a text changes every frame and a
        // circle stays; under a software rasteriser only the changed part of each frame is drawn again, and
        // a changed area that left out where the square was would leave a red trail
        FakeGame? game = null;
        var run = new WindowRun().Run(540, 960, () => game = new FakeGame(l =>
        {
            // The lambda captures the variable, not its value: game is still null when the lambda
            // is made, but is set by the time a frame is drawn.
            int t = game!.Ticks;
            l.Background = Rgba.Black;
            ref var c = ref l.Add(DrawKind.Rect);
            c.X = 0; c.Y = 0; c.W = 1080; c.H = 1920; c.Color = ShapesScene.Back;
            // Assigning with ref points c at the new command; without it, the previous command
            // would be overwritten.
            c = ref l.Add(DrawKind.Circle);
            c.X = 540; c.Y = 1500; c.Radius = 200; c.Color = ShapesScene.Green;
            c = ref l.Add(DrawKind.Rect);
            c.X = 100 + 20 * t; c.Y = 300; c.W = 200; c.H = 200; c.Color = ShapesScene.Red;
            // The translation moves the square from y 300-500 to 400-600, so the probes at y = 500
            // cross its middle. A changed area worked out without the transform would miss part of
            // it.
            c.Transform = Affine2D.Translation(0, 100);
            c = ref l.Add(DrawKind.Text);
            c.X = 780; c.Y = 900; c.FontSize = 120; c.Text = (t % 2 == 0 ? "WW" : "i"); c.Color = Rgba.White;
        }), frames: 21);
        try
        {
            Skip.If(run.SkipReason != null, run.SkipReason);
            Assert.True(run.ExitCode == 0, run.Errors);
            // the last frame drawn is tick 21 (the window opens after the first ticks, at most a few more)
            int t = game!.Ticks;
            // At tick 21 the square spans x 520 to 720, and a frame earlier it spanned 500 to 700.
            // The probe at left - 10 = 510 is therefore just uncovered.
            float left = 100 + 20 * t;
            WindowRun.AssertColor(ShapesScene.Red, run.At(left + 100, 500), "the square where it is now");
            WindowRun.AssertColor(ShapesScene.Back, run.At(left - 10, 500), "where the square was a frame ago");
            WindowRun.AssertColor(ShapesScene.Back, run.At(150, 500), "where the square started");
            WindowRun.AssertColor(ShapesScene.Green, run.At(540, 1500), "the circle that never changed");
            // an odd tick shows "i": the wide text of the frame before is gone
            if (t % 2 == 1) WindowRun.AssertColor(ShapesScene.Back, run.At(960, 970), "where the wide text was");
        }
        finally { run.Delete(); }
    }

    [SkippableFact]
    public void Dim_covers_the_canvas_evenly_except_its_holes_in_a_tall_window()
    {
        // The width sets the scale, 600 / 1080 = 0.556, so the canvas is about 1067 high and a bar
        // of about 167 pixels is left above and below. Rows 60 and 1340 fall in those bars.
        var run = new WindowRun().Run(600, 1400, () => new FakeGame(l =>
        {
            l.Background = Rgba.Black;
            ref var c = ref l.Add(DrawKind.Rect);
            c.X = 0; c.Y = 0; c.W = 1080; c.H = 1920; c.Color = Rgba.White;
            c = ref l.Add(DrawKind.DimWithHole);
            c.X = 100; c.Y = 100; c.W = 400; c.H = 300; c.Radius = 80; c.Color = new Rgba(0, 0, 0, 128);
            c = ref l.Add(DrawKind.DimWithHole);
            // With CircleHole, X and Y are the circle's centre; for the rect hole they are its
            // top-left corner.
            c.X = 700; c.Y = 1200; c.Radius = 200; c.Corners = CornerFlags.CircleHole; c.Color = new Rgba(0, 0, 0, 128);
        }));
        try
        {
            Skip.If(run.SkipReason != null, run.SkipReason);
            Assert.True(run.ExitCode == 0, run.Errors);
            // Black at alpha 128 keeps 127/255 of what is below: white becomes 127, and a second
            // dim makes it 63. Each dim covers the whole canvas but its own hole, so a point in
            // one hole is dimmed once and a point in neither twice.
            var once = new Rgba(127, 127, 127);
            var twice = new Rgba(63, 63, 63);
            WindowRun.AssertColor(Rgba.Black, run.AtWindow(300, 60), "bar above the canvas");
            WindowRun.AssertColor(Rgba.Black, run.AtWindow(300, 1340), "bar below the canvas");
            WindowRun.AssertColor(once, run.At(300, 250), "rect hole (dimmed by the circle's dim only)");
            WindowRun.AssertColor(once, run.At(700, 1200), "circle hole (dimmed by the rect's dim only)");
            // This is 180 from the centre with a radius of 200, so a hole drawn too small would
            // fail here.
            WindowRun.AssertColor(once, run.At(700, 1020), "near the circle's top, inside it");
            // The corner's arc is centred at (180, 180) with radius 80; this point is about 107
            // away, so it lies outside the hole.
            WindowRun.AssertColor(twice, run.At(104, 104), "rounded-off corner of the rect hole");
            WindowRun.AssertColor(twice, run.At(560, 1000), "circle hole's bounding-box corner");
            WindowRun.AssertColor(twice, run.At(900, 300), "beside the holes");
            WindowRun.AssertColor(twice, run.At(50, 1900), "bottom-left of the canvas");
        }
        finally { run.Delete(); }
    }

    [SkippableFact]
    public void An_error_in_the_loop_is_written_to_the_crash_log_and_the_exit_code_is_not_zero()
    {
        // The game throws well before the 10 frames are up, so the run ends without reaching its
        // screenshot.
        var run = new WindowRun().Run(300, 400, () => new FakeGame(_ => { }) { ThrowAfterTicks = 2 }, frames: 10);
        try
        {
            Skip.If(run.SkipReason != null, run.SkipReason);
            Assert.NotEqual(0, run.ExitCode);
            string log = Path.Combine(run.Dir, "data", CrashLog.FileName);
            Assert.True(File.Exists(log), "no crash log; stderr: " + run.Errors);
            string text = File.ReadAllText(log);
            Assert.Contains("boom in tick 2", text);
            // Without the multiline option, ^ matches only the start of the text, so the log has
            // to open with the time.
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC ", text);
            Assert.Contains("Tintara stopped after an error", run.Errors);
            Assert.Contains(log, run.Errors);
            Assert.False(File.Exists(run.Shot));
        }
        finally { run.Delete(); }
    }

    [SkippableFact]
    public void Fullscreen_fills_the_monitor_and_the_game_is_told_the_new_size()
    {
        var red = new Rgba(200, 10, 10);
        var run = new WindowRun().Run(300, 400, () => new FakeGame(l =>
        {
            l.Background = new Rgba(0, 0, 90);
            ref var c = ref l.Add(DrawKind.Rect);
            c.X = 0; c.Y = 0; c.W = 1080; c.H = 1920; c.Color = red;
        }), frames: 6, fullscreen: true);
        try
        {
            Skip.If(run.SkipReason != null, run.SkipReason);
            Assert.True(run.ExitCode == 0, run.Errors);
            var (w, h) = run.Game!.Resizes[^1];
            // Proves that the size really changed, which relies on a monitor that is not itself
            // 300 x 400.
            Assert.NotEqual((300, 400), (w, h));
            WindowRun.AssertColor(red, run.At(540, 960), "canvas centre");
            // The screenshot's size is known only because the colour check above has loaded its
            // pixels; moved before it, this would compare with zeros.
            Assert.Equal((w, h), (run.Width, run.Height));
            // A monitor as narrow as the canvas's shape has no side bars, and one under 2 pixels
            // is too thin to probe reliably.
            if (run.Box.OffsetX >= 2) WindowRun.AssertColor(new Rgba(0, 0, 90), run.AtWindow(0, h / 2), "side bar");
        }
        finally { run.Delete(); }
    }

    [SkippableFact]
    public void A_game_that_fails_to_start_gives_a_clear_message()
    {
        Skip.If(WindowRun.NoDisplayReason() != null, WindowRun.NoDisplayReason());
        string dir = Path.Combine(Path.GetTempPath(), "tintara-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var err = new StringWriter();
            int code = new Tintara.Desktop.Hosting.DesktopHost(new Tintara.Desktop.DesktopOptions { DataDir = dir, WindowWidth = 200, WindowHeight = 200 }, new StringWriter(), err)
                .Run((_, _) => throw new NotImplementedException("engine missing"));
            // Without a window the start-up message cannot be judged, so this comes before the
            // exit code is checked.
            Skip.If(err.ToString().Contains("could not open a window"), err.ToString());
            Assert.Equal(1, code);
            Assert.Contains("the game could not start: engine missing", err.ToString());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
