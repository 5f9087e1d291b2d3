using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Economy.Payouts;
using Tintara.Economy.Store;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy.Daily;

/// <summary>
/// The server's gift: a button shown while the game server holds a gift for this player. Pressing it claims the
/// gift; the server's yes pays its diamonds, or (a gift of 1) makes the player ad-free for good.
/// </summary>
public sealed class GiftManager : Behaviour
{
    public KitButton btnGift = null!;
    public int giftQty;

    /// <summary>Places the gift button under <paramref name="parent"/> at <paramref name="pos"/>, hidden until the
    /// server says a gift is there.</summary>
    public static GiftManager Create(Node parent, Vector2 pos)
    {
        // the manager sits on a holder that stays active, so that it starts while its button is hidden
        var holder = new Node("ServerGift", parent) { LocalPosition = new Vector3(pos, 0), Size = new Vector2(112f, 112f) };
        var b = Kit.IconButton(holder, "btnServerGift", IconKind.Gift, ButtonColor.Red, 112f, Vector2.Zero);
        var m = holder.AddComponent<GiftManager>();
        m.btnGift = b;
        b.onClick.AddListener(m.onBtnGiftClick);
        b.SetActive(false);
        return m;
    }

    protected override void Start() => init();

    /// <summary>Hides the button and asks the server whether a gift is there.</summary>
    public void init()
    {
        btnGift.SetActive(false);
        QuabHttpRequest.Send((status, response) =>
        {
            if (btnGift.IsDestroyed) return;
            if (status == Constants.Success && response is int qty && IsGiftAmount(qty))
            {
                giftQty = qty;
                btnGift.SetActive(qty > 0);
            }
            else
            {
                if (response is int refused) Log.Error("Server gift of " + refused.ToString(CultureInfo.InvariantCulture) + " diamonds refused: outside 0-" + ConfigLimits.MaxRewardDiamonds.ToString(CultureInfo.InvariantCulture));
                btnGift.SetActive(false);
            }
        }, RequestCodes.GetSysGift, null);
    }

    /// <summary>A gift amount the game pays: 0 (none) to the configured rewards' bound, as every amount from the server is.</summary>
    public static bool IsGiftAmount(int qty) => qty is >= 0 and <= ConfigLimits.MaxRewardDiamonds;

    public void onBtnGiftClick()
    {
        UiSound.Click();
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(null));
        QuabHttpRequest.Send(giftConfirmationCallback, RequestCodes.AvailSysGift, null);
    }

    private void giftConfirmationCallback(int status, object? response)
    {
        Log.Info("giftConfirmationCallback: status: " + status);
        if (response is int answer && answer == Constants.Success && giveGift(giftQty))
        {
            if (giftQty == 1) EconomyUi.Info("AdFree", "Congratulations! AdFree Activated");
            else EconomyUi.Info(Lang.T("gift.title"), Lang.F("gift.rewarded", giftQty.ToString(CultureInfo.InvariantCulture)));
        }
        else
        {
            EconomyUi.Info(Lang.T("gift.title"), Texts.noInternetMsg);
        }
        ScreensManager.instance?.popScreen(ScreenType.Loader);
        if (!btnGift.IsDestroyed) btnGift.SetActive(false);
    }

    /// <summary>Pays a server gift: 1 makes the player ad-free for good, any other amount (up to the rewards'
    /// bound) is diamonds. Saved and uploaded. The server holds one gift a day for a player, so a gift is paid
    /// once per local day: a claim answered twice, or repeated, pays nothing more.</summary>
    public static bool giveGift(int qty)
    {
        if (!IsGiftAmount(qty) || qty == 0) return false;
        string key = PayoutLedger.DayKey("sysgift", Clock.Now);
        bool paid = qty == 1
            ? PayoutLedger.TryGrant(key, "sysgift", 0, "adfree", IAPManager.MakeAdFreeForGood)
            : PayoutLedger.TryGrant(key, "sysgift", qty, "", p => p.stars = StoredNumbers.AddDiamonds(p.stars, qty));
        if (paid) AppManager.instance.updateUserProfileToCloud();
        return paid;
    }
}
