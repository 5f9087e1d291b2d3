using System.Numerics;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>The game screen re-laid out live as the window changes shape (a resize, F11): every button stands where a
/// screen opened at that shape puts it, whatever shapes came before, and the board keeps its state.</summary>
public sealed class LiveResizeTests
{
    private static readonly string[] Buttons = { "btnUndo", "btnHint", "btnShuffle", "btnAddTube", "btnShop", "btnPause", "btnThemes", "btnLeaderboard", "btnSettings" };

    private static Dictionary<string, Vector2> Places(PlayFixture f)
    {
        var places = new Dictionary<string, Vector2>();
        foreach (var name in Buttons)
        {
            var (minX, minY, maxX, maxY) = f.host.Get(name).WorldBounds;
            places[name] = new Vector2(MathF.Round((minX + maxX) / 2f), MathF.Round((minY + maxY) / 2f));
        }
        return places;
    }

    private static Dictionary<string, Vector2> Fresh(int w, int h)
    {
        using var f = new PlayFixture(completed: 7, window: (w, h));
        f.Seconds(1);
        return Places(f);
    }

    [Theory]
    [InlineData(800, 800)]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void After_any_resizes_the_buttons_stand_where_a_fresh_screen_of_that_shape_has_them(int w, int h)
    {
        var expected = Fresh(w, h);
        using var f = new PlayFixture(completed: 7, window: (540, 960));
        f.Seconds(1);
        f.Pour(0, 3);
        f.Seconds(2);
        foreach (var (sw, sh) in new[] { (1280, 720), (800, 800), (1920, 1080), (540, 960), (1280, 720), (w, h) })
        {
            f.host.Game.Resize(sw, sh);
            f.host.Step(2);
        }
        f.Seconds(1);
        Assert.Equal(expected, Places(f));
        Assert.Single(f.core.undoMoves); // the pour made before is still there
        Assert.Equal(2, f.core.currentTubeList[3].count);
    }
}
