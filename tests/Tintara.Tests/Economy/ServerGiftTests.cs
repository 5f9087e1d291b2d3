/*
 * Tests server gifts, purchase reports and the reward calendar, with the game's HTTP client
 * pointed at a local test server. A test scripts the server's answers, starts the game action, and
 * lets PumpUntil step the game until the reply has had its effect. Results are read through the
 * fixture's stars, profile, info dialog and log; the player starts with 300 stars. The calendar
 * test hands its row straight to the handler and needs no request.
 */
using System.Diagnostics;
using Tintara.Data;
using Tintara.Economy.Daily;
using Tintara.Platform.Net;
using Tintara.Tests.Online;
using Xunit;

namespace Tintara.Tests.Economy;

public sealed class ServerGiftTests : EconomyFixture
{
    private readonly TestGameServer _server = new();

    public ServerGiftTests()
    {
        // The base constructor has run by now, so Host exists. The client is replaced before a
        // test creates a manager, so that its requests go to the test server.
        Host.Engine.Http = new GameHttp(_server.BaseUrl, Host.Engine.MainThread);
    }

    public override void Dispose()
    {
        // The game goes first, while the server it may still be calling is up.
        base.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The limit is five seconds of real time, because replies arrive on worker threads and not by
    /// game steps; the short sleep gives those threads room. A timeout returns false, so callers
    /// must assert the result.
    /// </summary>
    private bool PumpUntil(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > 5) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    private GiftManager Gift(string getAnswer, string availAnswer)
    {
        // Only GetSysGift receives the first answer; other requests, the claim among them, receive
        // the second.
        _server.Answer = r => new CannedReply(r.Field("apiSubType") == "GetSysGift" ? getAnswer : availAnswer);
        var m = GiftManager.Create(Host.Root, default);
        Assert.True(PumpUntil(() => m.btnGift.ActiveSelf), "the gift button did not show");
        return m;
    }

    /// <summary>
    /// A quantity of 250 takes 300 stars to 550, while a quantity of 1 leaves the stars alone and
    /// switches ads off instead.
    /// </summary>
    [Theory]
    [InlineData(250, 550, Status.NO, "You have been rewarded with +250 diamonds")]
    [InlineData(1, 300, Status.YES, "Congratulations! AdFree Activated")]
    public void A_gift_the_server_holds_is_shown_claimed_and_paid_once(int qty, int stars, int adFree, string text)
    {
        var m = Gift("{\"status\":100,\"data\":" + qty + "}", "{\"status\":100,\"data\":100}");
        Assert.True(m.btnGift.ActiveSelf);
        Host.Tap(m.btnGift);
        Assert.True(PumpUntil(() => !m.btnGift.ActiveSelf));
        Host.StepSeconds(1);
        Assert.Equal(stars, Stars);
        Assert.Equal(adFree, Profile.isAddFree);
        Assert.Equal(text, Info.text.Text);
    }

    [Theory]
    [InlineData(999_999_999)]
    [InlineData(100_001)]
    [InlineData(-5)]
    public void A_gift_amount_past_the_rewards_bound_is_refused_and_never_shown(int qty)
    {
        // Set up by hand because the Gift helper asserts that the button appears, which must not
        // happen here.
        _server.Answer = r => new CannedReply(r.Field("apiSubType") == "GetSysGift" ? "{\"status\":100,\"data\":" + qty + "}" : "{\"status\":100,\"data\":100}");
        var m = GiftManager.Create(Host.Root, default);
        // the server's answer reaches the game on a worker: wait until the game has read and refused it
        Assert.True(PumpUntil(() => Logged.Any(l => l.Contains("Server gift of " + qty))), "the amount was not refused");
        Host.StepSeconds(1);
        Assert.False(m.btnGift.ActiveSelf);
        // Calling the payout directly shows that the bound holds there too, not only where the
        // button is shown.
        Assert.False(GiftManager.giveGift(qty));
        Assert.Equal(300, Stars);
    }

    [Fact]
    public void The_same_gift_claimed_twice_pays_once()
    {
        Assert.True(GiftManager.giveGift(250));
        Host.StepSeconds(1);
        // The repeat must leave 300 + 250 = 550, not 800.
        Assert.False(GiftManager.giveGift(250));
        Assert.Equal(550, Stars);
    }

    [Fact]
    public void A_refused_claim_pays_nothing_and_says_so()
    {
        // The claim request itself succeeds with status 100; it is the -100 in its data that
        // refuses the gift.
        var m = Gift("{\"status\":100,\"data\":250}", "{\"status\":100,\"data\":-100}");
        Host.Tap(m.btnGift);
        Assert.True(PumpUntil(() => !m.btnGift.ActiveSelf));
        Host.StepSeconds(1);
        Assert.Equal(300, Stars);
        Assert.Equal(Tintara.Shell.Texts.noInternetMsg, Info.text.Text);
    }

    [Fact]
    public void A_purchase_is_reported_to_the_server_without_the_shop_only_members()
    {
        Tintara.Economy.Store.IAPManager.instance.InitializeIAP();
        Tintara.Shell.AppManager.instance.buyProduct(DatabaseManager.instance.GetIAPProductById("jupiter2")!, null);
        Confirm(true);
        // The report travels over HTTP after the purchase, so the test waits for its arrival
        // before reading the request.
        Assert.True(PumpUntil(() => _server.CountOf("SaveUserIAP") > 0));
        string data = _server.Requests.First(r => r.Field("apiSubType") == "SaveUserIAP").Field("data");
        using var doc = System.Text.Json.JsonDocument.Parse(data);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // Compares names and order exactly, so a newly serialized member of the product breaks
        // this test until it is listed or kept out.
        Assert.Equal(new[] { "productId", "name", "price", "qty", "discQty", "type", "isDiscActive", "localPrice" }, names);
        Assert.Equal("jupiter2", doc.RootElement.GetProperty("productId").GetString());
    }

    [Fact]
    public void A_month_of_the_calendar_is_stored_and_keeps_its_claims()
    {
        var row = new FeaturesConfig
        {
            type = 201601, title = "March", tag1 = "{\"DailyReward\":[{\"id\":1,\"itemQty\":50,\"itemOrder\":1},{\"id\":2,\"itemQty\":80,\"itemOrder\":2}]}",
            tag2 = "Well done", tag3 = "2026", tag4 = "3",
        };
        DailyRewardCalendar.HandleDailyRewardResponseFromCloud(row);
        var db = DatabaseManager.instance;
        var first = db.GetDailyRewardById(1)!;
        first.isAvailed = Status.YES;
        first.availedDt = "2026-03-01 10:00:00";
        db.UpdateDailyRewardDef(first);

        // The same month arrives again with day 1 changed from 50 to 60: the amount must follow
        // while the claim stored above stays.
        row.tag1 = row.tag1.Replace("\"itemQty\":50", "\"itemQty\":60");
        DailyRewardCalendar.HandleDailyRewardResponseFromCloud(row);
        var month = db.GetDailyRewardForMonth(2026, 3);
        Assert.Equal(new[] { 60, 80 }, month.Select(d => d.itemQty));
        Assert.Equal(Status.YES, month[0].isAvailed);
        Assert.Equal("Well done", month[1].confMsg);

        // Unreadable day data is logged and leaves the two stored days in place.
        row.tag1 = "{ broken";
        DailyRewardCalendar.HandleDailyRewardResponseFromCloud(row);
        Assert.Equal(2, db.GetDailyRewardForMonth(2026, 3).Count);
        Assert.Contains(Logged, l => l.Contains("not stored"));
    }
}
