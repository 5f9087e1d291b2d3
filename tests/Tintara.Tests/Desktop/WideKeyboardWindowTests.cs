using System.Diagnostics;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>
/// The real game in a wide window, with the keyboard alone through the X server at a player's pace: a level laid out
/// across a 1280 x 720 window and solved, and the home screen's every button opened with Tab and Enter and left with
/// Escape. Each step waits for what the game shows or logs, not for a fixed time.
/// </summary>
public sealed class WideKeyboardWindowTests
{
    /// <summary>Waits until the window's picture has changed from <paramref name="before"/> and then holds still
    /// (a pour has ended, the tubes are at rest); the picture it settled on.</summary>
    private static int[] Settled(GameWindow game, int[]? before)
    {
        var clock = Stopwatch.StartNew();
        int[] last = game.Picture().Pixels;
        while (true)
        {
            Thread.Sleep(400);
            var now = game.Picture().Pixels;
            bool still = now.AsSpan().SequenceEqual(last);
            if (still && (before == null || !now.AsSpan().SequenceEqual(before))) return now;
            Assert.True(clock.Elapsed < GameWindow.Patience, "the window's picture never settled" + (before != null ? " on a change" : ""));
            last = now;
        }
    }

    /// <summary>How far across the window something other than the wallpaper is drawn (a share of the width): in each row,
    /// pixels that stand out from the wallpaper at the row's left edge.</summary>
    private static (double From, double To) ContentSpan(int width, int height, int[] pixels)
    {
        int min = width, max = -1;
        for (int y = height / 20; y < height * 19 / 20; y++)
        {
            int edge = pixels[y * width + 1];
            for (int x = 0; x < width; x++)
            {
                int p = pixels[y * width + x];
                int d = Math.Abs((p >> 16 & 255) - (edge >> 16 & 255)) + Math.Abs((p >> 8 & 255) - (edge >> 8 & 255)) + Math.Abs((p & 255) - (edge & 255));
                if (d < 60) continue;
                min = Math.Min(min, x);
                max = Math.Max(max, x);
            }
        }
        return ((double)min / width, (double)(max + 1) / width);
    }

    [SkippableFact]
    public void A_level_laid_out_across_a_1280x720_window_is_solved_with_arrows_Enter_and_digits()
    {
        Skip.If(GameWindow.CannotRun() != null, GameWindow.CannotRun());
        using var game = new GameWindow("--window", "1280x720", "--scene", "Game", "--level", "8");
        game.WaitFor("previousLevel:7");
        game.FocusWindow();
        Assert.Equal((1280, 720), game.Size());
        var board = Settled(game, null);

        // laid out for the width: the level and the power-ups on the left, the strip's buttons on the right, the board
        // between them, not a portrait picture with bars beside it
        var (from, to) = ContentSpan(1280, 720, board);
        Assert.True(to - from >= 0.8, $"the picture spans {from:P0} to {to:P0} of the window's width");
        Assert.True(from < 0.2 && to > 0.8, $"nothing beside the board: {from:P0} to {to:P0}");

        // the first pour with the arrows and Enter: the first arrow shows the ring on tube 1, three more bring it to tube 4
        game.Press("Right");
        game.Press("Return");
        for (int i = 0; i < 3; i++) game.Press("Right");
        game.Press("Return");
        var after = Settled(game, board);
        // the rest with the digits, each pour waited out as a player watches it end
        foreach (var (from1, to1) in new[] { ("2", "4"), ("3", "4"), ("1", "2") })
        {
            game.Press(from1);
            game.Press(to1);
            after = Settled(game, after);
        }
        int mark = game.Mark();
        game.Press("1");
        game.Press("3");
        game.WaitFor("Level 8 solved", mark);
        game.WaitFor("screens: LevelCompletionScreen on top", mark);
        Assert.Equal(0, game.Close());
    }

    /// <summary>Tab until the game says the ring is on <paramref name="button"/>.</summary>
    private static void RingOnto(GameWindow game, string button)
    {
        int mark = game.Mark();
        for (int i = 0; i < 40 && game.LastLine("keys: ring on ", mark) != "keys: ring on " + button; i++)
        {
            int before = game.Mark();
            game.Press("Tab");
            game.WaitFor("keys: ring on ", before);
        }
        Assert.True(game.LastLine("keys: ring on ", mark) == "keys: ring on " + button, "Tab never rings " + button + ":\n" + game.Output[mark..]);
    }

    /// <summary>Buttons of home that leave it for play (the ring goes past them here).</summary>
    private static readonly string[] LeaveHome = { "btnPlay", "btnDailyChallenge" };

    [SkippableFact]
    public void Every_home_button_opens_with_Tab_and_Enter_and_Escape_comes_back_to_home()
    {
        Skip.If(GameWindow.CannotRun() != null, GameWindow.CannotRun());
        using var game = new GameWindow("--window", "1280x720", "--scene", "Home");
        game.WaitFor("startup: home"); // the home screen is shown and takes input (it pulses: its picture never holds still)
        game.FocusWindow();

        // once round the ring: the buttons in reading order, as the game rings them
        var ring = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            int mark = game.Mark();
            game.Press("Tab");
            game.WaitFor("keys: ring on ", mark);
            string name = game.LastLine("keys: ring on ", mark)!["keys: ring on ".Length..];
            if (ring.Count > 0 && name == ring[0]) break;
            ring.Add(name);
        }
        Assert.True(ring.Count >= 12, "the ring went over " + string.Join(", ", ring));
        Assert.Equal("btnProfile", ring[0]);
        Assert.Contains("btnSettings", ring);

        // a screen opened and closed starts the ring again on the first button
        game.Press("Escape");
        game.WaitFor("screens: ChoiceDialogSmallTwoBtns on top"); // the quit question
        int back = game.Mark();
        game.Press("Escape");
        game.WaitFor("screens: none on top", back);

        var opened = new List<string>();
        foreach (var button in ring)
        {
            if (Array.IndexOf(LeaveHome, button) >= 0) continue;
            int mark = game.Mark();
            RingOnto(game, button);
            int pressed = game.Mark();
            game.Press("Return");
            // SHARE opens no screen (it copies its invitation and says so); every other button opens one
            if (button == "btnShare") continue;
            string log = game.WaitFor(" on top", pressed);
            string top = game.LastLine("screens: ", pressed)!;
            Assert.NotEqual("screens: none on top", top);
            opened.Add(button + " → " + top["screens: ".Length..^" on top".Length]);
            for (int i = 0; i < 4 && game.LastLine("screens: ", pressed) != "screens: none on top"; i++)
            {
                int esc = game.Mark();
                game.Press("Escape");
                game.WaitFor("screens: ", esc);
            }
            Assert.Equal("screens: none on top", game.LastLine("screens: ", pressed));
            _ = log;
        }
        Assert.True(opened.Count >= 10, string.Join("; ", opened));

        // home is on top and takes its keys: PLAY with the ring and Enter leads to the board
        int play = game.Mark();
        RingOnto(game, "btnPlay");
        game.Press("Return");
        game.WaitFor("previousLevel:", play);
        Assert.Equal(0, game.Close());
    }
}
