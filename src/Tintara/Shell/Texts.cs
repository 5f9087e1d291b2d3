/*
 * Looks up the shell's display texts by key: a property here passes a fixed string key to Lang.T
 * and returns what it gives. Nothing is cached, so the lookup runs again on each read, and a
 * caller that keeps the returned string keeps the wording of that moment. Keys of the outer class
 * are the bare property name, while those of a nested group carry the group's name and a dot in
 * front. The country list and the two mail strings are constants instead and bypass the lookup.
 */
using Tintara.Shell.Language;

namespace Tintara.Shell;

/// <summary>
/// The game's message catalogue: every player-facing text the shell screens and dialogs show, in
/// groups. Screens read these directly; "\n" is a line break.
/// </summary>
public static class Texts
{
    /// <summary>
    /// The key is a separate string literal, not derived from the property, so renaming the
    /// property leaves the lookup as it was, while changing the literal needs the same change in
    /// the language data.
    /// </summary>
    public static string inputDlgMinSizeErrorMsg => Lang.T("inputDlgMinSizeErrorMsg");
    public static string inputDlgMaxSizeErrorMsg => Lang.T("inputDlgMaxSizeErrorMsg");
    public static string inputDlgInvalidErrorMsg => Lang.T("inputDlgInvalidErrorMsg");

    /// <summary>
    /// Outer-class keys have no prefix: this one is "welcome", whereas the title in the group below
    /// is "TitlesTexts.welcomeTitle", so the two are translated independently.
    /// </summary>
    public static string welcome => Lang.T("welcome");
    public static string errorTitle => Lang.T("errorTitle");
    public static string noInternetMsg => Lang.T("noInternetMsg");
    // the desktop's sign-in is the game's own account on the game server
    public static string fbLoginFailTitle => Lang.T("fbLoginFailTitle");
    /// <summary>
    /// Paired with fbLoginFailTitle. Title and message are two separate lookups, so a dialog that
    /// needs both has to read both.
    /// </summary>
    public static string fbLoginFailMsg => Lang.T("fbLoginFailMsg");
    /// <summary>
    /// Has its own pair of keys apart from the sign-in failure above, so the wording of one case
    /// can change without touching the other.
    /// </summary>
    public static string accountUnavailableTitle => Lang.T("accountUnavailableTitle");
    public static string accountUnavailableMsg => Lang.T("accountUnavailableMsg");
    public static string shareTextGame => Lang.T("shareTextGame");

    /// <summary>Countries whose players get the privacy notice and the privacy actions, split at ",".</summary>
    public const string euCountriesList = "Pakistan,Austria,Belgium,Bulgaria,Croatia,Cyprus,Czech Republic,Denmark,Estonia,Finland,France,Germany,Greece,Hungary,Ireland,Italy,Latvia,Lithuania,Luxembourg,Malta,Netherlands,Poland,Portugal,Romania,Slovak Republic,Slovenia,Spain,Sweden,United Kingdom";

    /// <summary>
    /// Button labels shared under one prefix: ok is looked up as "ButtonsTexts.ok". The prefix is
    /// typed out in each key, so moving a property to another group does not move its key.
    /// </summary>
    public static class ButtonsTexts
    {
        public static string ok => Lang.T("ButtonsTexts.ok");
        public static string save => Lang.T("ButtonsTexts.save");
        public static string cancel => Lang.T("ButtonsTexts.cancel");
        public static string fbLogin => Lang.T("ButtonsTexts.fbLogin");
        public static string leaderboard => Lang.T("ButtonsTexts.leaderboard");
    }

    /// <summary>
    /// The group name is part of the key even for a single entry, which keeps it from clashing with
    /// a key of the outer class.
    /// </summary>
    public static class TitlesTexts
    {
        public static string welcomeTitle => Lang.T("TitlesTexts.welcomeTitle");
    }

    /// <summary>
    /// Profile texts, including the Apple sign-in and sign-out results. The prefix lets short names
    /// such as title be used again: "ProfileTexts.title" and "LinkTexts.title" are different
    /// entries.
    /// </summary>
    public static class ProfileTexts
    {
        public static string title => Lang.T("ProfileTexts.title");
        public static string syncYourProgress => Lang.T("ProfileTexts.syncYourProgress");
        public static string progressIsSynced => Lang.T("ProfileTexts.progressIsSynced");
        public static string nameTooShort => Lang.T("ProfileTexts.nameTooShort");
        public static string noRank => Lang.T("ProfileTexts.noRank");
        public static string ranksNeedServer => Lang.T("ProfileTexts.ranksNeedServer");
        public static string appleSignInTitle => Lang.T("ProfileTexts.appleSignInTitle");
        public static string appleSignInNotSupported => Lang.T("ProfileTexts.appleSignInNotSupported");
        public static string appleSignInSuccessTitle => Lang.T("ProfileTexts.appleSignInSuccessTitle");
        public static string appleSignInSuccessMsg => Lang.T("ProfileTexts.appleSignInSuccessMsg");
        /// <summary>
        /// Unlike the success and sign-out cases, the failure case has only a title in this group,
        /// so a caller has to take the message text from elsewhere.
        /// </summary>
        public static string appleSignInFailTitle => Lang.T("ProfileTexts.appleSignInFailTitle");
        public static string appleSignOutTitle => Lang.T("ProfileTexts.appleSignOutTitle");
        public static string appleSignOutMsg => Lang.T("ProfileTexts.appleSignOutMsg");
    }

    /// <summary>
    /// Texts on the state of saved data, in three cases: recovered, lost and save failed. Each case
    /// has its own title.
    /// </summary>
    public static class DataTexts
    {
        public static string recoveredTitle => Lang.T("DataTexts.recoveredTitle");
        public static string recoveredMsg => Lang.T("DataTexts.recoveredMsg");
        /// <summary>
        /// Has no title of its own in this group, while recoveredMsg, lostMsg and saveFailedMsg
        /// each have a matching one.
        /// </summary>
        public static string partlyRecoveredMsg => Lang.T("DataTexts.partlyRecoveredMsg");
        public static string lostTitle => Lang.T("DataTexts.lostTitle");
        public static string lostMsg => Lang.T("DataTexts.lostMsg");
        public static string saveFailedTitle => Lang.T("DataTexts.saveFailedTitle");
        public static string saveFailedMsg => Lang.T("DataTexts.saveFailedMsg");
    }

    /// <summary>What the player is told after a purchase or a restore.</summary>
    public static class PurchaseTexts
    {
        /// <summary>
        /// One title stands beside two success messages, ad-free and diamonds, so the caller picks
        /// the message by what was bought.
        /// </summary>
        public static string successTitle => Lang.T("PurchaseTexts.successTitle");
        public static string adFreeSuccessMsg => Lang.T("PurchaseTexts.adFreeSuccessMsg");
        public static string diamondsSuccessMsg => Lang.T("PurchaseTexts.diamondsSuccessMsg");
        public static string pendingTitle => Lang.T("PurchaseTexts.pendingTitle");
        public static string pendingMsg => Lang.T("PurchaseTexts.pendingMsg");
        public static string declinedTitle => Lang.T("PurchaseTexts.declinedTitle");
        public static string declinedMsg => Lang.T("PurchaseTexts.declinedMsg");
        public static string unavailableTitle => Lang.T("PurchaseTexts.unavailableTitle");
        public static string unavailableMsg => Lang.T("PurchaseTexts.unavailableMsg");
        /// <summary>
        /// Two separate texts for full storage: this one for the kept case, the next for the
        /// not-bought case. They say different things about the purchase, so they must not be
        /// swapped.
        /// </summary>
        public static string storageFullKeptMsg => Lang.T("PurchaseTexts.storageFullKeptMsg");
        public static string storageFullNotBoughtMsg => Lang.T("PurchaseTexts.storageFullNotBoughtMsg");
        public static string failedTitle => Lang.T("PurchaseTexts.failedTitle");
        public static string failedMsg => Lang.T("PurchaseTexts.failedMsg");
        /// <summary>
        /// Heads the restore results: the three messages below are alternatives, and the caller
        /// chooses one by the outcome.
        /// </summary>
        public static string restoreTitle => Lang.T("PurchaseTexts.restoreTitle");
        public static string restoredAdFreeMsg => Lang.T("PurchaseTexts.restoredAdFreeMsg");
        public static string nothingToRestoreMsg => Lang.T("PurchaseTexts.nothingToRestoreMsg");
        public static string restoreUnavailableMsg => Lang.T("PurchaseTexts.restoreUnavailableMsg");
    }

    /// <summary>A web or mail address the computer could not open.</summary>
    public static class LinkTexts
    {
        public static string title => Lang.T("LinkTexts.title");
        public static string cannotOpenMsg => Lang.T("LinkTexts.cannotOpenMsg");
    }

    public static class SettingsTexts
    {
        /// <summary>
        /// Only the prefix is translated; the version itself is not part of this text and has to be
        /// joined on by the caller.
        /// </summary>
        public static string versionPrefix => Lang.T("SettingsTexts.versionPrefix");
        public static string resetTitle => Lang.T("SettingsTexts.resetTitle");
        public static string resetMsg => Lang.T("SettingsTexts.resetMsg");
        /// <summary>
        /// The reset question has its own yes and no labels instead of ButtonsTexts.ok and cancel,
        /// so they can be worded to fit resetMsg.
        /// </summary>
        public static string resetYesBtn => Lang.T("SettingsTexts.resetYesBtn");
        public static string resetNoBtn => Lang.T("SettingsTexts.resetNoBtn");
    }

    /// <summary>
    /// Texts for the privacy actions (request, delete, hide, show, consent on and off) and for the
    /// start-up notice. An action's texts are spread over the title, info, success and button
    /// blocks below, so a new action needs an entry in several of them.
    /// </summary>
    public static class PolicyContents
    {
        public static string newPolicyTitle => Lang.T("PolicyContents.newPolicyTitle");

        public static string requestTitle => Lang.T("PolicyContents.requestTitle");
        public static string deleteTitle => Lang.T("PolicyContents.deleteTitle");
        public static string hideTitle => Lang.T("PolicyContents.hideTitle");
        public static string showTitle => Lang.T("PolicyContents.showTitle");
        /// <summary>
        /// ON and OFF name the change being offered, not the present state: the OFF texts belong to
        /// turning consent off, which is offered while it is on.
        /// </summary>
        public static string consentTurnOFFTitle => Lang.T("PolicyContents.consentTurnOFFTitle");
        public static string consentTurnONTitle => Lang.T("PolicyContents.consentTurnONTitle");

        public static string requestInfoText => Lang.T("PolicyContents.requestInfoText");
        public static string deleteInfoText => Lang.T("PolicyContents.deleteInfoText");
        public static string hideInfoText => Lang.T("PolicyContents.hideInfoText");
        public static string showInfoText => Lang.T("PolicyContents.showInfoText");
        /// <summary>
        /// Only hide, show and the two consent changes have a success text here; request and delete
        /// have none.
        /// </summary>
        public static string hideSuccessText => Lang.T("PolicyContents.hideSuccessText");
        public static string showSuccessText => Lang.T("PolicyContents.showSuccessText");
        public static string consentTurnONInfoText => Lang.T("PolicyContents.consentTurnONInfoText");
        public static string consentTurnOFFInfoText => Lang.T("PolicyContents.consentTurnOFFInfoText");
        /// <summary>
        /// The spelling "conset" is part of the key as well as of the property name. Correcting it
        /// in the literal alone would make the lookup ask for a key the language data may not hold.
        /// </summary>
        public static string consetONSuccessText => Lang.T("PolicyContents.consetONSuccessText");
        public static string consetOFFSuccessText => Lang.T("PolicyContents.consetOFFSuccessText");

        public static string noDataText => Lang.T("PolicyContents.noDataText");

        public static string requestYesBtn => Lang.T("PolicyContents.requestYesBtn");
        public static string deleteYesBtn => Lang.T("PolicyContents.deleteYesBtn");
        public static string consentStatusTurnONBtn => Lang.T("PolicyContents.consentStatusTurnONBtn");
        public static string consentStatusTurnOFFBtn => Lang.T("PolicyContents.consentStatusTurnOFFBtn");
        public static string hideYesBtn => Lang.T("PolicyContents.hideYesBtn");
        public static string showYesBtn => Lang.T("PolicyContents.showYesBtn");
        public static string requestNoBtn => Lang.T("PolicyContents.requestNoBtn");
        public static string deleteNoBtn => Lang.T("PolicyContents.deleteNoBtn");
        public static string hideNoBtn => Lang.T("PolicyContents.hideNoBtn");
        public static string showNoBtn => Lang.T("PolicyContents.showNoBtn");
        /// <summary>
        /// One refusal label serves both consent directions, whereas request, delete, hide and show
        /// each have their own.
        /// </summary>
        public static string consentNoBtn => Lang.T("PolicyContents.consentNoBtn");

        /// <summary>
        /// Constant, so the subject is the same in every language. It contains spaces, so it must
        /// be escaped before it goes into a mailto address.
        /// </summary>
        public const string requestMailSubject = "Request for Tintara Game Data";
        /// <summary>
        /// Fixed in English like the subject, and needs the same escaping, here for its comma as
        /// well as its spaces.
        /// </summary>
        public const string requestMailText = "Kindly, E-mail me my game data.";

        // The privacy notice shown once at start-up where privacy rules apply.
        public static string privacyNoticeText => Lang.T("PolicyContents.privacyNoticeText");
        public static string privacyPolicyBtn => Lang.T("PolicyContents.privacyPolicyBtn");
        public static string termsBtn => Lang.T("PolicyContents.termsBtn");
        public static string acceptBtn => Lang.T("PolicyContents.acceptBtn");
        public static string blockedTitle => Lang.T("PolicyContents.blockedTitle");
        public static string blockedBtn => Lang.T("PolicyContents.blockedBtn");
    }

    /// <summary>
    /// Kept as a group of its own, so its key is "LoaderTexts.loading" rather than a bare
    /// "loading".
    /// </summary>
    public static class LoaderTexts
    {
        public static string loading => Lang.T("LoaderTexts.loading");
    }
}
