/*
 * Builds and runs the dialog that sells ad-free products and restores earlier purchases. Create
 * lays out the nodes with blank product buttons; Init then takes the caller's record and has Fill
 * pair button i with entry i of _products, the index the click handler later uses. Buying and
 * restoring both run behind the Loader screen, and their callbacks pop it before reading the
 * profile's ad-free flag to choose a message. Close pops the screen and hands control back to the
 * caller's onPop.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Services;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Config;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy.Offers;

/// <summary>The ad-free products (one button each) with restore, privacy and terms buttons.</summary>
public sealed class AdFreeSubscriptionScreen : Behaviour, IScreen, IHasDefaultButton
{
    public static string Notice => Lang.T("offer.notice");
    /// <summary>
    /// Create makes this many buttons and Fill walks the buttons, so a fourth product would be
    /// loaded into _products but not shown.
    /// </summary>
    public const int MaxProducts = 3;

    public readonly List<KitButton> productButtons = new();
    public KitButton btnRestore = null!, btnPrivacy = null!, btnTerms = null!;
    public PanelNode box = null!;
    private readonly List<IAPProductDef> _products = new();
    private Action? _onPop;
    private bool _isPopup;

    /// <summary>
    /// Falls back to the restore button while the first product button is missing or hidden, as it
    /// is when Fill finds no products.
    /// </summary>
    public ButtonNode? defaultButton => productButtons.Count > 0 && productButtons[0].ActiveSelf ? productButtons[0] : btnRestore;

    public static Node Create(Node parent)
    {
        var root = new Node("AdFreeSubscriptionScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 1400f);
        Kit.Title(box, Lang.T("offer.noAdsTitle"));
        var s = root.AddComponent<AdFreeSubscriptionScreen>();
        s.box = box;
        Kit.CloseButton(box).onClick.AddListener(s.OnBtnBack);
        for (int i = 0; i < MaxProducts; i++)
        {
            // The click lambda needs its own copy: a for loop has one i, which is 3 once the loop
            // ends, so capturing it would make the buttons all ask for product 3.
            int k = i;
            var b = Kit.Button(box, "Product" + i, "", ButtonColor.Green, new Vector2(760, 150), new Vector2(0, 400 - i * 190));
            b.onClick.AddListener(() => s.onProductClick(k));
            s.productButtons.Add(b);
        }
        Kit.Text(box, "Notice", Notice, 30, UiRole.Muted, new Vector2(780, 260), new Vector2(0, -220));
        s.btnRestore = Kit.Button(box, "BtnRestore", Lang.T("offer.restore"), ButtonColor.Green, new Vector2(260, 110), new Vector2(-280, -540));
        s.btnPrivacy = Kit.Button(box, "BtnPrivacy", Lang.T("offer.privacy"), ButtonColor.Green, new Vector2(260, 110), new Vector2(0, -540));
        s.btnTerms = Kit.Button(box, "BtnTerms", Lang.T("offer.terms"), ButtonColor.Green, new Vector2(260, 110), new Vector2(280, -540));
        s.btnRestore.onClick.AddListener(s.onBtnRestoreClick);
        // The address is read at the click, so it follows the GameConfig.Current of that moment
        // and not of Create.
        s.btnPrivacy.onClick.AddListener(() => s.Open(GameConfig.Current.privacyPolicyUrl));
        s.btnTerms.onClick.AddListener(() => s.Open(GameConfig.Current.termsOfServiceUrl));
        return root;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<AdFreeSubscriptionScreenData>(data, out var rec)) return;
        _onPop = rec.onPop;
        _isPopup = rec.isPopup;
        Kit.FitDialog(box);
        if (IsAdFree)
        {
            // Close goes in as the dialog's onPop, so this screen leaves together with the
            // message; Fill is skipped.
            EconomyUi.Info(Lang.T("home.adFreeTitle"), Lang.T("home.adFreeAlready"), 4, Close);
            return;
        }
        Fill();
        if (_isPopup) Tweens.DelayedCall(0.05f, () => node.LocalPosition = new Vector3(0, node.LocalPosition.Y, 0)).SetTarget(node);
    }

    /// <summary>
    /// A missing profile reads as Status.NO. The flag is evaluated afresh on each use, which lets
    /// the purchase and restore callbacks see a change.
    /// </summary>
    private static bool IsAdFree => (Globals.userProfile?.isAddFree ?? Status.NO) > 0;

    private void Fill()
    {
        _products.Clear();
        _products.AddRange(AppManager.instance.getIAPSubscriptionProductList());
        for (int i = 0; i < productButtons.Count; i++)
        {
            var b = productButtons[i];
            // With two products the third button is hidden; a later Fill with three switches it on
            // again.
            if (i >= _products.Count) { b.SetActive(false); continue; }
            var p = _products[i];
            b.SetActive(true);
            string bonus = p.discQty > 0 ? "  +" + EconomyUi.Diamonds(p.discQty) : "";
            string tag = p.tag.Length > 0 ? "  " + p.tag : "";
            b.text = p.name + "  " + p.localPrice + bonus + tag;
        }
        if (_products.Count == 0)
            EconomyUi.Info(Lang.T("offer.noAdsTitle"), Lang.T("offer.noItems"), 4, Close);
    }

    private void onProductClick(int index)
    {
        if (index >= _products.Count) return;
        UiSound.Click();
        var product = _products[index];
        // Taken before the purchase, so that the callback can tell from a grown balance whether
        // bonus diamonds arrived and name them in the message.
        int before = EconomyUi.CurrentDiamonds();
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(null));
        Tweens.DelayedCall(0.3f, () => AppManager.instance.buyProduct(product, status =>
        {
            ScreensManager.instance?.popScreen(ScreenType.Loader);
            // The profile's flag decides, not the status: Success without the flag is reported as
            // Failure, while another status with the flag set still gets the congratulations.
            if (!IsAdFree) PurchaseNotices.Show(status == Constants.Success ? Constants.Failure : status, product);
            else if (EconomyUi.CurrentDiamonds() > before)
                EconomyUi.Info(Lang.T("home.congratsTitle"), Lang.F("offer.vipWithBonus", EconomyUi.Int(product.discQty)), 4, Close);
            else
                EconomyUi.Info(Lang.T("home.congratsTitle"), Lang.T("home.vipBought"), 4, Close);
        })).SetTarget(node);
    }

    public void onBtnRestoreClick()
    {
        UiSound.Click();
        if (IsAdFree)
        {
            EconomyUi.Info(Lang.T("settings.restore"), Lang.T("offer.alreadyRestored"));
            return;
        }
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(null));
        AppManager.instance.RestoreProducts(status =>
        {
            ScreensManager.instance?.popScreen(ScreenType.Loader);
            // A status other than Success still counts as restored when the profile is ad-free by
            // now. The success notice is given Close; the failure notice is not, so the player can
            // try again here.
            if (status != Constants.Success && !IsAdFree) PurchaseNotices.ShowRestore(status);
            else PurchaseNotices.ShowRestore(Constants.Success, Close);
        });
    }

    private void Open(string url)
    {
        UiSound.Click();
        Tweens.DelayedCall(0.2f, () => UrlOpener.Open(url)).SetTarget(node);
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        Close();
    }

    private void Close()
    {
        // The callback is copied and its field cleared before the pop, so it outlives CleanUp,
        // runs after this screen has been popped, and is not called twice if Close runs again.
        var onPop = _onPop;
        _onPop = null;
        ScreensManager.instance?.popScreen(ScreenType.AdFreeSubscriptionScreen);
        onPop?.Invoke();
    }

    public void CleanUp() => _onPop = null;
}
