/*
 * Plays a timed tween sequence that shows won diamonds being added to a counter text supplied by
 * the caller. Init resets the nodes and calls Begin, which grows them; the last small diamond's
 * completion triggers StartFlights, whose arrivals call Step and whose final delayed call leads
 * through Finish to Close. The win must already be in the balance, since the starting count is
 * found by subtraction. The closed flag keeps the delayed close and the back button from ending
 * the screen twice.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy.Offers;

/// <summary>
/// Diamonds flying into a counter: a big diamond with a glow and seven small ones grow in the middle, then fly
/// one by one to the target icon; each arrival moves the counter one step on (an eighth of the amount, rounded
/// down, never past the end). The count starts from the balance before the win.
/// </summary>
public sealed class DiamondsColletionScreen : Behaviour, IScreen
{
    /// <summary>
    /// Number of small diamonds; s_growDelays, s_flyOrder and s_spots need an entry for each, and
    /// the last grow delay must stay the longest because the flights start when that diamond is
    /// full size.
    /// </summary>
    public const int maxIncreamnetLoop = 7;
    private static readonly float[] s_growDelays = { 0.09f, 0.132f, 0.198f, 0.231f, 0.297f, 0.33f, 0.429f };
    /// <summary>
    /// Indexes into diamonds in take-off order: the second one leaves first. Each index stands here
    /// once, so each diamond steps the counter once.
    /// </summary>
    private static readonly int[] s_flyOrder = { 1, 0, 3, 2, 5, 4, 6 };
    private static readonly float[] s_starDelays = { 0.165f, 0.198f, 0f, 0.264f, 0.297f };
    private static readonly Vector2[] s_spots =
    {
        new(-190, 120), new(170, 150), new(-240, -90), new(230, -60), new(-90, -230), new(110, -220), new(0, 250),
    };

    public float starTime = 0.165f, coinTime = 0.198f, delayMulti = 0.5f, timeMulti = 0.5f;
    public KitImage mainDiamond = null!, glow = null!;
    public readonly List<KitImage> diamonds = new();
    public readonly List<ImageNode> stars = new();

    private Action? _onPop;
    private TextNode? _counterText;
    private Vector3 _target;
    private Vector2 _targetSize;
    public int counter, counterTarget, step, coinsAdded;
    public bool closed;
    private readonly Action[] _arrive = new Action[maxIncreamnetLoop];
    private Action _mainArrived = null!, _startFlights = null!, _finish = null!;

    public static Node Create(Node parent)
    {
        var root = new Node("DiamondsColletionScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var s = root.AddComponent<DiamondsColletionScreen>();
        s.glow = new KitImage("Glow", root, ImageShape.Circle, UiFill.None) { Size = new Vector2(520, 520), Color = new Rgba(255, 230, 140, 110) };
        s.mainDiamond = EconomyUi.Icon(root, "MainDiamond", IconKind.Diamond, 260, Vector2.Zero);
        for (int i = 0; i < maxIncreamnetLoop; i++)
        {
            s.diamonds.Add(EconomyUi.Icon(root, "Diamond" + (i + 1), IconKind.Diamond, 110, s_spots[i]));
            int k = i;
            s._arrive[i] = () => s.Arrived(k);
        }
        for (int i = 0; i < 5; i++)
            s.stars.Add(new ImageNode("Star" + i, root, ImageShape.Circle) { Size = new Vector2(40, 40), Color = new Rgba(255, 255, 255, 230), LocalPosition = new Vector3(s_spots[i] * 1.4f, 0) });
        s._mainArrived = s.MainArrived;
        s._startFlights = s.StartFlights;
        s._finish = s.Finish;
        return root;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<DiamondsColletionScreenData>(data, out var rec)) return;
        _onPop = rec.onPop;
        _counterText = rec.coinText;
        _target = rec.topBannerCoinPos;
        _targetSize = rec.topBannerCoinSize;
        coinsAdded = Math.Max(0, rec.coinsAdded);
        // With a balance of 350 after a win of 100 the count starts at 250; the floor of zero
        // covers a win larger than the balance.
        counter = Math.Max(0, EconomyUi.CurrentDiamonds() - coinsAdded);
        closed = false;
        // Undoes what an earlier run leaves: Close parks the node at x 3000, and arrived diamonds
        // are inactive, rescaled and at the target.
        node.LocalPosition = Vector3.Zero;
        mainDiamond.SetActive(true);
        mainDiamond.LocalPosition = Vector3.Zero;
        mainDiamond.LocalScale = Vector3.Zero;
        glow.LocalScale = Vector3.Zero;
        for (int i = 0; i < diamonds.Count; i++)
        {
            diamonds[i].SetActive(true);
            diamonds[i].LocalPosition = new Vector3(s_spots[i], 0);
            diamonds[i].LocalScale = Vector3.Zero;
        }
        foreach (var s in stars) s.LocalScale = Vector3.Zero;
        Begin();
    }

    private void Begin()
    {
        float st = starTime * timeMulti, ct = coinTime * timeMulti;
        mainDiamond.DOScale(1f, ct);
        glow.DOScale(1f, 0.33f);
        for (int i = 0; i < diamonds.Count; i++)
        {
            var t = diamonds[i].DOScale(1f, ct).SetDelay(delayMulti * s_growDelays[i]);
            // By default this one is full size after 0.5 * 0.429 + 0.099, about 0.31 s, later than
            // the other diamonds, so none takes off half grown.
            if (i == diamonds.Count - 1) t.OnComplete(_startFlights);
        }
        for (int i = 0; i < stars.Count; i++)
        {
            // The third star gets no tween and stays at the zero scale set by Init.
            if (i == 2) continue;
            stars[i].DOScale(1f, st).SetDelay(delayMulti * s_starDelays[i]).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void StartFlights()
    {
        counterTarget = counter + coinsAdded;
        // Whole-number division by seven, while eight diamonds arrive: 100 gives 14, seven
        // arrivals make 98 and Step cuts the eighth to reach 100.
        step = coinsAdded / maxIncreamnetLoop;
        float scale = mainDiamond.Size.X > 0 ? _targetSize.X / mainDiamond.Size.X : 0.3f;
        mainDiamond.DOScale(scale, timeMulti * 0.265f);
        mainDiamond.DOMove(_target, timeMulti * 0.168f).SetDelay(timeMulti * 0.1f).OnComplete(_mainArrived);
        // With the defaults this is 0.134 s, the moment the big diamond arrives; the small ones
        // leave 0.084 s apart.
        float first = timeMulti * 0.1f + delayMulti * 0.168f;
        for (int n = 0; n < s_flyOrder.Length; n++)
        {
            int i = s_flyOrder[n];
            var d = diamonds[i];
            float delay = first + n * delayMulti * 0.168f;
            float ds = d.Size.X > 0 ? _targetSize.X / d.Size.X : 0.5f;
            d.DOScale(ds, timeMulti * 0.168f).SetDelay(delay);
            d.DOMove(_target, timeMulti * 0.168f).SetDelay(delay).OnComplete(_arrive[i]);
            if (n == 4) glow.DOScale(0f, timeMulti * 0.165f).SetDelay(delay);
        }
        // Arrival of the last diamond, by default 0.134 + 6 * 0.084 + 0.084 = 0.722 s. It has to
        // follow any change to the delays above, or Finish comes at the wrong moment.
        float last = first + (s_flyOrder.Length - 1) * delayMulti * 0.168f + timeMulti * 0.168f;
        Tweens.DelayedCall(last, _finish).SetTarget(node);
    }

    private void MainArrived()
    {
        Step();
        mainDiamond.SetActive(false);
    }

    private void Arrived(int i)
    {
        Step();
        diamonds[i].SetActive(false);
    }

    private void Step()
    {
        counter = Math.Min(counter + step, counterTarget);
        if (_counterText != null) _counterText.Text = EconomyUi.Int(counter);
    }

    private void Finish()
    {
        if (closed) return;
        // The stars loop without end, so their tweens are killed before the fade to zero; Close
        // waits out its 0.2 s.
        foreach (var s in stars) { s.DOKill(); s.DOScale(0f, 0.2f); }
        Tweens.DelayedCall(0.2f, Close).SetTarget(node);
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        Close();
    }

    private void Close()
    {
        if (closed) return;
        closed = true;
        mainDiamond.DOKill();
        glow.DOKill();
        foreach (var d in diamonds) d.DOKill();
        foreach (var s in stars) s.DOKill();
        // Cancels the delayed calls tied to the node, such as a pending Finish.
        Tweens.Kill(node);
        var onPop = _onPop;
        _onPop = null;
        node.LocalPosition = new Vector3(3000, 0, 0);
        ScreensManager.instance?.popScreen(ScreenType.DiamondsColletionScreen);
        onPop?.Invoke();
    }

    public void CleanUp() => _onPop = null;
}
