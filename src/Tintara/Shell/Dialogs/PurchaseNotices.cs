using Tintara.Data;
using Tintara.Shell.Screens;

namespace Tintara.Shell.Dialogs;

/// <summary>
/// Tells the player what became of a purchase or a restore, in one information dialog, the same from every place
/// that sells: a cancel closes quietly, a declined payment says so, only a network failure speaks of the network.
/// </summary>
public static class PurchaseNotices
{
    /// <summary>The dialog for a purchase's status (null for a cancel: nothing is shown).</summary>
    public static InfoData? For(int status, string successText, Action? onPop = null) => status switch
    {
        Constants.Success => new InfoData(Texts.PurchaseTexts.successTitle, successText, false, 4, onPop),
        PurchaseStatus.Cancelled => null,
        PurchaseStatus.Pending => new InfoData(Texts.PurchaseTexts.pendingTitle, Texts.PurchaseTexts.pendingMsg, false, 4, onPop),
        PurchaseStatus.Declined => new InfoData(Texts.PurchaseTexts.declinedTitle, Texts.PurchaseTexts.declinedMsg, false, 4, onPop),
        PurchaseStatus.Unavailable => new InfoData(Texts.PurchaseTexts.unavailableTitle, Texts.PurchaseTexts.unavailableMsg, false, 4, onPop),
        PurchaseStatus.NetworkFailed => new InfoData(Texts.errorTitle, Texts.noInternetMsg, false, 4, onPop),
        PurchaseStatus.NotSaved => new InfoData(Texts.PurchaseTexts.pendingTitle, Texts.PurchaseTexts.storageFullKeptMsg, false, 4, onPop),
        PurchaseStatus.StorageFull => new InfoData(Texts.PurchaseTexts.pendingTitle, Texts.PurchaseTexts.storageFullNotBoughtMsg, false, 4, onPop),
        _ => new InfoData(Texts.PurchaseTexts.failedTitle, Texts.PurchaseTexts.failedMsg, false, 4, onPop),
    };

    /// <summary>The text of a bought product.</summary>
    public static string SuccessText(IAPProductDef product) => product.type == IAPProductType.COINS
        ? Texts.PurchaseTexts.diamondsSuccessMsg.Replace("xxx", product.qty.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        : Texts.PurchaseTexts.adFreeSuccessMsg;

    /// <summary>Shows the dialog for a purchase's status; a cancel shows nothing and runs <paramref name="onPop"/> at once.</summary>
    public static void Show(int status, IAPProductDef product, Action? onPop = null)
    {
        var data = For(status, SuccessText(product), onPop);
        if (data == null) { onPop?.Invoke(); return; }
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, data);
    }

    /// <summary>The text for what a restore did: the ad-free game restored, nothing to restore, or no store to ask.</summary>
    public static string RestoreText(int status) => status switch
    {
        Constants.Success => Texts.PurchaseTexts.restoredAdFreeMsg,
        PurchaseStatus.Unavailable => Texts.PurchaseTexts.restoreUnavailableMsg,
        _ => Texts.PurchaseTexts.nothingToRestoreMsg,
    };

    /// <summary>Tells what a restore did.</summary>
    public static void ShowRestore(int status, Action? onPop = null)
    {
        string text = RestoreText(status);
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.PurchaseTexts.restoreTitle, text, false, 4, onPop));
    }
}
