using System.Globalization;
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Language;
using Tintara.Shell.UiKit;

namespace Tintara.Ads.Network;

/// <summary>
/// The full-screen card of a house interstitial or rewarded video. An interstitial can be closed once its
/// short wait is over; a rewarded video counts down, earns its reward at the end and can be closed at any
/// moment (early: without the reward). Where the promoted feature can be opened, "TAKE A LOOK" is the ad's
/// click: the feature opens once the card is closed. While it shows it covers the game and takes the keys (Escape closes
/// when closing is allowed). Built once; showing it allocates nothing per frame.
/// </summary>
public sealed class HouseAdCard
{
    public const string NodeName = "HouseAdCard";
    public const float ProgressWidth = 820f;
    public static string CtaText => Lang.T("ads.cta");
    public static string CtaNotedText => Lang.T("ads.ctaNoted");

    private readonly Node _root;
    private readonly ImageNode _panel, _progressFill, _progressTrack, _icon;
    private readonly TextNode _title, _message, _countdown;
    private readonly KitButton _close, _cta;
    private readonly Action _onClosed, _onClicked, _onReward;
    private readonly List<InputRegistration> _keys = new();
    private readonly Action _escape, _swallow;
    private string[] _rewardTexts = Array.Empty<string>(), _closeTexts = Array.Empty<string>();
    private string? _textsLanguage;

    private bool _rewarded, _rewardGiven, _closable, _opensAfterClose;
    private double _seconds;
    private DateTime _openedAt;
    /// <summary>
    /// The second the countdown last handled, so the text is set only when the number changes. -1
    /// matches no real second, as Tick never computes one below 0, and so forces the first text
    /// after Open.
    /// </summary>
    private int _shownSecond = -1;

    public HouseAdCard(Node parent, Action onClosed, Action onClicked, Action onReward)
    {
        _onClosed = onClosed;
        _onClicked = onClicked;
        _onReward = onReward;
        _escape = onEscape;
        _swallow = static () => { };

        _root = new ImageNode(NodeName, parent, ImageShape.Rect)
        {
            Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight),
            Color = Rgba.FromHex(0x12152A),
            BlocksRaycasts = true,
        };
        _ = new TextNode("AdBadge", _root, Lang.T("ads.badge"), 40f)
        {
            Size = new Vector2(120f, 64f),
            LocalPosition = new Vector3(-Screen.CanvasWidth / 2 + 110f, Screen.CanvasHeight / 2 - 110f, 0),
            Color = new Rgba(255, 255, 255, 200),
        };
        _countdown = new TextNode("AdCountdown", _root, "", 44f)
        {
            Size = new Vector2(600f, 70f),
            LocalPosition = new Vector3(0, Screen.CanvasHeight / 2 - 110f, 0),
            Color = Rgba.White,
        };
        _close = Kit.IconButton(_root, "BtnAdClose", IconKind.Close, ButtonColor.Red, 120f,
            new Vector2(Screen.CanvasWidth / 2 - 110f, Screen.CanvasHeight / 2 - 110f));
        _close.onClick.AddListener(close);

        _panel = new ImageNode("AdPromo", _root, ImageShape.RoundedRect)
        {
            Size = new Vector2(920f, 1180f),
            CornerRadius = 60f,
            LocalPosition = new Vector3(0, 20f, 0),
            BlocksRaycasts = true,
        };
        var disc = new ImageNode("AdIconDisc", _panel, ImageShape.Circle)
        {
            Size = new Vector2(440f, 440f),
            LocalPosition = new Vector3(0, 270f, 0),
            Color = new Rgba(255, 255, 255, 60),
        };
        _icon = new ImageNode("AdIcon", disc, ImageShape.Texture) { Size = new Vector2(280f, 280f) };
        _title = new TextNode("AdTitle", _panel, "", 84f)
        {
            Size = new Vector2(840f, 120f),
            LocalPosition = new Vector3(0, -60f, 0),
            Color = Rgba.White,
            ShrinkToFit = true,
            MinFontSize = 40f,
        };
        _message = new TextNode("AdMessage", _panel, "", 46f)
        {
            Size = new Vector2(820f, 200f),
            LocalPosition = new Vector3(0, -220f, 0),
            Color = new Rgba(255, 255, 255, 230),
            Wrap = true,
            ShrinkToFit = true,
            MinFontSize = 26f,
        };
        _cta = Kit.Button(_panel, "BtnAdCta", CtaText, ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -440f));
        _cta.onClick.AddListener(onCtaClick);

        _progressTrack = new ImageNode("AdProgressTrack", _root, ImageShape.RoundedRect)
        {
            Size = new Vector2(ProgressWidth, 28f),
            CornerRadius = 14f,
            LocalPosition = new Vector3(0, -Screen.CanvasHeight / 2 + 150f, 0),
            Color = new Rgba(255, 255, 255, 50),
        };
        _progressFill = new ImageNode("AdProgressFill", _progressTrack, ImageShape.RoundedRect)
        {
            Size = new Vector2(0f, 28f),
            CornerRadius = 14f,
            Pivot = new Vector2(0f, 0.5f),
            LocalPosition = new Vector3(-ProgressWidth / 2, 0, 0),
            Color = Rgba.FromHex(0x2CCA90),
        };
        _root.SetActive(false);
    }

    public Node Root => _root;
    public bool Showing => _root.ActiveSelf;
    /// <summary>The creative on the card.</summary>
    public int Promo { get; private set; }
    public bool Rewarded => _rewarded;
    public bool RewardGiven => _rewardGiven;
    /// <summary>The close button can be used now.</summary>
    public bool Closable => _closable;
    public ButtonNode CloseButton => _close;
    public ButtonNode CallToAction => _cta;
    public string CountdownText => _countdown.Text;
    /// <summary>The player asked to see the promoted feature: it opens once the card is closed.</summary>
    public bool OpensAfterClose => _opensAfterClose;

    /// <summary>
    /// Each press is reported as a click, but only the first sets the flag and changes the label;
    /// the card stays open. The flag outlives close, because the network reads it in its closed
    /// callback, and is reset by the next Open.
    /// </summary>
    private void onCtaClick()
    {
        _onClicked();
        if (_opensAfterClose) return;
        _opensAfterClose = true;
        if (_cta.label != null) _cta.label.Text = CtaNotedText;
    }

    /// <summary>Shows <paramref name="promo"/>: a rewarded video of <paramref name="seconds"/>, or an interstitial
    /// that can be closed after <paramref name="seconds"/>.</summary>
    public void Open(int promo, bool rewarded, double seconds, DateTime now, bool canOpenPromo = false)
    {
        var p = HousePromos.Get(promo);
        Promo = promo;
        _rewarded = rewarded;
        _rewardGiven = false;
        _seconds = seconds;
        _openedAt = now;
        _shownSecond = -1;
        int whole = (int)Math.Ceiling(seconds);
        if (!ReferenceEquals(_textsLanguage, Lang.Code))
        {
            // counted texts are made once per language
            _rewardTexts = _closeTexts = Array.Empty<string>();
            _textsLanguage = Lang.Code;
        }
        if (rewarded && _rewardTexts.Length < whole + 1) _rewardTexts = Texts(whole, "ads.rewardIn");
        if (!rewarded && _closeTexts.Length < whole + 1) _closeTexts = Texts(whole, "ads.closeIn");
        _panel.Color = p.accent;
        _icon.Texture = IconFactory.Get(p.icon);
        _title.Text = p.title;
        _message.Text = p.message;
        _progressTrack.SetActive(rewarded);
        _progressFill.Size = new Vector2(0f, 28f);
        _opensAfterClose = false;
        if (_cta.label != null) _cta.label.Text = CtaText;
        _cta.SetActive(canOpenPromo);
        _closable = rewarded || seconds <= 0;
        _close.SetActive(_closable);
        _root.SetActive(true);
        _root.SetAsLastSibling();
        TakeKeys();
        Tick(now);
    }

    private static string[] Texts(int upTo, string key)
    {
        var a = new string[upTo + 1];
        for (int i = 0; i <= upTo; i++) a[i] = Lang.F(key, i.ToString(CultureInfo.InvariantCulture));
        return a;
    }

    /// <summary>Advances the countdown to <paramref name="now"/>.</summary>
    public void Tick(DateTime now)
    {
        double elapsed = (now - _openedAt).TotalSeconds;
        double left = Math.Max(0, _seconds - elapsed);
        int second = (int)Math.Ceiling(left);
        if (_rewarded)
        {
            float done = _seconds <= 0 ? 1f : (float)Math.Clamp(elapsed / _seconds, 0, 1);
            _progressFill.Size = new Vector2(ProgressWidth * done, 28f);
            if (!_rewardGiven && left <= 0)
            {
                _rewardGiven = true;
                _countdown.Text = Lang.T("ads.rewardEarned");
                _onReward();
            }
            else if (!_rewardGiven && second != _shownSecond) _countdown.Text = _rewardTexts[Math.Min(second, _rewardTexts.Length - 1)];
        }
        else if (!_closable)
        {
            if (left <= 0)
            {
                _closable = true;
                _close.SetActive(true);
                _countdown.Text = "";
            }
            else if (second != _shownSecond) _countdown.Text = _closeTexts[Math.Min(second, _closeTexts.Length - 1)];
        }
        _shownSecond = second;
    }

    /// <summary>Closes the card (the close button, Escape when closing is allowed).</summary>
    public void close()
    {
        // Covers a repeated close too: once the card is hidden, a second call returns here and the
        // closed callback is not raised again.
        if (!Showing || !_closable) return;
        // The card is hidden and its keys are released before the callback, since the game hears
        // of the closing there and may show another ad. The network refuses to show one while
        // Showing is true, and releasing later would drop the keys the new opening had just taken.
        _root.SetActive(false);
        ReleaseKeys();
        _onClosed();
    }

    private void onEscape() => close();

    // the game's keys go nowhere while the card covers it (also those registered after it opened: a screen,
    // its ring, the next level's board); Escape and Enter close it when allowed
    private void TakeKeys()
    {
        ReleaseKeys();
        _keys.Add(GameInput.GrabKeys(_root));
        _keys.Add(GameInput.PushBackHandler(_escape, _root));
        for (Key k = Key.D0; k <= Key.D9; k++) _keys.Add(GameInput.RegisterShortcut(k, KeyModifiers.None, _swallow, _root));
        foreach (var k in s_swallowed) _keys.Add(GameInput.RegisterShortcut(k, KeyModifiers.None, _swallow, _root));
        _keys.Add(GameInput.RegisterShortcut(Key.Z, KeyModifiers.Control, _swallow, _root));
        _keys.Add(GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, _escape, _root));
    }

    /// <summary>
    /// Keys taken without a modifier, besides the digits and Enter. A new plain-key shortcut of the
    /// game has to be added here for the card to hold it back.
    /// </summary>
    private static readonly Key[] s_swallowed = { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.H, Key.R, Key.V };

    private void ReleaseKeys()
    {
        foreach (var r in _keys) r.Dispose();
        _keys.Clear();
    }
}

/// <summary>The banner strip of the house network, at the top or bottom edge of the canvas.</summary>
public sealed class HouseBanner
{
    public const string NodeName = "HouseBanner";
    public const float Height = 120f, AdaptiveHeight = 150f;

    private readonly ButtonNode _root;
    private readonly ImageNode _iconDisc, _icon;
    private readonly TextNode _text;

    /// <summary>
    /// One text per creative, at the creative's own index, joined once so that a banner refresh
    /// builds no strings.
    /// </summary>
    private static readonly string[] s_texts = BannerTexts();

    private static string[] BannerTexts()
    {
        var a = new string[HousePromos.Count];
        for (int i = 0; i < a.Length; i++) a[i] = "Tintara  -  " + HousePromos.Get(i).banner;
        return a;
    }

    public HouseBanner(Node parent, Action onClicked)
    {
        _root = new ButtonNode(NodeName, parent)
        {
            Size = new Vector2(Screen.CanvasWidth, Height),
            Shape = ImageShape.Rect,
            Color = Rgba.FromHex(0xF7F4FF),
            BlocksRaycasts = true,
            PressFeedback = false,
        };
        _root.onClick.AddListener(onClicked);
        // The disc and its icon let presses through, so a click on them lands on the strip's
        // button beneath.
        _iconDisc = new ImageNode("AdIconDisc", _root, ImageShape.Circle)
        {
            Size = new Vector2(88f, 88f),
            LocalPosition = new Vector3(-Screen.CanvasWidth / 2 + 80f, 0, 0),
            BlocksRaycasts = false,
        };
        _icon = new ImageNode("AdIcon", _iconDisc, ImageShape.Texture) { Size = new Vector2(56f, 56f), BlocksRaycasts = false };
        _text = new TextNode("BannerText", _root, "", 40f)
        {
            Size = new Vector2(760f, 80f),
            LocalPosition = new Vector3(30f, 0, 0),
            Color = Rgba.FromHex(0x2B2F4A),
            ShrinkToFit = true,
            MinFontSize = 24f,
        };
        _ = new TextNode("AdTag", _root, "AD", 28f)
        {
            Size = new Vector2(70f, 44f),
            LocalPosition = new Vector3(Screen.CanvasWidth / 2 - 60f, 0, 0),
            Color = Rgba.FromHex(0x9AA0B8),
        };
        // No creative yet: a Show before the first ShowCreative marks the banner as shown but
        // draws nothing.
        Promo = -1;
        _root.SetActive(false);
    }

    public Node Root => _root;
    /// <summary>The network shows the banner (it is drawn while it also has a creative).</summary>
    public bool Visible => _shown;
    /// <summary>
    /// Kept apart from the node's active flag because a shown banner without a creative is not
    /// drawn. Visible stays true then, so the network goes on refreshing and a later fill can
    /// appear.
    /// </summary>
    private bool _shown;
    /// <summary>The creative on the strip, -1 while it has none (no fill).</summary>
    public int Promo { get; private set; }
    public string Text => _text.Text;
    public bool AtTop { get; private set; }

    /// <summary>
    /// Sets size and edge without changing whether the strip is drawn. The centre lies half the
    /// height inside the edge, so an adaptive strip of 150 sits 75 from it and ends flush with the
    /// canvas.
    /// </summary>
    public void Place(BannerPosition position, bool adaptive)
    {
        AtTop = position == BannerPosition.TopCenter;
        float h = adaptive ? AdaptiveHeight : Height;
        _root.Size = new Vector2(Screen.CanvasWidth, h);
        _root.LocalPosition = new Vector3(0, AtTop ? Screen.CanvasHeight / 2 - h / 2 : -Screen.CanvasHeight / 2 + h / 2, 0);
    }

    public void Show()
    {
        _shown = true;
        _root.SetActive(Promo >= 0);
    }

    public void Hide()
    {
        // The creative is kept, so the next Show draws it again until ShowCreative replaces it.
        _shown = false;
        _root.SetActive(false);
    }

    /// <summary>Puts creative <paramref name="promo"/> on the strip; -1 leaves it empty and not drawn.</summary>
    public void ShowCreative(int promo)
    {
        Promo = promo;
        // A creative given while the banner is hidden is stored and filled in, but drawn only
        // after Show.
        _root.SetActive(_shown && promo >= 0);
        if (promo < 0) return;
        var p = HousePromos.Get(promo);
        _iconDisc.Color = p.accent;
        _icon.Texture = IconFactory.Get(p.icon);
        // promo is 0 or more here; the remainder keeps the index inside the table and leaves any
        // index already in range unchanged.
        _text.Text = s_texts[(uint)promo % (uint)s_texts.Length];
    }
}
