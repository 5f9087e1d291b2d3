using Tintara.Online.Accounts;
using Tintara.Online.Leaderboards;
using Tintara.Shell.Screens;

namespace Tintara.Online;

/// <summary>Registers the leaderboard, account, profile and nickname screens with every screen stack, the board
/// parsers with the request layer, the sign-in provider's session with the request identity and its friends
/// with the boards.</summary>
public static class OnlineScreens
{
    public static void Register()
    {
        LeaderBoard.RegisterParsers();
        SignIn.Install();
        // the provider is read at the tap, so a provider a test sets later is the one asked
        LeaderBoardFriends.Add = (name, done) => SignIn.Provider.AddFriend(name, added =>
            done(added == null ? FriendOutcome.NotFound : added.Asked ? FriendOutcome.Asked : FriendOutcome.Added));
        Shell.Features.FeatureHooks.accounts = AccountFlows.Instance;
        Shell.Features.FeatureHooks.trimCaches = ImageCacheManager.checkAndUpdateImagesStorage;
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.LeaderBoard, LeaderBoardScreen.Create));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.Profile, Profile.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.FBScreen, FBScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.NameChangeScreen, NameChangeScreen.Create, isSmallScreen: true));
    }
}
