/*
 * Draws the plain board screen's background and builds the controls around a GameCoreManager. The
 * nodes are made in build, which has to be given the manager before anything else here can work.
 * Button taps go straight to the manager's handlers, and the manager answers through events that
 * change the texts, the button states, the shuffle panel and the toast. No game rule is decided
 * here: level number, prices and undo state are read from the manager, the diamond count from the
 * user profile.
 */
using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Hosting;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board;
using Tintara.Shell.Art;
using Tintara.Shell;

namespace Tintara.Puzzle;

/// <summary>The backdrop: a deep vertical gradient with soft light spots.</summary>
internal sealed class BackdropNode : Node
{
    public BackdropNode(Node parent) : base("Backdrop", parent)
    {
        Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight);
        FillsView = true;
    }

    /// <summary>
    /// Builds the gradient from 24 flat bands. t runs from 0 in the first band to 23 / 23 = 1 in
    /// the last, so the colour goes from (34, 30, 78) to (54, 46, 56).
    /// </summary>
    protected internal override void OnDraw(DrawContext ctx)
    {
        var (x, y, w, h) = ctx.Rect;
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            float t = i / (float)(bands - 1);
            var c = new Rgba((byte)(34 + 20 * t), (byte)(30 + 16 * t), (byte)(78 - 22 * t));
            // Each band is one unit taller than its share, so it overlaps the next one and
            // rounding cannot leave a thin gap between them.
            ctx.FillRect(x, y + h * i / bands, w, h / bands + 1f, c);
        }
        // The centres are fractions of the rect and follow its size, while the radii are fixed.
        // The low alphas only tint, so the spots have to come after the opaque bands.
        ctx.Circle(x + w * 0.15f, y + h * 0.22f, 260f, new Rgba(120, 110, 255, 22));
        ctx.Circle(x + w * 0.9f, y + h * 0.62f, 340f, new Rgba(255, 120, 200, 16));
        ctx.Circle(x + w * 0.4f, y + h * 0.95f, 300f, new Rgba(80, 200, 255, 18));
    }
}

/// <summary>Header and power-up strip of the board scene, bound to the board's events.</summary>
internal sealed class BoardSceneUi : Behaviour
{
    private GameCoreManager core = null!;
    private TextNode _level = null!, _diamonds = null!, _toast = null!;
    private ButtonNode _undo = null!, _addTube = null!;
    private Node _shufflePanel = null!;

    /// <summary>
    /// Call this once per component: a second call would add another set of nodes and subscribe the
    /// handlers again.
    /// </summary>
    public void build(GameCoreManager board)
    {
        // Must be set before the strip is built, because PowerButton asks core for each price.
        core = board;
        var header = new ImageNode("Header", node, ImageShape.RoundedRect)
        {
            Size = new Vector2(1020f, 130f), LocalPosition = new Vector3(0f, 860f, 0f), CornerRadius = 40f, Color = new Rgba(0, 0, 0, 70),
        };
        _level = new TextNode("LevelText", header, "LEVEL", 58f) { Size = new Vector2(520f, 100f), Color = Rgba.White };
        new ImageNode("Gem", header, ImageShape.Texture)
        {
            Texture = IconFactory.Get(IconKind.Diamond), Size = new Vector2(64f, 64f), LocalPosition = new Vector3(300f, 0f, 0f), BlocksRaycasts = false,
        };
        _diamonds = new TextNode("DiamondText", header, "0", 50f)
        {
            Size = new Vector2(160f, 80f), LocalPosition = new Vector3(430f, 0f, 0f), HAlign = HAlign.Left, Color = Rgba.White,
        };

        var strip = new Node("PowerUps", node) { LocalPosition = new Vector3(0f, -820f, 0f) };
        // The buttons are 200 wide and 240 apart, which leaves gaps of 40. Undo and add-tube are
        // kept in fields because the events below switch them on and off.
        _undo = PowerButton(strip, IconKind.Undo, -360f, core.onBtnPowerUpUndo, PowerUpTypes.UNDO);
        PowerButton(strip, IconKind.Hint, -120f, core.onBtnPowerUpHint, PowerUpTypes.HINT);
        PowerButton(strip, IconKind.Shuffle, 120f, core.onBtnPowerUpShuffle, PowerUpTypes.SHUFFLE);
        _addTube = PowerButton(strip, IconKind.AddTube, 360f, core.onBtnAddExtraBucketClick, PowerUpTypes.EXT_BUCKET);

        _toast = new TextNode("Toast", node, "", 44f)
        {
            Size = new Vector2(900f, 90f), LocalPosition = new Vector3(0f, -650f, 0f), Color = new Rgba(255, 240, 180), Opacity = 0f,
        };
        _shufflePanel = new ImageNode("ShufflePanel", node, ImageShape.RoundedRect)
        {
            Size = new Vector2(760f, 110f), LocalPosition = new Vector3(0f, -650f, 0f), CornerRadius = 30f, Color = new Rgba(0, 0, 0, 150),
            BlocksRaycasts = false,
        };
        new TextNode("ShuffleText", _shufflePanel, "Tap a tube to shuffle it", 42f) { Size = new Vector2(560f, 90f), LocalPosition = new Vector3(-60f, 0f, 0f), Color = Rgba.White };
        var close = new ButtonNode("ShuffleClose", _shufflePanel) { Size = new Vector2(90f, 80f), LocalPosition = new Vector3(310f, 0f, 0f), Color = new Rgba(255, 255, 255, 50) };
        new TextNode("X", close, "X", 44f) { Size = close.Size, Color = Rgba.White };
        close.onClick.AddListener(core.onBtnShuffleCloseClick);
        // Stays hidden until ReshufflePanelChanged passes true; the close button only tells the
        // manager, which has to raise the event with false to hide the panel.
        _shufflePanel.SetActive(false);

        core.HeaderRefreshRequested += refresh;
        core.BoardReady += refresh;
        core.UndoButtonChanged += on => _undo.Interactable = on;
        // Add-tube is dimmed to 0.45 as well as disabled, whereas undo changes only its
        // Interactable flag.
        core.ExtraTubeButtonChanged += on => { _addTube.Interactable = on; _addTube.Opacity = on ? 1f : 0.45f; };
        core.ReshufflePanelChanged += on => _shufflePanel.SetActive(on);
        core.NoHintFound += () => toast("No useful pour left");
        core.ShopRequested += () => { Log.Info("The shop screen does not exist yet"); toast("Not enough diamonds"); };
        core.LevelSolved += () => toast("Level complete!");
    }

    /// <summary>
    /// Replaces the placeholder texts "LEVEL" and "0" even if no event has come yet; the null check
    /// covers a start without a prior build.
    /// </summary>
    protected override void Start() { if (core != null) refresh(); }

    private ButtonNode PowerButton(Node strip, IconKind icon, float x, Action onClick, int type)
    {
        var b = new ButtonNode("Btn" + icon, strip)
        {
            Size = new Vector2(200f, 160f), LocalPosition = new Vector3(x, 0f, 0f), CornerRadius = 40f, Color = new Rgba(255, 255, 255, 38),
        };
        new ImageNode("Icon", b, ImageShape.Texture)
        {
            Texture = IconFactory.Get(icon), Size = new Vector2(84f, 84f), LocalPosition = new Vector3(0f, 22f, 0f), BlocksRaycasts = false,
        };
        // The price is read once, when the button is built, so a later change would not show on
        // the label.
        int price = core.priceOf(type);
        new TextNode("Price", b, price.ToString(CultureInfo.InvariantCulture), 36f)
        {
            Size = new Vector2(190f, 50f), LocalPosition = new Vector3(0f, -48f, 0f), Color = new Rgba(140, 220, 255),
        };
        b.onClick.AddListener(onClick);
        return b;
    }

    private void refresh()
    {
        // A level number of zero or below shows the bare word, and a missing profile counts as 0
        // diamonds.
        _level.Text = core.levelNo > 0 ? "LEVEL " + core.levelNo.ToString(CultureInfo.InvariantCulture) : "LEVEL";
        _diamonds.Text = (Globals.userProfile?.stars ?? 0).ToString(CultureInfo.InvariantCulture);
        _undo.Interactable = core.btnUndoEnabled;
    }

    private void toast(string text)
    {
        // Ends the previous toast's waiting fade, which would otherwise hide the new text too
        // early. Each text stays full for 2.5 s and is gone after 3 s.
        _toast.DOKill();
        _toast.Text = text;
        _toast.Opacity = 1f;
        _toast.DOFade(0f, 0.5f).SetDelay(2.5f);
    }
}
