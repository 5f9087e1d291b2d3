/*
 * Checks what power-ups cost and what spending leaves in the stored profile and the analytics
 * lines. The spending tests store a profile with a known balance, call AppManager, then read the
 * profile back through DatabaseManager. The last test plays a stored level in a headless host to
 * show the choice between running an undo and opening the shop.
 */
using Tintara.Analytics;
using Tintara.Data;
using Tintara.Platform.Headless;
using Tintara.Platform.UI;
using Tintara.Puzzle;
using Tintara.Puzzle.Board;
using Tintara.Shell;
using Tintara.Tests.Analytics;
using Tintara.Tests.Data;
using Xunit;

namespace Tintara.Tests.Puzzle;

/// <summary>Prices and charging through <see cref="AppManager"/>, with the real stored profile and levels.</summary>
public class PowerUpSpendTests : DataFixture
{
    private UserProfile StoredProfile(int stars, int lastLevel = 0)
    {
        var db = Start();
        var p = new UserProfile();
        p.populateDefaultValues();
        p.stars = stars;
        // The last level is kept as a number padded with zeros to 128 characters, so 5 becomes 127
        // zeros and a 5.
        p.maxScore = lastLevel.ToString().PadLeft(128, '0');
        db.SaveUserProfile(p);
        return Globals.userProfile!;
    }

    /// <summary>
    /// Levels 1 and 7 give the same price, and an unknown type falls back to 100.
    /// </summary>
    [Theory]
    [InlineData(PowerUpTypes.UNDO, 50)]
    [InlineData(PowerUpTypes.HINT, 50)]
    [InlineData(PowerUpTypes.SHUFFLE, 100)]
    [InlineData(PowerUpTypes.EXT_BUCKET, 100)]
    [InlineData(999, 100)]
    public void Prices_come_from_the_base_prices(int type, int price)
    {
        Assert.Equal(price, AppManager.instance.getPowerUpCost(1, type));
        Assert.Equal(price, AppManager.instance.getPowerUpCost(7, type));
    }

    /// <summary>
    /// Go by the expected values, not the field names: an undo is counted in hammer, a hint in
    /// swap, a shuffle in undo, and an extra tube in none of the three.
    /// </summary>
    [Theory]
    [InlineData(PowerUpTypes.UNDO, 1, 0, 0)]
    [InlineData(PowerUpTypes.HINT, 0, 1, 0)]
    [InlineData(PowerUpTypes.SHUFFLE, 0, 0, 1)]
    [InlineData(PowerUpTypes.EXT_BUCKET, 0, 0, 0)]
    public void Spending_takes_the_cost_counts_the_use_and_stores_the_profile(int type, int hammer, int swap, int undo)
    {
        StoredProfile(300);
        // Analytics has to be open before the spend, and its lines are read before Close.
        GameAnalytics.Open(DataDir, "install", () => true, null);
        AppManager.instance.PowerUpUsed(100, type);
        var stored = DatabaseManager.instance.GetUserProfile()!;
        Assert.Equal(200, stored.stars);
        Assert.Equal((hammer, swap, undo), (stored.hammer, stored.swap, stored.undo));
        var lines = StoredLine.OfThisRun();
        GameAnalytics.Close();
        // Single also fails on a second line, so this proves the spend is reported once to the
        // service.
        var spend = lines.Single(l => l.Service == AnalyticsServices.Firebase);
        Assert.Equal(("spend_virtual_currency", "100"), (spend.Event, spend.Params["value"]));
        var attribution = lines.Single(l => l.Service == AnalyticsServices.Attribution);
        Assert.Equal(spend.Params["item_name"], attribution.Event);
        // vc is the balance after the charge, 300 − 100 = 200.
        Assert.Equal(("200", "100"), (attribution.Params["vc"], attribution.Params["cost"]));
    }

    /// <summary>
    /// For the unknown type even a positive cost of 50 is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, PowerUpTypes.UNDO, 300)]
    [InlineData(-5, PowerUpTypes.HINT, 300)]
    [InlineData(50, 999, 300)]
    public void A_cost_of_zero_or_an_unknown_type_charges_nothing(int cost, int type, int left)
    {
        StoredProfile(300);
        AppManager.instance.PowerUpUsed(cost, type);
        Assert.Equal(left, DatabaseManager.instance.GetUserProfile()!.stars);
    }

    [Theory]
    [InlineData(49, 49, true)]
    [InlineData(50, 0, false)]
    public void With_49_diamonds_undo_opens_the_shop_and_with_50_it_runs_and_leaves_none(int stars, int left, bool shop)
    {
        // the host resets the process-wide state when it starts, so the database is set up after it
        using var host = new HeadlessHost();
        DatabaseManager.Configure(DataDir, SeedDir);
        StoredProfile(stars, lastLevel: 5);
        Globals.prefs = host.Store;
        var core = new Node("Board").AddComponent<GameCoreManager>();
        bool shopOpened = false;
        core.ShopRequested += () => shopOpened = true;
        host.Step();
        Assert.Equal(6, core.levelNo);                       // the profile's last level + 1, from the stored levels
        Assert.Equal(6, Globals.gameLevel!.levelNo);
        // Undo needs a pour to take back, and 4 s outlasts a pour of four segments, which takes
        // 3.76 s.
        host.Tap(core.viewOf(core.currentTubeList[0])!);
        host.Tap(core.viewOf(core.currentTubeList[2])!);
        host.StepSeconds(4);
        core.onBtnPowerUpUndo();
        // 49 is one short of the price of 50, so the balance and the use count stay untouched; 50
        // is just enough and leaves 0.
        Assert.Equal(shop, shopOpened);
        Assert.Equal(left, DatabaseManager.instance.GetUserProfile()!.stars);
        Assert.Equal(shop ? 0 : 1, DatabaseManager.instance.GetUserProfile()!.hammer);
    }
}
