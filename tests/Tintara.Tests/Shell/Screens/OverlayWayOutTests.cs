using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Tintara.Tests.Puzzle.Screens;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Shell.Screens;

/// <summary>
/// Every overlay a button opens, in the whole game (headless, offline, fresh data): opened by a tap where the
/// button is drawn, closed by its own close control, opened again and closed by Escape. Each time the screen it
/// came from is on top again, the overlay is gone from the canvas and that screen takes taps where it is drawn.
/// </summary>
public sealed class OverlayWayOutTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose()
    {
        GameRun.DeleteFolder(_dir);
        GameRun.DeleteFolder(_dir + "-store");
    }

    /// <summary>The close controls the screens carry: the header's back arrow, a card's cross, a theme
    /// screen's back arrow, a notice's OK.</summary>
    private static readonly string[] CloseControls = { "BtnBack", "btnBack", "BtnClose", "BtnOk" };

    private static ScreensManager Screens => ScreensManager.instance!;

    /// <summary>A tap at the middle of <paramref name="node"/> through hit testing, as a player's click.</summary>
    private static void TapWhereDrawn(Tintara.Platform.Headless.HeadlessHost host, Node node)
    {
        var p = node.TransformPoint(Vector2.Zero);
        Assert.True(ReachesTap(node), node.Name + " is covered by " + Engine.Current!.HitTest(p)?.Name);
        host.TapAt(p.X, p.Y);
    }

    /// <summary>Whether a tap on the middle of <paramref name="button"/> reaches it (nothing drawn over it takes it).</summary>
    private static bool ReachesTap(Node button)
    {
        var p = button.TransformPoint(Vector2.Zero);
        for (var hit = Engine.Current!.HitTest(p); hit != null; hit = hit.Parent)
            if (hit == button) return true;
        return false;
    }

    private static Node CloseControlOf(Node screen)
    {
        foreach (var name in CloseControls)
            if (screen.FindDeep(name) is { } c && c.ActiveInHierarchy) return c;
        throw new InvalidOperationException(screen.Name + " shows no close control");
    }

    /// <summary>Closes screens from the top until <paramref name="depth"/> are left, by control or by Escape;
    /// a notice that stands over the opened screen (offline ranks) goes the same way.</summary>
    private static void CloseDownTo(Tintara.Platform.Headless.HeadlessHost host, int depth, bool byEscape)
    {
        for (int i = 0; i < 4 && Screens.stackCount > depth; i++)
        {
            if (byEscape) host.Press(Key.Escape);
            else TapWhereDrawn(host, CloseControlOf(Screens.topScreen!));
            host.StepSeconds(1.0);
        }
    }

    private static bool OnCanvas(Node screen)
    {
        var (minX, _, maxX, _) = screen.WorldBounds;
        return screen.ActiveInHierarchy && maxX > -Tintara.Platform.Screen.CanvasWidth / 2 + 1 && minX < Tintara.Platform.Screen.CanvasWidth / 2 - 1;
    }

    private static void OpenAndCloseBothWays(Tintara.Platform.Headless.HeadlessHost host, Node from, string button,
        ScreenType screen, Node? expectedTop, Node takesTaps)
    {
        int depth = Screens.stackCount;
        foreach (bool byEscape in new[] { false, true })
        {
            TapWhereDrawn(host, from.FindDeep(button) ?? throw new InvalidOperationException("no " + button));
            host.StepSeconds(1.5);
            Assert.True(Screens.isOnStack(screen), button + " did not open " + screen);
            var opened = Screens.getScreen(screen)!;

            CloseDownTo(host, depth, byEscape);
            string way = byEscape ? "Escape" : "its close control";
            Assert.True(Screens.stackCount == depth, screen + " by " + way + ": " + Screens.stackCount + " screens left, top " + Screens.topScreen?.Name);
            Assert.Same(expectedTop, Screens.topScreen);
            host.StepSeconds(0.5);
            Assert.False(OnCanvas(opened) && opened != expectedTop, screen + " is still drawn after closing by " + way);
            Assert.True(ReachesTap(takesTaps), takesTaps.Name + " takes no tap after " + screen + " closed by " + way
                + " (hit: " + Engine.Current!.HitTest(takesTaps.TransformPoint(Vector2.Zero))?.Name + ")");
        }
    }

    [Theory]
    [InlineData("btnShop", ScreenType.ShopManager)]
    [InlineData("btnShopDia", ScreenType.ShopManager)]
    [InlineData("btnSettings", ScreenType.Settings)]
    [InlineData("btnProfile", ScreenType.Profile)]
    [InlineData("btnThemes", ScreenType.ThemeSelector)]
    [InlineData("btnLeaderboard", ScreenType.LeaderBoard)]
    [InlineData("btnWheel", ScreenType.FortuneWheelScreen)]
    [InlineData("dailyReward", ScreenType.DailyRewardManager)]
    [InlineData("btnDailyGift", ScreenType.DailyGiftScreen)]
    [InlineData("dailyQuest", ScreenType.DailyQuestScreen)]
    public void An_overlay_opened_from_home_closes_both_ways_and_home_takes_taps_again(string button, ScreenType screen)
    {
        using var run = new GameRun(_dir, startScene: HomeScene.Name);
        run.Host.StepSeconds(1);
        var home = run.Host.Get("HomeScreen");
        OpenAndCloseBothWays(run.Host, home, button, screen, expectedTop: null, takesTaps: home.FindDeep("btnPlay")!);
    }

    [Theory]
    [InlineData("btnShop", ScreenType.ShopManager)]
    [InlineData("btnThemes", ScreenType.ThemeSelector)]
    [InlineData("btnSettings", ScreenType.Settings)]
    [InlineData("btnLeaderboard", ScreenType.LeaderBoard)]
    [InlineData("btnPause", ScreenType.PauseScreen)]
    public void An_overlay_opened_from_the_board_closes_both_ways_back_to_the_board(string button, ScreenType screen)
    {
        using var play = new PlayFixture(completed: 5);
        play.Seconds(1);
        var board = play.ui.node;
        OpenAndCloseBothWays(play.host, board, button, screen, expectedTop: null, takesTaps: board.FindDeep("btnPause")!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_purchase_the_shop_still_closes_back_to_home(bool byEscape)
    {
        // the sandbox store in a folder of the test's own, beside its data
        using var host = Tintara.Platform.Headless.HeadlessHost.ForGame((services, options) => Tintara.TintaraGame.Create(services,
            options with { DataDir = _dir, StoreDir = _dir + "-store", StartScene = HomeScene.Name }));
        host.StepSeconds(1);
        var home = host.Get("HomeScreen");
        TapWhereDrawn(host, home.FindDeep("btnShop")!);
        host.StepSeconds(1.5);
        var shop = Screens.getScreen(ScreenType.ShopManager)!.GetComponent<Tintara.Economy.Shop.ShopManager>()!;
        int paid = shop.items.ToList().FindIndex(p => p.type == Tintara.Data.IAPProductType.COINS);
        Assert.True(paid >= 0, "the shop lists no diamond pack");
        TapWhereDrawn(host, shop.rows[paid].buy);
        host.StepSeconds(1.5);
        Assert.True(Screens.isOnTop(ScreenType.ChoiceDialogSmallTwoBtns), "the store asks nothing");
        TapWhereDrawn(host, Screens.topScreen!.FindDeep("Btn1")!);
        host.StepSeconds(1.5);
        Assert.True(Screens.isOnTop(ScreenType.InfoDialog), "the purchase is not confirmed");

        CloseDownTo(host, 0, byEscape);
        Assert.Equal(0, Screens.stackCount);
        host.StepSeconds(0.5);
        Assert.False(OnCanvas(shop.node));
        Assert.True(ReachesTap(home.FindDeep("btnPlay")!));
    }

    [Theory]
    [InlineData("btnWallpapers", ScreenType.BackgroundSelectorScreen)]
    [InlineData("btnSettings", ScreenType.Settings)]
    public void An_overlay_opened_from_pause_closes_both_ways_back_to_pause(string button, ScreenType screen)
    {
        using var play = new PlayFixture(completed: 5);
        play.Seconds(1);
        TapWhereDrawn(play.host, play.ui.node.FindDeep("btnPause")!);
        play.Seconds(1.5);
        var pause = Screens.getScreen(ScreenType.PauseScreen)!;
        Assert.Same(pause, Screens.topScreen);
        OpenAndCloseBothWays(play.host, pause, button, screen, expectedTop: pause, takesTaps: pause.FindDeep("btnSound")!);
    }
}
