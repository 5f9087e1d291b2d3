using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Storage;
using Tintara.Platform.Store;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;

namespace Tintara.Economy.Store;

/// <summary>Puts the desktop's sandbox store behind <see cref="IAPManager"/>: its folder, its outcome setting and
/// the confirmation dialog that tells the player plainly that no money is taken.</summary>
public static class SandboxStoreSetup
{
    public static string ConfirmTitle => Lang.T("store.title");
    public static string NoMoneyText => Lang.T("store.noMoney");

    /// <summary>The store's own folder beside the data folder in use: its path with "-store" added
    /// ("tintara-store" beside the default "tintara"; "/tmp/run-store" beside a --data-dir of "/tmp/run").</summary>
    public static string DefaultFolder(string? dataDirectory = null)
    {
        string data = Path.GetFullPath(dataDirectory ?? DataFolder.Resolve()).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return data + "-store";
    }

    /// <summary>Reads "approve", "decline" or "pending"; anything else approves (logged).</summary>
    public static SandboxOutcome ParseOutcome(string? text)
    {
        switch ((text ?? "").Trim().ToLowerInvariant())
        {
            case "":
            case "approve": return SandboxOutcome.Approve;
            case "decline": return SandboxOutcome.Decline;
            case "pending": return SandboxOutcome.Pending;
            default:
                Log.Error("Sandbox store setting '" + text + "' is not approve, decline or pending; purchases are approved");
                return SandboxOutcome.Approve;
        }
    }

    /// <summary>Makes this run's store: a sandbox store in <paramref name="folder"/>.</summary>
    public static void Use(string folder, SandboxOutcome outcome)
    {
        IAPManager.storeFactory = () => new SandboxStore(folder, outcome) { Confirm = ShowConfirmation };
    }

    /// <summary>The dialog of a sandbox purchase: "Buy" goes on, "Cancel" or the back key cancels.</summary>
    public static void ShowConfirmation(SandboxConfirmation c)
    {
        var screens = ScreensManager.instance;
        if (screens == null)
        {
            c.Answer(false);
            return;
        }
        string name = c.ProductId;
        try { name = DatabaseManager.instance.GetIAPProductById(c.ProductId)?.name ?? name; }
        catch (Exception e) { Log.Error("Reading product " + c.ProductId + ": " + e.Message); }
        bool answered = false;
        void Answer(bool ok)
        {
            if (answered) return;
            answered = true;
            c.Answer(ok);
        }
        string question = c.Price.Length > 0 ? Lang.F("store.buyFor", name, c.Price) : Lang.F("store.buy", name);
        screens.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData(
            ConfirmTitle, question + "\n" + NoMoneyText,
            new[] { Lang.T("store.buyBtn"), Shell.Texts.ButtonsTexts.cancel }, new[] { ButtonColor.Green, ButtonColor.Red },
            new Action?[] { () => Answer(true), () => Answer(false) }, () => Answer(false)));
    }
}
