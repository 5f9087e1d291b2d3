/*
 * Runs the real game in a desktop window for a set number of frames and checks the colours of the
 * saved screenshot. The test calls Run twice, and Run plays the game through AdWindowGame, which
 * passes host calls on to the real game and adds the ad start-up and the interstitial in its Tick.
 * Run hands back a sampler over the screenshot's pixels, the wrapper with what it saw of the ads,
 * and a folder that the caller must delete. The first call looks at the banner alone, the second
 * at the card that covers it.
 */
using Raylib_cs;
using Tintara.Ads;
using Tintara.Ads.Network;
using Tintara.Desktop;
using Tintara.Desktop.Hosting;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Tests.Desktop;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>The real game in the real window, from its home screen after the start-up sequence; after
/// <paramref name="showAt"/> ticks an interstitial is put on screen. The last frame is saved.</summary>
internal sealed class AdWindowGame : IHostedGame
{
    private readonly IHostedGame _inner;
    private readonly int _showAt;
    private int _ticks;

    public AdWindowGame(IHostedGame inner, int showAt)
    {
        _inner = inner;
        _showAt = showAt;
    }

    /// <summary>
    /// Stays -1 until tick number showAt, and becomes -2 if the card is not showing right after the
    /// request. A value of 0 or more is the promo on the card.
    /// </summary>
    public int CardPromo { get; private set; } = -1;
    public bool BannerShown { get; private set; }

    public void Tick(double dt)
    {
        // what the splash does before the home screen: the start-up sequence, which starts the ad network
        if (_ticks == 0) Tintara.Shell.AppManager.instance.appStartUp(null);
        _inner.Tick(dt);
        _ticks++;
        // The count goes up before this test, so showAt 40 fires at the end of the 40th tick,
        // after the game's own update. Equality makes the request happen once.
        if (_ticks == _showAt)
        {
            // straight to the adapter: the pacing rules are tested elsewhere
            ApplovinManager.instance.showInterstitial(AdPlacements.OnGameOver);
            CardPromo = ((HouseAdNetwork)ApplovinManager.Network!).Card.Showing ? ((HouseAdNetwork)ApplovinManager.Network!).Card.Promo : -2;
        }
        // Overwritten on each tick, so after the run it holds the state of the last one. The cast
        // needs a network, which is why the start-up sequence must come before this in the first
        // tick.
        BannerShown = ((HouseAdNetwork)ApplovinManager.Network!).Banner.Visible;
    }

    public void Resize(int w, int h) => _inner.Resize(w, h);
    public void BuildDrawList(DrawList list) => _inner.BuildDrawList(list);
    public void PointerDown(float x, float y) => _inner.PointerDown(x, y);
    public void PointerMove(float x, float y) => _inner.PointerMove(x, y);
    public void PointerUp(float x, float y) => _inner.PointerUp(x, y);
    public void Wheel(float d) => _inner.Wheel(d);
    public void KeyDown(Key k, KeyModifiers m) => _inner.KeyDown(k, m);
    public void TextInput(char c) => _inner.TextInput(c);
    public void BackgroundChanged(bool b) => _inner.BackgroundChanged(b);
    public void QuitRequested() => _inner.QuitRequested();
    public bool WantsQuit => _inner.WantsQuit;
    public double SecondsUntilChange() => _inner.SecondsUntilChange();
    public void FramePresented() => _inner.FramePresented();
    public Action? Wake { get => _inner.Wake; set => _inner.Wake = value; }
}

public sealed class AdWindowTests
{
    private const int Width = 540, Height = 960;

    private static (string? Skip, AdWindowGame? Game, Func<float, float, Color> At, string Dir) Run(int frames, int showAt)
    {
        string? no = WindowRun.NoDisplayReason();
        // No folder exists yet, so Dir is empty; callers test its length before deleting.
        if (no != null) return (no, null, (_, _) => default, "");
        string dir = Path.Combine(Path.GetTempPath(), "tintara-adwindow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "tintara.json"), "{ \"ads\": { \"loadDelaySeconds\": 0.2 } }");
        string shot = Path.Combine(dir, "shot.png");
        AdWindowGame? game = null;
        var err = new StringWriter();
        var options = new DesktopOptions { WindowWidth = Width, WindowHeight = Height, ScreenshotPath = shot, Frames = frames, DataDir = Path.Combine(dir, "data"), Scene = "Home" };
        // The engine's state is process-wide, so it is cleared before the run and again in the
        // finally block, even if the host throws.
        Tintara.Platform.EngineStatics.Reset();
        int code;
        try
        {
            code = new DesktopHost(options, new StringWriter(), err).Run((services, o) =>
                game = new AdWindowGame(TintaraGame.Create(services, o), showAt));
        }
        finally
        {
            Tintara.Data.DatabaseManager.Shutdown();
            Tintara.Platform.EngineStatics.Reset();
        }
        // Checked before the exit code, so that a machine where no window can open skips the test
        // instead of failing it.
        if (err.ToString().Contains("could not open a window")) return ("the window could not open: " + err, null, (_, _) => default, dir);
        Assert.True(code == 0, err.ToString());
        Image image = Raylib.LoadImage(shot);
        Assert.True(image.Width > 0, "no screenshot");
        var box = Letterbox.For(image.Width, image.Height);
        // The pixels are copied row by row so that the native image can be unloaded before the
        // sampler is used.
        var pixels = new Color[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
        int w = image.Width;
        Raylib.UnloadImage(image);
        return (null, game, (cx, cy) =>
        {
            // Callers give canvas positions, which the letterbox turns into image pixels. In an
            // image 540 wide, pixel (270, 950) is at index 950 * 540 + 270 = 513270.
            var (x, y) = box.ToWindow(cx, cy);
            return pixels[(int)y * w + (int)x];
        }, dir);
    }

    [SkippableFact]
    public void The_window_shows_the_banner_strip_on_home_and_then_an_interstitial_card_over_everything()
    {
        var (skip, game, at, dir) = Run(frames: 70, showAt: 1000);
        try
        {
            // Skipping throws inside the try, so the folder is still deleted when the window could
            // not open.
            Skip.If(skip != null, skip);
            Assert.True(game!.BannerShown);
            WindowRun.AssertColor(Rgba.FromHex(0xF7F4FF), at(540, 1920 - 20), "banner strip at the bottom edge");
            WindowRun.AssertColor(Rgba.FromHex(0xF7F4FF), at(300, 1920 - 110), "banner strip, upper part");
        }
        finally { if (dir.Length > 0) Directory.Delete(dir, true); }

        (skip, game, at, dir) = Run(frames: 70, showAt: 40);
        try
        {
            Skip.If(skip != null, skip);
            Assert.True(game!.CardPromo >= 0, "the interstitial did not show");
            WindowRun.AssertColor(Rgba.FromHex(0x12152A), at(540, 1700), "card background");
            // The same point showed the banner's colour in the first run, so the card's colour
            // here proves that it covers the strip.
            WindowRun.AssertColor(Rgba.FromHex(0x12152A), at(540, 1920 - 20), "card background over the banner");
            // The expected colour comes from the promo that was really shown, so the check holds
            // whichever one was picked.
            WindowRun.AssertColor(HousePromos.Get(game.CardPromo).accent, at(150, 420), "the creative's panel");
        }
        finally { if (dir.Length > 0) Directory.Delete(dir, true); }
    }
}
