namespace Tintara.Shell;

/// <summary>
/// The game's message catalogue: every player-facing text the shell screens and dialogs show, in
/// groups. Screens read these directly; "\n" is a line break.
/// </summary>
public static class Texts
{
    public const string inputDlgMinSizeErrorMsg = "Minimum xxx characters";
    public const string inputDlgMaxSizeErrorMsg = "Name should not have more than xxx characters";
    public const string inputDlgInvalidErrorMsg = "This value is invalid";

    public const string welcome = "Welcome";
    public const string errorTitle = "ERROR";
    public const string noInternetMsg = "There Seems to be a Connectivity Issue.\nPlease, check your Internet Connection and try again.";
    // the desktop's sign-in is the game's own account on the game server
    public const string fbLoginFailTitle = "SIGN IN FAILED";
    public const string fbLoginFailMsg = "Oops! Signing in to your Tintara account did not work.\nPlease, check the name and password and try again.";
    public const string accountUnavailableTitle = "SIGN IN";
    public const string accountUnavailableMsg = "Tintara accounts live on the game server, and this game is not connected to one.\nYou can play on without an account.";
    public const string shareTextGame = "My New Best Game. Install from Below Link & Lets Play Free NOW!\n";

    /// <summary>Countries whose players get the privacy notice and the privacy actions, split at ",".</summary>
    public const string euCountriesList = "Pakistan,Austria,Belgium,Bulgaria,Croatia,Cyprus,Czech Republic,Denmark,Estonia,Finland,France,Germany,Greece,Hungary,Ireland,Italy,Latvia,Lithuania,Luxembourg,Malta,Netherlands,Poland,Portugal,Romania,Slovak Republic,Slovenia,Spain,Sweden,United Kingdom";

    public static class ButtonsTexts
    {
        public const string ok = "Ok";
        public const string save = "Save";
        public const string cancel = "Cancel";
        public const string fbLogin = "Sign In";
        public const string leaderboard = "Leaderboard";
    }

    public static class TitlesTexts
    {
        public const string welcomeTitle = "WELCOME";
    }

    public static class ProfileTexts
    {
        public const string title = "PROFILE";
        public const string syncYourProgress = "Sync your Progress";
        public const string progressIsSynced = "Progress is Synced";
        public const string nameTooShort = "Name should have at least 5 characters";
        public const string noRank = "-";
        public const string ranksNeedServer = "Offline: ranks come from the game server.";
        public const string appleSignInTitle = "Apple Sign In";
        public const string appleSignInNotSupported = "Apple sign In is supported for iOS 13 or later versions only.";
        public const string appleSignInSuccessTitle = "Apple Signin";
        public const string appleSignInSuccessMsg = "You have successfully signed in with Apple.";
        public const string appleSignInFailTitle = "Apple Sign in";
        public const string appleSignOutTitle = "Apple Sign Out";
        public const string appleSignOutMsg = "=> Go to Settings\n=> Click your iTunes user\n=> Password & Security\n=> Apple ID logins. There you can select the app and click on Stop using Apple ID.";
    }

    public static class DataTexts
    {
        public const string recoveredTitle = "PROGRESS RECOVERED";
        public const string recoveredMsg = "Your saved game was damaged, but all your progress was recovered.";
        public const string partlyRecoveredMsg = "Your saved game was damaged. Your level and diamonds were recovered, but some of your other progress could not be.";
        public const string lostTitle = "PROGRESS LOST";
        public const string lostMsg = "Your saved game was damaged and your progress could not be recovered. Sorry! A new game has started.";
        public const string saveFailedTitle = "NOT SAVED";
        public const string saveFailedMsg = "Your progress could not be saved on this device.\nThe game keeps it and tries again at the next save.";
    }

    /// <summary>What the player is told after a purchase or a restore.</summary>
    public static class PurchaseTexts
    {
        public const string successTitle = "Congratulations";
        public const string adFreeSuccessMsg = "You have successfully purchased VIP membership. Enjoy the AdFree version of the game.";
        public const string diamondsSuccessMsg = "You have successfully purchased xxx Diamonds.";
        public const string pendingTitle = "SHOP";
        public const string pendingMsg = "Your purchase is waiting for approval. It is delivered as soon as the store approves it.";
        public const string declinedTitle = "PURCHASE DECLINED";
        public const string declinedMsg = "The store declined your payment. Nothing was charged.";
        public const string unavailableTitle = "STORE";
        public const string unavailableMsg = "The store is not available right now. Nothing was charged.\nPlease, try again later.";
        public const string storageFullKeptMsg = "Your purchase is paid and kept safe, but the device's storage is full. Free some space: it is delivered when the game starts again.";
        public const string storageFullNotBoughtMsg = "The purchase could not be made because the device's storage is full. Nothing was charged.";
        public const string failedTitle = "PURCHASE FAILED";
        public const string failedMsg = "The purchase could not be completed. Nothing was charged.\nPlease, try again.";
        public const string restoreTitle = "Restore Purchases";
        public const string restoredAdFreeMsg = "Restored: the AdFree version of the game. Enjoy playing without ads!";
        public const string nothingToRestoreMsg = "There are no Purchases to Restore.";
        public const string restoreUnavailableMsg = "The store is not available right now, so nothing could be restored.\nPlease, try again later.";
    }

    /// <summary>A web or mail address the computer could not open.</summary>
    public static class LinkTexts
    {
        public const string title = "LINK";
        public const string cannotOpenMsg = "This link cannot be opened here: no web browser or mail program answered.\nThe address is:\n";
    }

    public static class SettingsTexts
    {
        public const string versionPrefix = "Version ";
        public const string resetTitle = "RESET GAME";
        public const string resetMsg = "Are you sure you want to reset your game?\nThe level you are on starts again from its beginning.\nYour progress is kept: the levels you solved, your diamonds and your purchases.";
        public const string resetYesBtn = "YES";
        public const string resetNoBtn = "NO";
    }

    public static class PolicyContents
    {
        public const string newPolicyTitle = "Privacy Info";

        public const string requestTitle = "Request Your Data";
        public const string deleteTitle = "Delete Your Data";
        public const string hideTitle = "Hide Your Data";
        public const string showTitle = "Show Your Data";
        public const string consentTurnOFFTitle = "Turn Off Consent";
        public const string consentTurnONTitle = "Turn On Consent";

        public const string requestInfoText = "You will receive your Game User Data that has been stored on our servers via email.\nYour Game Data will be emailed to you within 2 working days.\nPlease confirm and email us if you want to request your data.";
        public const string deleteInfoText = "BEWARE! This will permanently delete all your game data from the game and its servers.\nYou will not be able to play the game, until you reinstall it. \nPlease, confirm if you want to delete your data permanently.";
        public const string hideInfoText = "Your Profile visibility will be hidden from all the game users.\nNeither you nor anyone else will be able to view your scores in game leaderboards.\nPlease, confirm if you want to hide your data.";
        public const string showInfoText = "Your Profile will be visible to all users in game Leaderboards.\nYou will also be able to view your scores in game leaderboards now.\nPlease, confirm if you want to show your data.";
        public const string hideSuccessText = "Visibility disabled!\n\nYour Profile and Game Data are No longer visible to anyone now!\nYour Name will No longer appear in leaderboards.";
        public const string showSuccessText = "Visibility enabled!\n\nYour Profile and Game Data are visible to everyone in the game now.\nYour Name will be visible in leaderboards now.";
        public const string consentTurnONInfoText = "Any Data shared with 3rd party (such as an ad quality controller or an advertiser) is to ensure you receive high quality content that is relevant to you.";
        public const string consentTurnOFFInfoText = "Any Data shared with 3rd party (such as an ad quality controller or an advertiser) is to ensure you receive high quality content that is relevant to you. Do you realy want to turn it OFF?\nNote: Consent status does not affect the number of advertisements you will see, only content.\nThank You.";
        public const string consetONSuccessText = "Consent settings turned ON Successfully. You can Turn ON/OFF this feature any time from your settings.";
        public const string consetOFFSuccessText = "Consent settings turned OFF Successfully. You can Turn ON/OFF this feature any time from your settings.";

        public const string noDataText = "Your game data has been deleted permanently as per your request.\nIn order to play the game again, please un-install and re-install the game.\nThank You.";

        public const string requestYesBtn = "Confirm";
        public const string deleteYesBtn = "Confirm";
        public const string consentStatusTurnONBtn = "Confirm";
        public const string consentStatusTurnOFFBtn = "Confirm";
        public const string hideYesBtn = "Confirm";
        public const string showYesBtn = "Confirm";
        public const string requestNoBtn = "Cancel";
        public const string deleteNoBtn = "Cancel";
        public const string hideNoBtn = "Cancel";
        public const string showNoBtn = "Cancel";
        public const string consentNoBtn = "Cancel";

        public const string requestMailSubject = "Request for Tintara Game Data";
        public const string requestMailText = "Kindly, E-mail me my game data.";

        // The privacy notice shown once at start-up where privacy rules apply.
        public const string privacyNoticeText =
            "We care about your privacy and want you to know how Tintara uses your data.\n\n" +
            "Tintara stores your progress, diamonds and settings on this device. When you play online, your player name, " +
            "country, level and scores are sent to our game server so that leaderboards, gifts and cloud saves work.\n\n" +
            "Partners that show adverts in the game may use a device identifier to choose relevant content and to measure " +
            "how adverts perform. You can turn this consent off at any time in Settings.\n\n" +
            "From Settings you can also request a copy of your data, hide your profile from leaderboards or delete your " +
            "data permanently.\n\n" +
            "Please read our Privacy Policy and Terms of Service to learn more. By tapping Accept you agree to them.";
        public const string privacyPolicyBtn = "Privacy Policy";
        public const string termsBtn = "Terms of Service";
        public const string acceptBtn = "Accept";
        public const string blockedTitle = "Data Deleted";
        public const string blockedBtn = "Ok";
    }

    public static class LoaderTexts
    {
        public const string loading = "Loading";
    }
}
