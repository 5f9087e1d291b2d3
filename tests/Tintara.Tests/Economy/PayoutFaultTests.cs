using Tintara.Data;
using Tintara.Economy.Payouts;
using Tintara.Platform;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>What a player meets right after a payout, and after a stop between a payout and its day's mark.</summary>
public sealed class PayoutFaultTests : EconomyFixture
{
    private AppManager App => AppManager.instance;

    private readonly List<int> _answers = new();

    public PayoutFaultTests()
    {
        // the profile the running game holds in memory, as start-up loads it
        Globals.userProfile = DatabaseManager.instance.GetUserProfile();
    }

    public static TheoryData<string, bool> Payouts()
    {
        var data = new TheoryData<string, bool>();
        foreach (string payout in new[] { "daily reward", "daily gift", "wheel win", "quest reward", "diamond pack" })
        {
            data.Add(payout, true);
            data.Add(payout, false); // the payout's record cannot be written: nothing is paid
        }
        return data;
    }

    /// <summary>Makes one payout the way its screen does; answers the diamonds it paid.</summary>
    private int Pay(string payout)
    {
        switch (payout)
        {
            case "daily reward": return App.claimDailyReward(1, Clock.Now);
            case "daily gift": return App.availDailyGift(new DailyGift { type = 0, itemQty = 70 }) ? 70 : 0;
            case "wheel win": return App.availWheelReward(40) ? 40 : 0;
            case "quest reward": return App.availDailyQuestReward(25, Tintara.Economy.Quests.DailyQuestTypes.Undo, Clock.Now) ? 25 : 0;
            case "diamond pack":
                Tintara.Economy.Store.IAPManager.instance.InitializeIAP();
                App.buyProduct(DatabaseManager.instance.GetIAPProductById("jupiter2")!, _answers.Add);
                Confirm(true);
                return _answers.SequenceEqual(new[] { Constants.Success }) ? 500 : 0;
            default: throw new ArgumentException(payout);
        }
    }

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_payout_shows_in_the_balance_as_stored_and_a_later_spend_keeps_exactly_that(string payout, bool stored)
    {
        if (!stored)
        {
            PayoutLedger.WasGranted("-"); // the record's table is there
            DatabaseManager.instance.dbConn.Execute(
                "CREATE TRIGGER disk_full BEFORE INSERT ON EconomyGrant BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END");
        }
        int paid = Pay(payout);
        Assert.True(stored ? paid > 0 : paid == 0, payout + " paid " + paid);

        Assert.Equal(300 + paid, Stars);
        Assert.Equal(300 + paid, App.getCurrency()); // the balance the header shows
        App.giveCurrency(-20);                       // a power-up bought next saves the profile held in memory
        Assert.Equal(300 + paid - 20, Stars);
        Assert.Equal(300 + paid - 20, App.getCurrency());
    }

    public static TheoryData<string, bool> DayPayouts => new()
    {
        { "gift", false },
        { "gift", true },  // the screen had asked before the payout, so the day's mark held yesterday
        { "wheel", false },
        { "wheel", true },
    };

    [Theory]
    [MemberData(nameof(DayPayouts))]
    public void A_days_gift_or_wheel_win_paid_just_before_a_stop_is_not_offered_again_that_day(string kind, bool askedBefore)
    {
        bool Available() => kind == "gift" ? App.isDailyGiftsAvailable() : App.isWheelAvailable();
        bool Claim(int qty) => kind == "gift" ? App.availDailyGift(new DailyGift { type = 0, itemQty = qty }) : App.availWheelReward(qty);

        if (askedBefore) Assert.True(Available());
        // the payout is committed; the game stops before it writes the day's mark
        Assert.True(PayoutLedger.GrantDiamonds(PayoutLedger.DayKey(kind, Clock.Now), kind, 60, "", true, Clock.Now));
        int stars = Stars;

        Assert.False(Available());
        Assert.False(Claim(60));
        Assert.Equal(stars, Stars);

        NextDay();
        Assert.True(Available());
        Assert.True(Claim(60));
        Assert.Equal(stars + 60, Stars);
    }
}
