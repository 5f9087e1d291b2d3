/*
 * Runs a one-hour offer for a single store product, either the ad-free one or a diamond pack.
 * Create builds the dialog, Init picks the product from the record's type and starts the
 * countdown, and Update lowers _left until it closes the screen by itself. The purchase callback
 * compares the profile before and after to decide whether something was bought, and
 * specialOfferAvailed then stores the dates in Globals.prefs. A null _product marks a screen with
 * nothing to sell and stops both the countdown and the buy button.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Economy.Store;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy.Offers;

/// <summary>Kinds of special offer.</summary>
public static class SpecialOfferType
{
    public const int ADFREE = 10;
    /// <summary>
    /// Init and specialOfferAvailed compare with ADFREE alone, so a type that is neither value is
    /// handled as this one.
    /// </summary>
    public const int Currency = 20;
}

/// <summary>
/// A time-limited offer of one store product: ad-free with bonus diamonds, or the "jupiter3" pack with 20 % more.
/// The countdown runs an hour; the purchase adds the product's bonus.
/// </summary>
public sealed class SpecialOfferScreen : Behaviour, IScreen, IHasDefaultButton
{
    public const string nextSpecialOfferKey = "specialOfferTypeKey";
    public const string adfreeSpShowDtKey = "adfreeSpShowDtKey";
    public const string adfreeSpExpireDtKey = "adfreeSpExpireDtKey";
    /// <summary>
    /// The stored text differs from the field's name; changing it would lose touch with dates
    /// already saved under it.
    /// </summary>
    public const string currencySpExpireDtKey = "powersUpSpExpireDtKey";
    public const string currencySpShowDtKey = "powersUpSpShowDtKey";
    /// <summary>
    /// In seconds, for the countdown. specialOfferTotalTimeMinu is the same hour in minutes (3600 /
    /// 60 = 60), so the two must change together.
    /// </summary>
    public const int specialOfferExpiryTime = 3600;
    public const int specialOfferTotalTimeMinu = 60;

    public KitText ribbon = null!, amount = null!, price = null!, timer = null!, adFreeText = null!;
    public KitButton btnBuy = null!;
    public PanelNode box = null!;
    private Action? _onPop;
    private IAPProductDef? _product;
    private int _type;
    /// <summary>
    /// Seconds left, fractions included; at 0 or below Update does nothing.
    /// </summary>
    private double _left;
    /// <summary>
    /// The whole second last written to the timer; -1 matches no remaining second and so forces the
    /// first write.
    /// </summary>
    private int _shown = -1;

    public ButtonNode? defaultButton => btnBuy;

    public static Node Create(Node parent)
    {
        var root = new Node("SpecialOfferScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 1100f);
        Kit.Title(box, Lang.T("offer.specialTitle"));
        var s = root.AddComponent<SpecialOfferScreen>();
        s.box = box;
        Kit.CloseButton(box).onClick.AddListener(s.OnBtnBack);
        // Shares its position with adFreeText; Init shows one of the two, depending on the type.
        s.ribbon = Kit.Text(box, "Ribbon", Lang.T("offer.more"), 50, UiRole.Title, new Vector2(600, 70), new Vector2(0, 330), wrap: false);
        s.adFreeText = Kit.Text(box, "AdFree", Lang.T("offer.adFreeForGood"), 54, UiRole.Title, new Vector2(700, 80), new Vector2(0, 330), wrap: false);
        EconomyUi.Icon(box, "Diamond", IconKind.Diamond, 180, new Vector2(0, 140));
        s.amount = Kit.Text(box, "Amount", "", 80, UiRole.Title, new Vector2(600, 100), new Vector2(0, -20), wrap: false);
        s.timer = Kit.Text(box, "Timer", "", 54, UiRole.Muted, new Vector2(600, 70), new Vector2(0, -150), wrap: false);
        s.btnBuy = Kit.Button(box, "BtnBuy", "", ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -360));
        s.price = (KitText)s.btnBuy.label!;
        s.btnBuy.onClick.AddListener(s.onBtnBuyClick);
        return root;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<SpecialOfferScreenData>(data, out var rec)) return;
        _onPop = rec.onPop;
        _type = rec.type;
        _product = null;
        try
        {
            // Find answers null when no product has the type, and an exception is logged and
            // leaves null as well, so both cases end in the check below.
            _product = _type == SpecialOfferType.ADFREE
                ? DatabaseManager.instance.GetIAPProductList().Find(p => p.type == IAPProductType.ADFREE)
                : DatabaseManager.instance.GetIAPProductById("jupiter3");
        }
        catch (Exception e) { Log.Error("Special offer product: " + e.Message); }
        if (_product == null)
        {
            // _onPop is already set here, so the caller still gets its callback although nothing
            // was offered.
            Tweens.DelayedCall(0f, Close).SetTarget(node);
            return;
        }
        // A non-empty store price replaces the one held in the product; without a store manager,
        // or with an empty answer, the product's own price stays on the button.
        string local = IAPManager.HasInstance ? IAPManager.instance.GetProductPriceFromStore(_product.productId) : "";
        if (local.Length > 0) _product.localPrice = local;
        bool adFree = _type == SpecialOfferType.ADFREE;
        ribbon.SetActive(!adFree);
        adFreeText.SetActive(adFree);
        // Ad-free shows its bonus alone, the pack its full content: a qty of 1000 with a discQty
        // of 200 reads as 1200.
        amount.Text = "+" + EconomyUi.Diamonds(adFree ? _product.discQty : _product.qty + _product.discQty);
        btnBuy.text = _product.localPrice;
        _left = specialOfferExpiryTime;
        _shown = -1;
        box.LocalScale = Vector3.Zero;
        box.DOScale(Kit.DialogFitFactor(), 0.464f).SetEase(Ease.OutBack).SetDelay(0.033f);
    }

    protected internal override void Update()
    {
        if (_product == null || _left <= 0) return;
        // Unscaled time keeps the countdown running at normal speed when the game's time scale is
        // changed or zero.
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0)
        {
            timer.Text = "00:00";
            Close();
            return;
        }
        // Rounding up shows 3600 at 3599.98 and still 1 at 0.4, so zero appears just when the
        // offer closes.
        int s = (int)Math.Ceiling(_left);
        if (s == _shown) return;
        _shown = s;
        timer.Text = Wheel.FortuneWheelScreen.Hms(TimeSpan.FromSeconds(s));
    }

    public void onBtnBuyClick()
    {
        if (_product == null) return;
        UiSound.Click();
        bool wasAdFree = (Globals.userProfile?.isAddFree ?? Status.NO) > 0;
        int before = EconomyUi.CurrentDiamonds();
        // The callback uses this local because CleanUp may have set _product to null by the time
        // the store answers.
        var product = _product;
        Globals.purchaseFromSpecialOffer = true;
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(null));
        AppManager.instance.buyProduct(product, status =>
        {
            bool adFreeNow = (Globals.userProfile?.isAddFree ?? Status.NO) > 0;
            bool grew = EconomyUi.CurrentDiamonds() != before;
            Globals.purchaseFromSpecialOffer = false;
            ScreensManager.instance?.popScreen(ScreenType.Loader);
            // The outcome is read from the profile, not the status: with neither the ad-free flag
            // nor the balance changed, even Success is shown as Failure.
            if (adFreeNow == wasAdFree && !grew)
            {
                // nothing was bought: say why (a cancel says nothing)
                Close();
                PurchaseNotices.Show(status == Constants.Success ? Constants.Failure : status, product);
                return;
            }
            if (adFreeNow != wasAdFree)
                EconomyUi.Info(Lang.T("home.congratsTitle"), Lang.F("offer.specialWithBonus", EconomyUi.Int(product.discQty)), 7);
            else
                EconomyUi.Info(Lang.T("home.congratsTitle"), Lang.T("offer.specialDone"));
            // Stored before Close, so the caller's onPop already finds the new dates.
            specialOfferAvailed(_type);
            Close();
        });
    }

    public static void specialOfferAvailed(int type)
    {
        AppManager.logAnalyticsEvents("SpecialOffer_Buy_" + EconomyUi.Int(type), true);
        var now = Clock.Now;
        bool adFree = type == SpecialOfferType.ADFREE;
        Globals.prefs.SetDateTime(adFree ? adfreeSpShowDtKey : currencySpShowDtKey, now);
        // The expiry is set an hour back, so the offer counts as run out at once: bought at 15:00,
        // it stores 15:00 as shown and 14:00 as expired.
        Globals.prefs.SetDateTime(adFree ? adfreeSpExpireDtKey : currencySpExpireDtKey, now.AddMinutes(-specialOfferTotalTimeMinu));
        Globals.prefs.Save();
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        Close();
    }

    private void Close()
    {
        // Stops Update from closing the screen a second time.
        _left = 0;
        var onPop = _onPop;
        _onPop = null;
        ScreensManager.instance?.popScreen(ScreenType.SpecialOfferScreen);
        onPop?.Invoke();
    }

    public void CleanUp()
    {
        _onPop = null;
        _product = null;
    }
}
