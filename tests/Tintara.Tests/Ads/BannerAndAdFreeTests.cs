/*
 * Checks when and where the banner and the full-screen ads appear, by playing the game in the
 * headless host through AdsRun. Tests that need another configuration or profile write it to the
 * database in the beforeStart hook, before the first frame is stepped. They then act through the
 * screens, the ads manager or the host, step game time so that the change takes effect, and read
 * the result from the network's banner and card or from the scene's nodes.
 */
using Tintara.Ads;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Ads;

public sealed class BannerAndAdFreeTests
{
    [Fact]
    public void The_banner_and_the_tutorial_mask_stay_inside_the_game_column()
    {
        // The block form disposes this run before the play fixture below starts a game of its own.
        using (var run = new AdsRun())
        {
            var b = run.Host.Get("HouseBanner").WorldBounds;
            // World x is 0 at the middle of the canvas, so the column reaches half a canvas width
            // to each side.
            Assert.InRange(b.MinX, -Screen.CanvasWidth / 2, Screen.CanvasWidth / 2);
            Assert.InRange(b.MaxX, -Screen.CanvasWidth / 2, Screen.CanvasWidth / 2);
        }
        using var f = new Tintara.Tests.Puzzle.Screens.PlayFixture(completed: 0); // level 1: the tutorial's mask
        f.Seconds(2);
        var dims = f.host.BuildDrawList().Items.ToArray().Where(c => c.Kind == Tintara.Platform.Rendering.DrawKind.DimWithHole).ToList();
        // Without this the loop below would pass on an empty list.
        Assert.NotEmpty(dims);
        // at 540 x 960 the view is the canvas: the mask dims it (a unit of slack at the edges) and nothing beyond
        foreach (var d in dims)
        {
            // Min and Max make the check independent of which corner comes first. Draw positions
            // start at 0, unlike the centred world positions above, and the mask may overshoot an
            // edge by 2 units but not fall short of it.
            Assert.InRange(MathF.Min(d.X2, d.X3), -2f, 0f);
            Assert.InRange(MathF.Max(d.X2, d.X3), Screen.CanvasWidth, Screen.CanvasWidth + 2f);
            Assert.InRange(MathF.Min(d.Y2, d.Y3), -2f, 0f);
            Assert.InRange(MathF.Max(d.Y2, d.Y3), Screen.CanvasHeight, Screen.CanvasHeight + 2f);
        }
    }

    [Fact]
    public void The_banner_shows_while_no_overlay_is_open_and_goes_with_any_overlay()
    {
        using var run = new AdsRun();
        Assert.True(run.Net.Banner.Visible);
        Assert.True(run.Host.IsShown("HouseBanner"));
        Assert.False(run.Net.Banner.AtTop);
        Assert.False(AdsManager.isBnrHidden);

        run.Screens.pushScreen(ScreenType.InfoDialog, new InfoData("T", "M"));
        run.Host.StepSeconds(0.5);
        Assert.False(run.Host.IsShown("HouseBanner"));
        Assert.True(AdsManager.isBnrHidden);

        run.Screens.popScreen(ScreenType.InfoDialog);
        run.Host.StepSeconds(0.5);
        Assert.True(run.Host.IsShown("HouseBanner"));
        Assert.StartsWith("Tintara", run.Net.Banner.Text);
    }

    [Fact]
    public void The_game_is_drawn_clear_of_the_banner_strip_and_keeps_its_size_while_overlays_hide_the_banner()
    {
        using var run = new AdsRun();
        var engine = Engine.Current!;
        // The strip's top edge in world units. With a canvas 1920 high and a strip of 150, for
        // example, it must be at -960 + 150 = -810.
        float bannerTop = run.Net.Banner.Root.TransformPoint(new System.Numerics.Vector2(0, run.Net.Banner.Root.Size.Y / 2)).Y;
        Assert.Equal(-Screen.CanvasHeight / 2 + run.Net.Banner.Root.Size.Y, bannerTop, 1);
        var all = new List<Tintara.Platform.UI.Node>();
        Collect(run.Host.Get("HomeScreen"), all);
        int checkedButtons = 0;
        foreach (var b in all.OfType<Tintara.Platform.UI.ButtonNode>().Where(b => b.ActiveInHierarchy))
        {
            // Local positions are measured from the pivot, a fraction of the size. A button 100
            // high with pivot 0.5 has its bottom edge at -50, and with pivot 0 at 0.
            var bottom = b.TransformPoint(new System.Numerics.Vector2(0, -b.Size.Y * b.Pivot.Y));
            Assert.True(bottom.Y >= bannerTop - 0.5f, b.Name + " reaches under the banner");
            // The centre is at 0 for a pivot of 0.5 and half a size further along for a pivot of
            // 0.
            var centre = b.TransformPoint(new System.Numerics.Vector2(b.Size.X * (0.5f - b.Pivot.X), b.Size.Y * (0.5f - b.Pivot.Y)));
            var hit = engine.HitTest(centre);
            // A tap may land on a child of the button, such as its label, so a hit anywhere under
            // the button counts.
            Assert.True(hit == b || (hit != null && IsUnder(hit, b)), b.Name + " is not reached by a tap on its centre");
            checkedButtons++;
        }
        // Guards against a pass because few or no active buttons were found.
        Assert.True(checkedButtons >= 8);

        // Taken while the banner shows, then compared after the overlay has hidden it: the game
        // must not be rescaled when the strip goes away.
        var scale = engine.Root.LocalScale;
        run.Screens.pushScreen(ScreenType.InfoDialog, new InfoData("T", "M"));
        run.Host.StepSeconds(0.5);
        Assert.Equal(scale, engine.Root.LocalScale);
    }

    /// <summary>
    /// Adds the node itself and then its whole subtree, inactive nodes included, so callers filter
    /// for themselves.
    /// </summary>
    private static void Collect(Tintara.Platform.UI.Node n, List<Tintara.Platform.UI.Node> into)
    {
        into.Add(n);
        foreach (var c in n.Children) Collect(c, into);
    }

    private static bool IsUnder(Tintara.Platform.UI.Node n, Tintara.Platform.UI.Node ancestor)
    {
        // Starts at the parent, so a node is not under itself; the caller compares for equality
        // separately.
        for (var p = n.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_banner_follows_the_configured_edge()
    {
        using var run = new AdsRun(beforeStart: r =>
        {
            var db = r.Database();
            var row = db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS)!;
            row.tag1 = "1";
            db.SaveFeaturesConfig(row);
        });
        // The unchanged configuration puts the banner at the bottom, as another test here asserts,
        // so this comes from the saved row.
        Assert.True(run.Net.Banner.AtTop);
        Assert.True(run.Net.Banner.Root.LocalPosition.Y > 0);
    }

    [Fact]
    public void An_ad_free_player_sees_no_banner_and_no_interstitial_but_may_still_watch_videos()
    {
        using var run = new AdsRun(beforeStart: r =>
        {
            var db = r.Database();
            var p = db.GetUserProfile() ?? new UserProfile();
            // Defaults are filled in before the ad-free fields are set, so they cannot overwrite
            // them.
            if (string.IsNullOrEmpty(p.userId)) p.populateDefaultValues();
            p.isAddFree = Status.YES;
            p.adFreeExpiryDt = "2999-01-01";
            db.SaveUserProfile(p);
        });
        // With the ads loaded, a missing interstitial cannot be blamed on loading.
        run.WaitForAds();
        Assert.Equal(Status.YES, Globals.userProfile!.isAddFree);
        Assert.False(run.Host.IsShown("HouseBanner"));
        run.Ads.showBanner();
        run.Host.Step();
        Assert.False(run.Host.IsShown("HouseBanner"));

        // An old install and an hour since the last interstitial keep the pacing rules from being
        // the reason for the refusal below.
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Clock.Now.AddHours(-1);
        Assert.False(run.Ads.doShowIntersialForGame(AdPlacements.OnGameOver));
        run.Ads.showInterstitial(AdPlacements.OnGameOver);
        Assert.False(run.Net.Card.Showing);

        Assert.True(run.Ads.isRewardedVideoAvailable());
        Assert.True(run.Host.IsShown("btnVideo"));
        Assert.Equal(System.Numerics.Vector3.One, Engine.Current!.Root.LocalScale); // no strip is kept for a banner
    }

    [Fact]
    public void Coming_back_from_the_background_after_the_gap_shows_the_bg_interstitial()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        run.InstalledAgo(10_000);
        run.Host.GoToBackground();
        // An absence of 100 seconds brings no card. The next one, of 200 seconds, does, 300
        // seconds on the clock after the first departure.
        run.Host.AdvanceClock(TimeSpan.FromSeconds(100));
        run.Host.ComeToForeground();
        run.Host.Step();
        Assert.False(run.Net.Card.Showing);

        run.Host.GoToBackground();
        run.Host.AdvanceClock(TimeSpan.FromSeconds(200));
        run.Host.ComeToForeground();
        run.Host.Step();
        Assert.True(run.Net.Card.Showing);

        // the interstitial's own full screen does not bring a second one
        run.Host.GoToBackground();
        run.Host.AdvanceClock(TimeSpan.FromSeconds(200));
        run.Host.ComeToForeground();
        run.Host.Step();
        // The first card is still up, so Card.Showing could not reveal a second one; the counter
        // is read instead.
        Assert.Equal(0, Globals.ints);
    }
}
