/*
 * Builds the shop screen and runs it from opening to closing. Create lays out a fixed set of
 * hidden rows once; Init then takes the opening data, fills the rows through loadList and Bind,
 * and starts listening for ready videos and arrow keys. The product list and the rows share one
 * index, which presses and keyboard focus use too. Purchases, rewarded videos and restores end in
 * another loadList, so balance and buttons follow the stored state. CleanUp undoes what Init
 * registered and cancels the delayed store calls.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Economy.Store;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Events;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy.Shop;

/// <summary>
/// The shop: the free diamond pack for a watched video, the diamond packs and the ad-free item of the store.
/// A paid item is bought behind the loader through <see cref="AppManager.buyProduct"/>; the answer is told in
/// a dialog. Up and Down move the keyboard focus over the items, Enter buys the focused one.
/// </summary>
public sealed class ShopManager : Behaviour, IScreen, IHasDefaultButton, Shell.UiKit.IOwnsArrowKeys
{
    public const int MaxRows = 8;
    public const float RowHeight = 170f;
    public static readonly Rgba PaidRibbon = new(151, 92, 182, 255);
    // deep enough for its small white tag to read (4.5:1)
    public static readonly Rgba VideoRibbon = new(200, 20, 20, 255);

    public enum ErrorType
    {
        NoInternet = 0,
        NoDataInShop = 1,
        ShopLoadFail = 2,
        AllPurchased = 3,
    }

    public sealed class Row
    {
        public KitImage root = null!;
        public KitText title = null!, amount = null!, ribbonText = null!;
        public KitImage ribbon = null!, image = null!;
        public KitButton buy = null!;
        public string productId = "";
        public int type;
    }

    public readonly List<Row> rows = new();
    public KitText diaText = null!;
    public KitButton btnRestore = null!;
    /// <summary>
    /// Position i here is the product shown in rows[i]; presses and focus look the product up by
    /// that index, so the order must not change without a Bind.
    /// </summary>
    private readonly List<IAPProductDef> _items = new();
    private Action? _onPop;
    /// <summary>
    /// _listening mirrors the event subscription so that it is added and removed once. _waiting is
    /// true while a server request is out and keeps loadList from starting a second one.
    /// </summary>
    private bool _listening, _waiting;
    private Action _onVideoLoaded = null!;
    private InputRegistration? _up, _down;
    /// <summary>
    /// Index into _items, or -1 while nothing is focused.
    /// </summary>
    private int _focus;
    private ImageNode _focusRing = null!;
    // the shop's own timers (the delayed store calls); the screen's node keeps its tweens for the stack's
    // slide in and out
    private Node _timers = null!;

    public IReadOnlyList<IAPProductDef> items => _items;
    public int focusIndex => _focus;

    /// <summary>
    /// Null without a focused item, so Enter has no shop item to press until an arrow key has
    /// picked one.
    /// </summary>
    public ButtonNode? defaultButton => _focus >= 0 && _focus < _items.Count ? rows[_focus].buy : null;

    public static Node Create(Node parent)
    {
        var root = new Node("ShopManager", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.FullScreenBackground(root);
        var s = root.AddComponent<ShopManager>();
        s._onVideoLoaded = s.onVideoLoaded;
        s._timers = new Node("Timers", root);
        Kit.ScreenHeader(root, Lang.T("shop.title"), s.OnBtnBack);
        s.diaText = EconomyUi.Balance(root, new Vector2(0, 660));
        float top = 520f;
        // The ring is centred on the focused row and is larger than it: 1000 against 980 wide and
        // 176 against 170 high, so it stands out 10 units at each side and 3 above and below.
        s._focusRing = new ImageNode("FocusRing", root, ImageShape.RoundedRectOutline)
        {
            Size = new Vector2(1000, RowHeight + 6), CornerRadius = 40, Thickness = 8, Color = EconomyUi.Gold,
        };
        s._focusRing.SetActive(false);
        // Rows lie 186 units apart (170 high plus a gap of 16): row 0 at y 520, row 7 at 520 - 7 *
        // 186 = -782, which leaves the restore button at -880 below them.
        for (int i = 0; i < MaxRows; i++) s.rows.Add(s.BuildRow(root, i, new Vector2(0, top - i * (RowHeight + 16))));
        s.btnRestore = Kit.Button(root, "BtnRestore", Lang.T("shop.restore"), ButtonColor.Green, Kit.ButtonSize, new Vector2(0, -880));
        s.btnRestore.onClick.AddListener(s.onBtnRestoreClick);
        return root;
    }

    private Row BuildRow(Node parent, int i, Vector2 pos)
    {
        var r = new Row();
        r.root = new KitImage("Item" + i, parent, ImageShape.RoundedRect, UiFill.Panel) { Size = new Vector2(980, RowHeight), CornerRadius = 36, LocalPosition = new Vector3(pos, 0) };
        r.image = EconomyUi.Icon(r.root, "Image", IconKind.Diamond, 110, new Vector2(-400, 0));
        r.title = Kit.Text(r.root, "Title", "", 44, UiRole.Body, new Vector2(420, 60), new Vector2(-110, 30), wrap: false);
        r.title.HAlign = HAlign.Left;
        r.amount = Kit.Text(r.root, "Amount", "", 50, UiRole.Title, new Vector2(420, 60), new Vector2(-110, -34), wrap: false);
        r.amount.HAlign = HAlign.Left;
        r.ribbon = new KitImage("Ribbon", r.root, ImageShape.RoundedRect, UiFill.None) { Size = new Vector2(190, 50), CornerRadius = 20, LocalPosition = new Vector3(-370, 82, 0) };
        r.ribbonText = Kit.Text(r.ribbon, "RibbonText", "", 30, UiRole.HeaderText, new Vector2(180, 44), Vector2.Zero, wrap: false);
        r.buy = Kit.Button(r.root, "BtnBuy", "", ButtonColor.Green, new Vector2(300, 120), new Vector2(320, 0));
        int index = i;
        // The handler keeps the row's index and not a product, so Bind can put another product in
        // the row without wiring the button again.
        r.buy.onClick.AddListener(() => onItemClick(index));
        r.root.SetActive(false);
        return r;
    }

    public void Init(object? data)
    {
        // Without ShopData the method leaves before it touches any state, so nothing is loaded,
        // subscribed or registered.
        if (!ScreenRecords.TryTake<ShopData>(data, out var rec)) return;
        AppManager.logFirebaseEvent("screen_view", new KeyValuePair<string, string>("screen_name", "SHOP"));
        BannerAdHook.destroyBanner?.Invoke();
        _onPop = rec.onPop;
        _waiting = false;
        // Focus from an earlier opening is dropped before loadList runs, because Bind adjusts
        // _focus to the new list.
        _focus = -1;
        _focusRing.SetActive(false);
        btnRestore.SetActive(false);
        loadList();
        Listen(true);
        _up = GameInput.RegisterShortcut(Key.Up, KeyModifiers.None, () => MoveFocus(-1), node);
        _down = GameInput.RegisterShortcut(Key.Down, KeyModifiers.None, () => MoveFocus(+1), node);
    }

    private void MoveFocus(int step)
    {
        // Arrow keys count only while the shop is the top screen, so a loader or dialog above it
        // keeps the focus where it is. The check for an empty list also guards the modulo below
        // against division by zero.
        if (ScreensManager.instance?.topScreen != node || _items.Count == 0) return;
        // The first press picks item 0 in either direction. After that the focus wraps: with 3
        // items, Up from 0 gives (-1 % 3 + 3) % 3 = 2; the added count is needed because % keeps
        // the minus sign in C#.
        _focus = _focus < 0 ? 0 : ((_focus + step) % _items.Count + _items.Count) % _items.Count;
        _focusRing.SetActive(true);
        _focusRing.LocalPosition = rows[_focus].root.LocalPosition;
    }

    private void Listen(bool on)
    {
        // Repeated calls with the same value do nothing, so CleanUp and OnDestroy can both switch
        // listening off.
        if (on == _listening) return;
        _listening = on;
        if (on) EventBusManager.subscribe(EvtType.VideoAdLoaded, _onVideoLoaded);
        else EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _onVideoLoaded);
    }

    // a video that became ready makes the free pack buyable (and adds it when the list had none)
    private void onVideoLoaded() => loadList();

    /// <summary>Fills the list from the stored products; when nothing is stored, asks the server first.</summary>
    public void loadList()
    {
        diaText.Text = EconomyUi.Diamonds(EconomyUi.CurrentDiamonds());
        _items.Clear();
        _items.AddRange(AppManager.instance.getInAppProductListFromLocal());
        // While a request is already out, an empty list falls through to Bind, which hides the
        // rows, and no second loader is pushed.
        if (_items.Count == 0 && !_waiting)
        {
            _waiting = true;
            ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(null));
            // The answer's arguments are ignored: the local list is read again, and whether it is
            // still empty decides between the error dialog and the rows.
            AppManager.instance.getInAppProductListFromCloud((_, _) =>
            {
                _waiting = false;
                ScreensManager.instance?.popScreen(ScreenType.Loader);
                _items.Clear();
                _items.AddRange(AppManager.instance.getInAppProductListFromLocal());
                if (_items.Count == 0) showError(ErrorType.NoDataInShop);
                else Bind();
            });
            return;
        }
        Bind();
    }

    private void Bind()
    {
        if (_items.Count > MaxRows) Log.Info("The shop shows the first " + MaxRows + " of " + _items.Count + " products");
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // Rows past the end of the list are hidden, since they may still show a product from a
            // longer list bound earlier.
            if (i >= _items.Count)
            {
                r.root.SetActive(false);
                continue;
            }
            var p = _items[i];
            r.root.SetActive(true);
            r.productId = p.productId;
            r.type = p.type;
            // the catalogue's names come as the server sends them; the game's own video entry is translated
            r.title.Text = p.type == IAPProductType.VIDEOAD ? Lang.T("shop.videoAd") : p.name;
            r.buy.text = p.type == IAPProductType.VIDEOAD ? Lang.T("shop.free") : p.localPrice;
            bool video = p.type == IAPProductType.VIDEOAD;
            bool adFree = p.type == IAPProductType.ADFREE;
            r.amount.Text = adFree ? Lang.T("shop.adFree") : EconomyUi.Diamonds(p.qty);
            r.image.Texture = IconFactory.Get(video ? IconKind.Video : adFree ? IconKind.AdFree : IconKind.Diamond);
            r.ribbon.SetActive(video || p.tag.Length > 0);
            r.ribbon.Color = video ? VideoRibbon : PaidRibbon;
            r.ribbonText.Text = video ? Lang.T("shop.freeTag") : p.tag;
            if (video) Kit.SetIcon(r.buy, IconKind.Video);
            // Paid items can be pressed at once; the free pack only while a rewarded video is
            // ready. The video event runs loadList, which evaluates this again.
            r.buy.interactable = !video || EconomyUi.IsRewardedVideoAvailable();
        }
        // Keeps the focus inside a list that shrank: focus 4 with 3 items left becomes 2, and an
        // empty list gives -1, which means no focus.
        if (_focus >= _items.Count) _focus = _items.Count - 1;
    }

    /// <summary>The item of row <paramref name="index"/> pressed.</summary>
    public void onItemClick(int index)
    {
        if (index < 0 || index >= _items.Count) return;
        UiSound.Click();
        var product = _items[index];
        if (product.type == IAPProductType.VIDEOAD)
        {
            // The reward is given only for a watched video, but the list is reloaded either way,
            // as the video may no longer be available.
            EconomyUi.ShowRewardedVideo("Shop", watched =>
            {
                if (watched)
                {
                    var reward = AppManager.instance.giveReward(RewardTypes.REWARDED_VIDEO);
                    if (reward != null) EconomyUi.Info(Lang.T("home.rewardTitle"), reward.msg, 4);
                }
                loadList();
            });
            return;
        }
        // The balance is noted before the store call starts, so that onBought can tell whether
        // diamonds arrived meanwhile.
        int before = EconomyUi.CurrentDiamonds();
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(null));
        // The call is tied to _timers, so a CleanUp within the 0.3 seconds cancels it before the
        // purchase starts. The product is captured here, so a list reloaded meanwhile does not
        // change what is bought.
        Tweens.DelayedCall(0.3f, () => AppManager.instance.buyProduct(product, status => onBought(product, before, status))).SetTarget(_timers);
    }

    /// <summary>Paid, kept by the store, not saved here: the device's storage is full.</summary>
    public static string StorageFullKeptMsg => Texts.PurchaseTexts.storageFullKeptMsg;
    /// <summary>The store could not record the purchase: nothing was paid.</summary>
    public static string StorageFullNotBoughtMsg => Texts.PurchaseTexts.storageFullNotBoughtMsg;

    private void onBought(IAPProductDef product, int before, int status)
    {
        ScreensManager.instance?.popScreen(ScreenType.Loader);
        // a purchase that paid although the store's answer says otherwise (a delivery of an earlier one) is a success
        bool grew = EconomyUi.CurrentDiamonds() > before;
        // These three answers keep their own notice even when the balance grew, because the growth
        // then does not settle this purchase. Otherwise growth wins: 100 diamonds before and 350
        // now is shown as a success even with a failure status.
        bool waiting = status is PurchaseStatus.Pending or PurchaseStatus.NotSaved or PurchaseStatus.StorageFull;
        PurchaseNotices.Show(grew && !waiting ? Constants.Success : status, product);
        loadList();
    }

    public void onBtnRestoreClick()
    {
        UiSound.Click();
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(null));
        Tweens.DelayedCall(0.3f, () => AppManager.instance.RestoreProducts(status =>
        {
            ScreensManager.instance?.popScreen(ScreenType.Loader);
            PurchaseNotices.ShowRestore(status, loadList);
        })).SetTarget(_timers);
    }

    public void showError(ErrorType type)
    {
        string text = type switch
        {
            ErrorType.NoDataInShop => Lang.T("shop.empty"),
            ErrorType.ShopLoadFail => Texts.noInternetMsg,
            ErrorType.AllPurchased => Lang.T("shop.allBought"),
            _ => "",
        };
        // NoInternet has no text of its own here, so it ends without a dialog and the shop stays
        // open.
        if (text.Length == 0) return;
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData(Lang.T("shop.title"), text, true, 4, () =>
        {
            ScreensManager.instance?.popScreen(ScreenType.Loader);
            OnBtnBack();
        }));
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        // The callback is copied and the field cleared before the pop, because CleanUp clears the
        // field too. The copy still runs once the shop has been popped, and a second call finds
        // nothing to invoke.
        var onPop = _onPop;
        _onPop = null;
        ScreensManager.instance?.popScreen(ScreenType.ShopManager);
        onPop?.Invoke();
    }

    /// <summary>
    /// Counterpart of Init: whatever Init subscribes or registers must be released here. A repeated
    /// call finds the flag off and the registrations null.
    /// </summary>
    public void CleanUp()
    {
        _onPop = null;
        Listen(false);
        _up?.Dispose();
        _down?.Dispose();
        _up = _down = null;
        Tweens.Kill(_timers);
    }

    /// <summary>
    /// Covers a node destroyed while still subscribed; otherwise the event bus would keep a
    /// delegate to a destroyed shop.
    /// </summary>
    protected override void OnDestroy() => Listen(false);
}
