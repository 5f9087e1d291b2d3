using Raylib_cs;
using Tintara.Desktop;
using Tintara.Desktop.Hosting;
using Tintara.Tests.Online;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>The leaderboard in the real window: the game, started fresh against the reference server with many
/// players on the board, opens it from the home screen with the keyboard; the screenshot shows the rows.</summary>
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
            ScreenshotPath = shot, Frames = 900, Keys = KeyScript.Parse("300:L,420:L,540:L,660:Escape", out _),
        };
        var errors = new StringWriter();
        int code = new DesktopHost(options, TextWriter.Null, errors).Run(TintaraGame.Create);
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

    private static bool Near(Color c, (int R, int G, int B) e) => Math.Abs(c.R - e.R) < 12 && Math.Abs(c.G - e.G) < 12 && Math.Abs(c.B - e.B) < 12;

}
