/*
 * Renders one fixed scene through the real window and checks the finished run by colour, frame
 * count and allocated bytes. ShapesScene does the slow part in its constructor, and xUnit hands
 * that one instance to the tests of WindowTests through IClassFixture, so the tests only read
 * results. They call Ready first, which skips or fails before a result is used. Positions are in
 * canvas units and become window pixels through Box.ToWindow, so a shape moved in Draw needs its
 * sample points moved too.
 */
using Xunit;
using Tintara.Desktop.Hosting;
using Tintara.Platform.Rendering;

namespace Tintara.Tests.Desktop;

/// <summary>Draws known shapes through the real window once (540 x 720: bars left and right).</summary>
public sealed class ShapesScene : IDisposable
{
    public static readonly Rgba Back = new(20, 30, 40);
    public static readonly Rgba Red = new(230, 20, 20);
    public static readonly Rgba Yellow = new(240, 220, 10);
    public static readonly Rgba Magenta = new(220, 0, 220);
    public static readonly Rgba Green = new(10, 200, 40);
    public static readonly Rgba Cyan = new(0, 210, 230);
    public static readonly Rgba Blue = new(20, 40, 230);
    public static readonly Rgba Orange = new(250, 140, 0);
    public static readonly Rgba Purple = new(140, 40, 200);
    public const string Word = "Tintara";
    /// <summary>
    /// Must stay above 30, since the allocation test reads the counter at frame 30; the build count
    /// is also compared with this number.
    /// </summary>
    public const int Frames = 40;

    internal WindowRun Run { get; }
    internal TextureAsset Checker { get; }

    public ShapesScene()
    {
        // With smoothing off, each of the four texels fills a flat quarter of the drawn square, so
        // a sample at a quarter's centre can be compared with one exact colour.
        Checker = new TextureAsset(2, 2) { Smooth = false };
        Checker.SetPixel(0, 0, Red);
        Checker.SetPixel(1, 0, Green);
        Checker.SetPixel(0, 1, Blue);
        Checker.SetPixel(1, 1, Rgba.White);
        Run = new WindowRun().Run(540, 720, () => new FakeGame(Draw), frames: Frames);
    }

    private void Draw(DrawList l)
    {
        l.Background = Back;
        // Add returns a reference to the new entry, and the later "c = ref" lines rebind c to the
        // next one. A plain "c =" would copy over the earlier entry instead.
        ref var c = ref l.Add(DrawKind.Rect);
        c.X = 100; c.Y = 100; c.W = 300; c.H = 200; c.Color = Red;

        c = ref l.Add(DrawKind.Rect); // scaled and moved by its transform
        // Scaling by 2 and then moving puts the 100-unit square at x 600 to 800 and y 100 to 300,
        // so the sample (700, 200) is its centre.
        c.X = 0; c.Y = 0; c.W = 100; c.H = 100; c.Color = Yellow; c.Transform = new Affine2D(2, 0, 0, 2, 600, 100);
        c = ref l.Add(DrawKind.Rect); // mirrored: must not be culled
        // The negative x scale runs the square leftwards from 1000 to 910, which also reverses its
        // winding; the sample at x 950 lies inside.
        c.X = 0; c.Y = 0; c.W = 100; c.H = 100; c.Color = Magenta; c.Transform = new Affine2D(-0.9f, 0, 0, 2, 1000, 100);

        c = ref l.Add(DrawKind.Circle);
        c.X = 300; c.Y = 600; c.Radius = 150; c.Color = Green;

        c = ref l.Add(DrawKind.RoundedRect);
        c.X = 600; c.Y = 450; c.W = 300; c.H = 300; c.Radius = 100; c.Corners = CornerFlags.TopLeft; c.Color = Cyan;

        c = ref l.Add(DrawKind.PushClip);
        c.X = 100; c.Y = 900; c.W = 200; c.H = 200;
        c = ref l.Add(DrawKind.Rect);
        c.X = 0; c.Y = 800; c.W = 1080; c.H = 400; c.Color = Blue;
        // Ends the clip before the texture is added: the texture starts at x 600, outside the
        // clip's 100 to 300, and would vanish if the clip still applied.
        l.Add(DrawKind.PopClip);

        c = ref l.Add(DrawKind.Texture);
        c.X = 600; c.Y = 900; c.W = 200; c.H = 200; c.Color = Rgba.White; c.Texture = Checker;

        c = ref l.Add(DrawKind.Text);
        c.X = 100; c.Y = 1250; c.FontSize = 120; c.Color = Rgba.White; c.Text = Word;

        c = ref l.Add(DrawKind.Ring);
        c.X = 850; c.Y = 1300; c.Radius = 60; c.Radius2 = 120; c.W = 0; c.H = 360; c.Color = Purple;

        c = ref l.Add(DrawKind.RoundedRectLines);
        c.X = 450; c.Y = 1500; c.W = 200; c.H = 150; c.Radius = 40; c.Thickness = 12; c.Corners = CornerFlags.All; c.Color = Cyan;

        c = ref l.Add(DrawKind.Triangle); // one winding
        // Going through the corners in order turns the opposite way from the next triangle, so
        // culling by winding would lose one of the two.
        c.X = 100; c.Y = 1500; c.X2 = 400; c.Y2 = 1500; c.X3 = 100; c.Y3 = 1800; c.Color = Orange;
        c = ref l.Add(DrawKind.Triangle); // the other
        c.X = 1000; c.Y = 1500; c.X2 = 700; c.Y2 = 1800; c.X3 = 1000; c.Y3 = 1800; c.Color = Orange;
    }

    /// <summary>
    /// xUnit disposes a class fixture after the last test of the class, so the run is deleted only
    /// when no test needs it any more.
    /// </summary>
    public void Dispose() => Run.Delete();
}

public sealed class WindowTests : IClassFixture<ShapesScene>
{
    private readonly ShapesScene _scene;
    private WindowRun R => _scene.Run;

    public WindowTests(ShapesScene scene) => _scene = scene;

    /// <summary>
    /// The order matters: a run that could not start is skipped before its exit code is judged, and
    /// the host's errors are reported before a missing screenshot, which would only be their
    /// consequence. Skip.If works by throwing, so callers need the Skippable attributes.
    /// </summary>
    private void Ready()
    {
        Skip.If(R.SkipReason != null, R.SkipReason);
        Assert.True(R.ExitCode == 0, "host failed: " + R.Errors);
        Assert.True(File.Exists(R.Shot), "no screenshot at " + R.Shot);
    }

    [SkippableFact]
    public void Screenshot_is_saved_and_reported_and_the_game_saw_the_window_size()
    {
        Ready();
        Assert.Contains("screenshot: " + R.Shot, R.Output);
        Assert.Equal((540, 720), R.Game!.Resizes[0]);
        Assert.Equal(ShapesScene.Frames, R.Game.BuildCount);
        Assert.Equal(720, R.Height);
    }

    /// <summary>
    /// Samples sit just inside or outside an edge. The circle's (420, 720) is 120 units from the
    /// centre on both axes, about 170 away against a radius of 150, yet inside the bounding box.
    /// The outline's (451, 1501) is 39 and 39 from the corner's arc centre (490, 1540), about 55
    /// away, beyond radius 40 plus thickness 12. Ring samples lie 90 from the centre, midway
    /// between 60 and 120.
    /// </summary>
    [SkippableTheory]
    [InlineData("bar left", -50, 960, "Back")]
    [InlineData("bar right", 1130, 960, "Back")]
    [InlineData("red rect", 250, 200, "Red")]
    [InlineData("outside red rect", 250, 330, "Back")]
    [InlineData("scaled rect", 700, 200, "Yellow")]
    [InlineData("mirrored rect", 950, 200, "Magenta")]
    [InlineData("circle centre", 300, 600, "Green")]
    [InlineData("circle bounding-box corner", 420, 720, "Back")]
    [InlineData("round corner cut off", 606, 456, "Back")]
    [InlineData("square top-right corner", 894, 456, "Cyan")]
    [InlineData("square bottom-left corner", 606, 744, "Cyan")]
    [InlineData("inside clip", 200, 1000, "Blue")]
    [InlineData("beside clip", 500, 1000, "Back")]
    [InlineData("above clip", 200, 860, "Back")]
    [InlineData("texel top-left", 650, 950, "Red")]
    [InlineData("texel top-right", 750, 950, "Green")]
    [InlineData("texel bottom-left", 650, 1050, "Blue")]
    [InlineData("texel bottom-right", 750, 1050, "White")]
    [InlineData("ring hole", 850, 1300, "Back")]
    [InlineData("ring band", 940, 1300, "Purple")]
    [InlineData("ring band above", 850, 1210, "Purple")]
    [InlineData("triangle one winding", 160, 1560, "Orange")]
    [InlineData("triangle other winding", 940, 1740, "Orange")]
    [InlineData("beside triangles", 540, 1700, "Back")]
    [InlineData("outline top edge", 550, 1500, "Cyan")]
    [InlineData("outline left edge", 450, 1575, "Cyan")]
    [InlineData("inside outline", 550, 1575, "Back")]
    [InlineData("outside outline's round corner", 451, 1501, "Back")]
    public void Shapes_land_where_the_canvas_says(string where, float x, float y, string colour)
    {
        Ready();
        // Attribute arguments must be constants, so the rows name their colour and it is looked up
        // here. "White" has no arm of its own and arrives through the default, as would a name
        // that is not listed.
        Rgba expected = colour switch
        {
            "Back" => ShapesScene.Back,
            "Red" => ShapesScene.Red,
            "Yellow" => ShapesScene.Yellow,
            "Magenta" => ShapesScene.Magenta,
            "Green" => ShapesScene.Green,
            "Cyan" => ShapesScene.Cyan,
            "Blue" => ShapesScene.Blue,
            "Orange" => ShapesScene.Orange,
            "Purple" => ShapesScene.Purple,
            _ => Rgba.White,
        };
        var (wx, wy) = R.Box.ToWindow(x, y);
        // The clamp keeps a sample left of the window on column 0, and the casts drop the fraction
        // to pick a whole pixel.
        WindowRun.AssertColor(expected, R.AtWindow((int)MathF.Max(0, wx), (int)wy), where);
    }

    [SkippableFact]
    public void A_warm_frame_allocates_nothing()
    {
        Ready();
        // Frames 10 to 30: host loop, renderer, text, texture cache and clip stack, all warmed up.
        long bytes = R.Game!.AllocatedAt(30) - R.Game.AllocatedAt(10);
        Assert.Equal(0, bytes);
    }

    [SkippableFact]
    public void Text_is_drawn_inside_the_box_the_measurer_gives()
    {
        Ready();
        // Word, size 120 and the origin (100, 1250) repeat the Text entry in Draw; the box is only
        // meaningful while both agree.
        var (w, h) = R.Services!.TextMeasurer.Measure(ShapesScene.Word, 120);
        Assert.InRange(w, 120 * 2.5f, 120 * 6f); // seven bold glyphs
        var (x0, y0) = R.Box.ToWindow(100, 1250);
        var (x1, y1) = R.Box.ToWindow(100 + w, 1250 + h);
        int inside = 0, outside = 0;
        // The search goes 12 window pixels beyond the box on each side, so that ink spilling over
        // the edge is seen and counted as outside.
        for (int y = (int)y0 - 12; y < (int)y1 + 12; y++)
            for (int x = (int)x0 - 12; x < (int)x1 + 12; x++)
            {
                var c = R.AtWindow(x, y);
                // Red tells ink from the rest: white text has 255 and the background 20. The
                // nearby ring has 140, so it stays under the limit, as do faint edge pixels of the
                // glyphs.
                if (c.R < 160) continue;
                // One pixel of slack allows for box edges that fall between whole pixels.
                bool inBox = x >= x0 - 1 && x <= x1 + 1 && y >= y0 - 1 && y <= y1 + 1;
                if (inBox) inside++; else outside++;
            }
        Assert.True(inside > 200, $"only {inside} text pixels drawn");
        Assert.Equal(0, outside);
        // The ink spans most of the measured width: drawing and measuring agree.
        int rightmost = 0;
        for (int y = (int)y0; y < (int)y1; y++)
            for (int x = (int)x0; x < (int)x1 + 12; x++)
                if (R.AtWindow(x, y).R >= 160 && x > rightmost) rightmost = x;
        // The last ink must lie in the final 15 percent of the measured width; a measurer that
        // reported too wide a box would pass the outside count but fail here.
        Assert.InRange(rightmost, x1 - 0.15f * (x1 - x0), x1 + 1);
    }
}
