using System.Numerics;
using Tintara.Economy.Daily;
using Tintara.Economy.Offers;
using Tintara.Economy.Quests;
using Tintara.Economy.Shop;
using Tintara.Economy.Wheel;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;

namespace Tintara.Economy;

/// <summary>Registers the economy's screens with the screen stack and plugs the store into the play screens.</summary>
public static class EconomyScreens
{
    public static void Register()
    {
        Shell.Features.FeatureHooks.purchases = Store.StorePurchases.Instance;
        Shell.Features.FeatureHooks.dailyPayouts = Payouts.DailyPayoutFlows.Instance;
        Shell.Features.FeatureHooks.profileReady = static () => DailyQuestManager.instance.init(1);
        // a new account gets the day's quests afresh
        Shell.Features.FeatureHooks.accountChanged = static () => DailyQuestManager.instance.onFBEvent();
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.DailyRewardManager, DailyRewardManager.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.DailyGiftScreen, DailyGiftScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.FortuneWheelScreen, FortuneWheelScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.ShopManager, ShopManager.Create));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.DailyQuestScreen, DailyQuestScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.DiamondsColletionScreen, DiamondsColletionScreen.Create, animationOff: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.SpecialOfferScreen, SpecialOfferScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.AdFreeSubscriptionScreen, AdFreeSubscriptionScreen.Create, isSmallScreen: true));
        Shell.Home.HomeHooks.addWidgets = static screen => GiftManager.Create(screen, new Vector2(316, 882));
        // each video watched to its reward counts towards the day's video quest
        Ads.AdsManager.dailyQuestProgress = (type, count) => DailyQuestManager.instance.updateDailyQuestData(type, count);
        // pours, solved levels, power-ups and the daily challenge count towards the quests of their kind
        Shell.Features.PlayerActions.done = static (action, count) => DailyQuestManager.instance.onPlayerAction(action, count);
        Online.ConfigRowStore.DailyRewardMonthHandler = DailyRewardCalendar.HandleDailyRewardResponseFromCloud;
        PlayStore.buyProduct = (product, onStatus) => AppManager.instance.buyProduct(product, s => onStatus(s));
    }
}
