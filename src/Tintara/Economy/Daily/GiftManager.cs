using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Economy.Payouts;
using Tintara.Economy.Store;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Platform.UI;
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
            if (status == Constants.Success && response is int qty)
            {
                giftQty = qty;
                btnGift.SetActive(qty > 0);
            }
            else
            {
                btnGift.SetActive(false);
            }
        }, RequestCodes.GetSysGift, null);
    }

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
            else EconomyUi.Info("GIFT", "You have been rewarded with +" + giftQty.ToString(CultureInfo.InvariantCulture) + " diamonds");
        }
        else
        {
            EconomyUi.Info("GIFT", Texts.noInternetMsg);
        }
        ScreensManager.instance?.popScreen(ScreenType.Loader);
        if (!btnGift.IsDestroyed) btnGift.SetActive(false);
    }

    /// <summary>Pays a server gift: 1 makes the player ad-free for good, any other amount is diamonds. Saved and
    /// uploaded.</summary>
    public static bool giveGift(int qty)
    {
        string key = "sysgift:" + Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        bool paid = qty == 1
            ? PayoutLedger.TryGrant(key, "sysgift", 0, "adfree", IAPManager.MakeAdFreeForGood)
            : PayoutLedger.TryGrant(key, "sysgift", qty, "", p => p.stars = StoredNumbers.AddDiamonds(p.stars, qty));
        if (paid) AppManager.instance.updateUserProfileToCloud();
        return paid;
    }
}
