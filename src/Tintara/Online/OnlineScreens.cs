using Tintara.Online.Accounts;
using Tintara.Online.Leaderboards;
using Tintara.Shell.Options;
using Tintara.Shell.Screens;

namespace Tintara.Online;

/// <summary>Registers the leaderboard, account, profile, settings and nickname screens with every screen stack,
/// the board parsers with the request layer, and the sign-in provider's session with the request identity.</summary>
public static class OnlineScreens
{
    public static void Register()
    {
        LeaderBoard.RegisterParsers();
        SignIn.Install();
        Shell.Features.FeatureHooks.accounts = AccountFlows.Instance;
        Shell.Features.FeatureHooks.trimCaches = ImageCacheManager.checkAndUpdateImagesStorage;
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.LeaderBoard, LeaderBoardScreen.Create));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.Settings, Settings.Create));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.Profile, Profile.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.FBScreen, FBScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.NameChangeScreen, NameChangeScreen.Create, isSmallScreen: true));
    }
}
