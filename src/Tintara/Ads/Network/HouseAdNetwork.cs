using Tintara.Platform;
using Tintara.Platform.UI;

namespace Tintara.Ads.Network;

/// <summary>
/// The desktop's ad network: ads kept inside the game that promote its own features. Interstitials and
/// rewarded videos are full-screen cards drawn by the game (<see cref="HouseAdCard"/>); a rewarded video is a
/// countdown the player watches to the end for the reward and may close early without it; the banner is a
/// strip at the top or bottom (<see cref="HouseBanner"/>). Fill rate, load time, load and display failures
/// and the revenue of an impression come from <see cref="AdsConfig"/>, so that every status and retry path of
/// the game can be reached. Events are raised on the main thread, in the order of a mediation network.
/// Lives on a process-wide node; its timing follows the game clock (<see cref="Clock"/>).
/// </summary>
public sealed class HouseAdNetwork : Behaviour, IAdNetwork
{
    public const string NodeName = "HouseAds";
    public const int LoadFailedCode = -1;
    public const int DisplayFailedCode = -23;

    private enum SlotState : byte { Idle, Loading, Ready, Showing }

    private sealed class Slot
    {
        public string unit = "";
        public AdFormat format;
        public SlotState state;
        public DateTime due;
        public bool loadAfterShow;
        public int promo;
        public string placement = "";
    }

    private IAdNetworkListener? _listener;
    private Action<AdNetworkConfiguration>? _onInitialized;
    private bool _initPending;
    private readonly Slot _interstitial = new() { format = AdFormat.Interstitial };
    private readonly Slot _rewarded = new() { format = AdFormat.Rewarded };
    private HouseAdCard _card = null!;
    private HouseBanner _banner = null!;
    private string _bannerUnit = "";
    private bool _bannerCreated;
    private DateTime _bannerRefreshDue;
    private string? _promoToOpen;

    /// <summary>Whether the feature of a creative (by its id) can be opened from here; null: never.</summary>
    public Func<string, bool>? canOpenPromo;
    /// <summary>Opens the feature of a creative (by its id) after the player clicked its card and closed it.</summary>
    public Action<string>? openPromo;

    public bool IsInitialized { get; private set; }
    public bool RequiresInternet => false;
    public bool HasUserConsent { get; private set; }
    public bool? DoNotSell { get; private set; }
    public bool Muted { get; private set; }
    public string SdkKey { get; private set; } = "";
    public string UserId { get; private set; } = "";

    /// <summary>The full-screen card of interstitials and rewarded videos.</summary>
    public HouseAdCard Card => _card;
    /// <summary>The banner strip.</summary>
    public HouseBanner Banner => _banner;

    private static AdsConfig Cfg => AdsConfig.Current;

    /// <summary>Creates the network on its own process-wide node.</summary>
    public static HouseAdNetwork Create()
    {
        var n = new Node(NodeName) { Size = new System.Numerics.Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        n.DontDestroyOnLoad();
        var net = n.AddComponent<HouseAdNetwork>();
        return net;
    }

    protected override void Awake()
    {
        _banner = new HouseBanner(node, onBannerClicked);
        _card = new HouseAdCard(node, onCardClosed, onCardClicked, onRewardEarned);
    }

    public void SetListener(IAdNetworkListener listener) => _listener = listener;

    public void Initialize(string sdkKey, string userId, Action<AdNetworkConfiguration> onInitialized)
    {
        if (IsInitialized || _initPending) return;
        SdkKey = sdkKey;
        UserId = userId;
        _onInitialized = onInitialized;
        _initPending = true; // answered on the next frame, as a network answers later
    }

    public void SetHasUserConsent(bool consent) { HasUserConsent = consent; DoNotSell = null; }
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
    public void SetIsAgeRestrictedUser(bool restricted) { }
    public void SetMuted(bool muted) => Muted = muted;

    // ----- banner -----

    public void CreateBanner(string adUnitId, BannerPosition position, bool adaptive)
    {
        _bannerUnit = adUnitId;
        _bannerCreated = true;
        _banner.Place(position, adaptive);
        _banner.Hide();
    }

    public void ShowBanner(string adUnitId)
    {
        if (!_bannerCreated || adUnitId != _bannerUnit || _banner.Visible) return;
        _banner.Show();
        refreshBanner();
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId == _bannerUnit) _banner.Hide();
    }

    public void DestroyBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit) return;
        _banner.Hide();
        _bannerCreated = false;
    }

    private void refreshBanner()
    {
        _bannerRefreshDue = Clock.Now.AddSeconds(Cfg.bannerRefreshSeconds);
        if (GameRandom.NextDouble() >= Cfg.fillRate)
        {
            _banner.ShowCreative(-1);
            _listener?.OnAdLoadFailed(AdFormat.Banner, _bannerUnit, new AdError(AdError.NoFill, "No Fill"));
            return;
        }
        int promo = GameRandom.Next(HousePromos.Count);
        _banner.ShowCreative(promo);
        var info = Info(AdFormat.Banner, _bannerUnit, "", promo, Cfg.bannerRevenue);
        _listener?.OnAdLoaded(AdFormat.Banner, info);
        _listener?.OnAdRevenuePaid(AdFormat.Banner, info);
    }

    private void onBannerClicked()
    {
        if (_banner.Promo < 0) return;
        _listener?.OnAdClicked(AdFormat.Banner, Info(AdFormat.Banner, _bannerUnit, "", _banner.Promo, 0));
    }

    // ----- full-screen formats -----

    public void LoadInterstitial(string adUnitId) => Load(_interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => _interstitial.state == SlotState.Ready && _interstitial.unit == adUnitId;
    public void ShowInterstitial(string adUnitId, string placement) => Show(_interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(_rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => _rewarded.state == SlotState.Ready && _rewarded.unit == adUnitId;
    public void ShowRewardedAd(string adUnitId, string placement) => Show(_rewarded, adUnitId, placement);

    private void Load(Slot s, string unit)
    {
        if (!IsInitialized) return;
        if (s.state == SlotState.Showing)
        {
            s.loadAfterShow = true;
            return;
        }
        if (s.state != SlotState.Idle && s.unit == unit) return; // already loading or loaded
        s.unit = unit;
        s.state = SlotState.Loading;
        s.due = Clock.Now.AddSeconds(Cfg.loadDelaySeconds);
    }

    private void Resolve(Slot s)
    {
        if (GameRandom.NextDouble() < Cfg.loadFailureRate)
        {
            s.state = SlotState.Idle;
            _listener?.OnAdLoadFailed(s.format, s.unit, new AdError(LoadFailedCode, "House ad could not be loaded"));
            return;
        }
        if (GameRandom.NextDouble() >= Cfg.fillRate)
        {
            s.state = SlotState.Idle;
            _listener?.OnAdLoadFailed(s.format, s.unit, new AdError(AdError.NoFill, "No Fill"));
            return;
        }
        s.state = SlotState.Ready;
        s.promo = GameRandom.Next(HousePromos.Count);
        _listener?.OnAdLoaded(s.format, Info(s.format, s.unit, "", s.promo, 0));
    }

    private void Show(Slot s, string unit, string placement)
    {
        if (s.state != SlotState.Ready || s.unit != unit || _card.Showing)
        {
            _listener?.OnAdDisplayFailed(s.format, new AdError(DisplayFailedCode, "Ad not ready"), Info(s.format, unit, placement, -1, 0));
            return;
        }
        s.placement = placement ?? "";
        if (GameRandom.NextDouble() < Cfg.displayFailureRate)
        {
            s.state = SlotState.Idle;
            _listener?.OnAdDisplayFailed(s.format, new AdError(DisplayFailedCode, "House ad could not be displayed"), Info(s, 0));
            return;
        }
        s.state = SlotState.Showing;
        bool rewarded = s.format == AdFormat.Rewarded;
        _card.Open(s.promo, rewarded, rewarded ? Cfg.rewardedSeconds : Cfg.interstitialCloseSeconds, Clock.Now, CanOpen(s.promo));
        _listener?.OnAdDisplayed(s.format, Info(s, 0));
        _listener?.OnAdRevenuePaid(s.format, Info(s, rewarded ? Cfg.rewardedRevenue : Cfg.interstitialRevenue));
    }

    private Slot? ShowingSlot => _interstitial.state == SlotState.Showing ? _interstitial
        : _rewarded.state == SlotState.Showing ? _rewarded : null;

    private void onCardClicked()
    {
        if (ShowingSlot is { } s) _listener?.OnAdClicked(s.format, Info(s, 0));
    }

    private void onRewardEarned()
    {
        if (_rewarded.state == SlotState.Showing) _listener?.OnAdReceivedReward(Info(_rewarded, 0));
    }

    private bool CanOpen(int promo)
    {
        if (canOpenPromo == null || openPromo == null) return false;
        try { return canOpenPromo(HousePromos.Get(promo).id); }
        catch (Exception e)
        {
            Log.Exception(e, "house ad link");
            return false;
        }
    }

    private void onCardClosed()
    {
        if (ShowingSlot is not { } s) return;
        s.state = SlotState.Idle;
        var info = Info(s, 0);
        // the feature opens on the next frame, once the game has heard the ad close
        if (_card.OpensAfterClose) _promoToOpen = HousePromos.Get(s.promo).id;
        _listener?.OnAdHidden(s.format, info);
        if (s.loadAfterShow)
        {
            s.loadAfterShow = false;
            Load(s, s.unit);
        }
    }

    private static AdInfo Info(Slot s, double revenue) => Info(s.format, s.unit, s.placement, s.promo, revenue);

    private static AdInfo Info(AdFormat format, string unit, string placement, int promo, double revenue)
        => new(unit, format, placement, promo >= 0 ? HousePromos.Get(promo).id : "", revenue);

    // ----- frame -----

    /// <summary>Every frame while a card shows or a start or promotion is pending; else the next load to resolve
    /// or banner refresh (the banner's place is fitted after the changes that move it).</summary>
    protected internal override double SecondsUntilChange
    {
        get
        {
            if (_initPending || _promoToOpen != null || _card.Showing) return 0;
            DateTime now = Clock.Now;
            double next = double.PositiveInfinity;
            if (_interstitial.state == SlotState.Loading) next = Math.Min(next, (_interstitial.due - now).TotalSeconds);
            if (_rewarded.state == SlotState.Loading) next = Math.Min(next, (_rewarded.due - now).TotalSeconds);
            if (_banner.Visible) next = Math.Min(next, (_bannerRefreshDue - now).TotalSeconds);
            return Math.Max(0, next);
        }
    }

    protected internal override void Update()
    {
        if (_initPending)
        {
            _initPending = false;
            IsInitialized = true;
            var cb = _onInitialized;
            _onInitialized = null;
            try { cb?.Invoke(new AdNetworkConfiguration(Cfg.consentDialogState)); }
            catch (Exception e) { Log.Exception(e, "ad network start"); }
        }
        if (_promoToOpen != null && !_card.Showing)
        {
            string id = _promoToOpen;
            _promoToOpen = null;
            try { openPromo?.Invoke(id); }
            catch (Exception e) { Log.Exception(e, "opening " + id + " from a house ad"); }
        }
        DateTime now = Clock.Now;
        if (_interstitial.state == SlotState.Loading && now >= _interstitial.due) Resolve(_interstitial);
        if (_rewarded.state == SlotState.Loading && now >= _rewarded.due) Resolve(_rewarded);
        if (_card.Showing) _card.Tick(now);
        if (_banner.Visible && now >= _bannerRefreshDue) refreshBanner();
    }

    /// <summary>Whether the banner's strip is kept free of the game (the game is drawn above or below it).</summary>
    public Func<bool>? reserveBannerSpace;

    /// <summary>The game is drawn in the canvas less the banner's strip now.</summary>
    public bool BannerSpaceReserved { get; private set; }

    protected internal override void LateUpdate()
    {
        var parent = node.Parent;
        if (parent != null && parent == Engine.Current?.Root) FitGameAboveBanner(parent);
        // drawn over the scene's screens, which are added to the canvas after this node
        if (!_card.Showing && !_banner.Visible) return;
        if (parent != null && parent.GetChild(parent.ChildCount - 1) != node) node.SetAsLastSibling();
    }

    // While a banner may show, the whole game is drawn a little smaller in the rest of the canvas, so the
    // strip never covers a button; this node undoes that, so that the ads keep the full canvas.
    private void FitGameAboveBanner(Node root)
    {
        bool reserve = _bannerCreated && (reserveBannerSpace?.Invoke() ?? false);
        BannerSpaceReserved = reserve;
        float h = reserve ? _banner.Root.Size.Y : 0f;
        float scale = (Screen.CanvasHeight - h) / Screen.CanvasHeight;
        float y = reserve ? (_banner.AtTop ? -h / 2 : h / 2) : 0f;
        var s = new System.Numerics.Vector3(scale, scale, 1f);
        var pos = new System.Numerics.Vector3(0, y, 0);
        if (root.LocalScale == s && root.LocalPosition == pos) return;
        root.LocalScale = s;
        root.LocalPosition = pos;
        node.LocalScale = new System.Numerics.Vector3(1f / scale, 1f / scale, 1f);
        node.LocalPosition = new System.Numerics.Vector3(0, -y / scale, 0);
    }
}
