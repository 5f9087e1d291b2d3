using Raylib_cs;
using Tintara.Desktop;
using Tintara.Desktop.Hosting;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Shell.Screens;
using Tintara.Tests.Online;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>The leaderboard in the real window: the game, started fresh against the reference server with many
/// players on the board, opens it from the home screen with the keyboard; the screenshot shows the rows. The board's
/// reply arrives when the server sends it, not at a frame: the nickname prompt it brings is closed once it is up, and
/// frames wait (a bounded time) while the reply is awaited, so a slow machine still shows the board.</summary>
public sealed class LeaderboardWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-lbwindow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void A_board_of_many_players_shows_alternating_rows_with_their_flags()
    {
        string? why = WindowRun.NoDisplayReason();
        Skip.If(why != null, why);
        using var server = new RealServer();
        for (int i = 0; i < 80; i++) server.UploadPlayer("p" + i, "Player " + i, 500 - i, "Germany");
        string shot = Path.Combine(_dir, "lb.png");
        var options = new DesktopOptions
        {
            WindowWidth = 540, WindowHeight = 960, DataDir = Path.Combine(_dir, "data"), ServerUrl = server.BaseUrl, Mute = true,
            ScreenshotPath = shot, Frames = 900, Keys = KeyScript.Parse("300:L,420:L,540:L", out _),
        };
        var errors = new StringWriter();
        int code = new DesktopHost(options, TextWriter.Null, errors).Run((services, o) => new AwaitingBoard(TintaraGame.Create(services, o)));
        Skip.If(errors.ToString().Contains("could not open a window"), errors.ToString());
        Assert.Equal(0, code);

        Image image = Raylib.LoadImage(shot);
        try
        {
            // down a column right of the names: white and tinted rows alternate
            var bands = new List<char>();
            int x = image.Width * 7 / 10;
            for (int y = 0; y < image.Height; y++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                char kind = Near(c, (255, 255, 255)) ? 'w' : Near(c, (238, 236, 252)) ? 't' : '-';
                if (kind != '-' && (bands.Count == 0 || bands[^1] != kind)) bands.Add(kind);
            }
            string seen = new(bands.ToArray());
            Assert.Contains("wtwtwtwt", seen);

            // down the flag column: one German flag (black, red, gold) per row
            int flags = 0;
            bool inRed = false;
            int fx = image.Width * 35 / 100;
            for (int y = 0; y < image.Height; y++)
            {
                var c = Raylib.GetImageColor(image, fx, y);
                bool red = c.R > 170 && c.G < 60 && c.B < 60;
                if (red && !inRed) flags++;
                inRed = red;
            }
            Assert.True(flags >= 8, "flags seen: " + flags);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The game, with the board's reply awaited and its nickname prompt closed as a player would.</summary>
    private sealed class AwaitingBoard(IHostedGame game) : IHostedGame
    {
        private static readonly TimeSpan MostWait = TimeSpan.FromSeconds(30);
        private TimeSpan _waited;
        private bool _promptClosed;

        public void Tick(double realDeltaSeconds)
        {
            game.Tick(realDeltaSeconds);
            var screens = ScreensManager.instance;
            if (screens == null) return;
            // one Escape for the prompt, as a player presses it once: a second one while the prompt is still
            // closing would reach the board behind it and close the board too
            bool prompt = screens.isOnStack(ScreenType.NameChangeScreen);
            if (prompt && !_promptClosed && screens.isOnTop(ScreenType.NameChangeScreen))
            {
                game.KeyDown(Key.Escape, KeyModifiers.None);
                _promptClosed = true;
            }
            else if (!prompt) _promptClosed = false;
            // the loader is up while the board is awaited: real time passes for the server, not frames
            if (screens.isOnStack(ScreenType.LeaderBoard) && screens.isOnStack(ScreenType.Loader) && _waited < MostWait)
            {
                Thread.Sleep(20);
                _waited += TimeSpan.FromMilliseconds(20);
            }
        }

        public void Resize(int windowWidth, int windowHeight) => game.Resize(windowWidth, windowHeight);
        public void BuildDrawList(DrawList list) => game.BuildDrawList(list);
        public void PointerDown(float canvasX, float canvasY) => game.PointerDown(canvasX, canvasY);
        public void PointerMove(float canvasX, float canvasY) => game.PointerMove(canvasX, canvasY);
        public void PointerUp(float canvasX, float canvasY) => game.PointerUp(canvasX, canvasY);
        public void Wheel(float delta) => game.Wheel(delta);
        public void KeyDown(Key key, KeyModifiers modifiers) => game.KeyDown(key, modifiers);
        public void TextInput(char character) => game.TextInput(character);
        public void BackgroundChanged(bool inBackground) => game.BackgroundChanged(inBackground);
        public void QuitRequested() => game.QuitRequested();
        public bool WantsQuit => game.WantsQuit;
        public double SecondsUntilChange() => game.SecondsUntilChange();
        public void FramePresented() => game.FramePresented();
        public Action? Wake { get => game.Wake; set => game.Wake = value; }
    }

    private static bool Near(Color c, (int R, int G, int B) e) => Math.Abs(c.R - e.R) < 12 && Math.Abs(c.G - e.G) < 12 && Math.Abs(c.B - e.B) < 12;

}
