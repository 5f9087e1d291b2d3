/*
 * Runs the daily gift dialog: Create builds the nodes, and Init resets them for a showing and
 * fetches the gifts, so Init has to run before a pick can find one. A pick goes through
 * onBtnGiftClick, which fixes selectedIndex, locks the boxes and starts the timed steps that lead
 * to Open and ShowClaim. Both claim handlers end in Pay, which pays chosenGift at most once per
 * Init and then closes; a video that was not watched closes without paying. The steps that call
 * back into the screen are targeted at its node, so that Close can cancel them together.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy.Daily;

/// <summary>
/// The daily gift: three wobbling boxes; the one picked moves to the middle and opens to show today's amount,
/// the other two vanish; then a claim button pays it (or a video claim, when a video is ready). A claim closes
/// the screen, so one gift is paid once.
/// </summary>
public sealed class DailyGiftScreen : Behaviour, IScreen, IHasDefaultButton
{
    public static string Title => Lang.T("home.giftTitle");
    /// <summary>
    /// Box centres are 270 apart and a box is 220 wide, which leaves a gap of 50. Create and Init
    /// both read them, so a box moved by a pick returns to the place where it was built.
    /// </summary>
    private static readonly Vector2[] s_boxPos = { new(-270, 40), new(0, 40), new(270, 40) };

    public readonly List<KitButton> gifts = new();
    public readonly List<Node> lids = new();
    public KitButton btnClaim = null!, btnClaimVideo = null!;
    public KitText rewardText = null!, hintText = null!, diaText = null!;
    public PanelNode box = null!;
    private List<DailyGift> _gifts = new();
    private ButtonFocus _focus = null!;
    private Action? _onPop;
    private readonly List<Tween> _wobble = new();
    public int selectedIndex;
    /// <summary>
    /// Set before the payout call and cleared by Init, so a second Pay in the same showing does
    /// nothing.
    /// </summary>
    private bool _paid;

    /// <summary>
    /// Null when the list from Init is too short for the picked index: with two gifts the third box
    /// has index 2 and gives null.
    /// </summary>
    public DailyGift? chosenGift => selectedIndex >= 0 && selectedIndex < _gifts.Count ? _gifts[selectedIndex] : null;

    /// <summary>
    /// A visible claim button comes first, since the boxes are locked by then. Between a pick and
    /// ShowClaim the middle box is not interactable either, so the answer is null unless a button
    /// has the focus.
    /// </summary>
    public ButtonNode? defaultButton
    {
        get
        {
            if (btnClaimVideo.ActiveSelf) return btnClaimVideo;
            if (btnClaim.ActiveSelf) return btnClaim;
            // before any arrow key, Enter opens the middle box
            return _focus.Current ?? (gifts[1].interactable ? gifts[1] : null);
        }
    }

    public static Node Create(Node parent)
    {
        var root = new Node("DailyGiftScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 980f);
        Kit.Title(box, Title);
        var s = root.AddComponent<DailyGiftScreen>();
        s.box = box;
        Kit.CloseButton(box).onClick.AddListener(s.OnBtnBack);
        s.diaText = EconomyUi.Balance(box, new Vector2(0, 290));
        s._focus = new ButtonFocus(root, box);
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each click closure keeps its own number; a closure
            // over i would see its final value, 3.
            int k = i + 1;
            var g = new KitButton("Gift" + k, box) { Size = new Vector2(220, 220), LocalPosition = new Vector3(s_boxPos[i], 0), CornerRadius = 30, Style = ButtonColor.Red };
            var icon = EconomyUi.Icon(g, "Icon", IconKind.Gift, 170, Vector2.Zero);
            var lid = new KitImage("Lid", g, Platform.UI.ImageShape.RoundedRect, UiFill.None)
            {
                Size = new Vector2(240, 54), CornerRadius = 16, Color = EconomyUi.Gold, LocalPosition = new Vector3(0, 100, 0),
            };
            g.onClick.AddListener(() => s.onBtnGiftClick(k));
            s.gifts.Add(g);
            s.lids.Add(lid);
            s._focus.Add(g);
        }
        s.rewardText = Kit.Text(box, "RewardText", "", 90, UiRole.Title, new Vector2(500, 130), new Vector2(0, 40), wrap: false);
        s.hintText = Kit.Text(box, "HintText", Lang.T("gift.pick"), 44, UiRole.Muted, new Vector2(760, 80), new Vector2(0, -190));
        // Both claim buttons take the same place, because ShowClaim turns on exactly one of them.
        s.btnClaimVideo = Kit.Button(box, "BtnClaimVideo", Lang.T("daily.claim"), ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -330), IconKind.Video);
        s.btnClaim = Kit.Button(box, "BtnClaim", Lang.T("daily.claim"), ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -330), IconKind.Check);
        s.btnClaimVideo.onClick.AddListener(s.onBtnClaimVideoClick);
        s.btnClaim.onClick.AddListener(s.onBtnClaimClick);
        return root;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<DailyGiftScreenData>(data, out var rec)) return;
        _onPop = rec.onPop;
        _paid = false;
        selectedIndex = 0;
        _gifts = AppManager.instance.getDailyGifts(EconomyUi.IsRewardedVideoAvailable());
        Kit.FitDialog(box);
        diaText.Text = EconomyUi.Diamonds(EconomyUi.CurrentDiamonds());
        // At scale zero the amount is invisible; it waits at the height of the boxes until Open
        // grows and raises it.
        rewardText.LocalScale = Vector3.Zero;
        rewardText.LocalPosition = new Vector3(0, 40, 0);
        hintText.SetActive(true);
        btnClaim.SetActive(false);
        btnClaimVideo.SetActive(false);
        // The old loops must go before new ones are added, or a screen shown twice would wobble
        // each box with two tweens.
        StopWobble();
        // A pick locks the three boxes, shrinks two to nothing and moves the third with its lid,
        // so each of those properties is set back here.
        for (int i = 0; i < gifts.Count; i++)
        {
            var g = gifts[i];
            g.SetActive(true);
            g.interactable = true;
            g.LocalScale = Vector3.One;
            g.LocalPosition = new Vector3(s_boxPos[i], 0);
            g.LocalEulerAngles = Vector3.Zero;
            lids[i].LocalPosition = new Vector3(0, 100, 0);
            lids[i].LocalEulerAngles = Vector3.Zero;
            _wobble.Add(g.DOPunchRotation(new Vector3(0, 0, 20f), 1f).SetLoops(-1, LoopType.Restart));
        }
        _focus.Begin();
    }

    /// <summary>
    /// The wobble repeats without end, so nothing but a kill stops it.
    /// </summary>
    private void StopWobble()
    {
        foreach (var t in _wobble) t.Kill();
        _wobble.Clear();
    }

    /// <summary>Gift box <paramref name="k"/> (1 to 3) picked.</summary>
    public void onBtnGiftClick(int k)
    {
        if (k < 1 || k > gifts.Count || !gifts[k - 1].interactable) return;
        UiSound.Click();
        selectedIndex = k - 1;
        // Locking the boxes first makes the check above reject a second pick while the animation
        // runs.
        foreach (var g in gifts) g.interactable = false;
        rewardText.Text = "+" + EconomyUi.Int(chosenGift?.itemQty ?? 0);
        StopWobble();
        for (int i = 0; i < gifts.Count; i++)
        {
            var g = gifts[i];
            g.LocalEulerAngles = Vector3.Zero;
            if (i == selectedIndex)
            {
                // The callback runs after the loop has ended, when i is already gifts.Count, so
                // the index is copied.
                int chosen = i;
                g.DOLocalMove(new Vector3(0, -40, 0), 0.3f).OnComplete(() => Open(chosen)).SetTarget(node);
            }
            else
            {
                g.DOScale(0f, 0.2f);
            }
        }
        // Waits as long as the box needs to reach the middle, so the claim button comes up while
        // the lid opens.
        Tweens.DelayedCall(0.3f, ShowClaim).SetTarget(node);
    }

    private void Open(int i)
    {
        // the lid falls open beside its box, clear of the counter and the amount won above
        lids[i].DOLocalMove(new Vector3(230f, 0f, 0f), 0.25f);
        lids[i].DOLocalRotate(new Vector3(0f, 0f, -70f), 0.25f);
        rewardText.DOScale(1f, 0.3f);
        rewardText.DOLocalMoveY(150f, 0.3f);
    }

    /// <summary>
    /// Asks again whether a video is ready, as that can have changed since Init. It chooses the
    /// button alone; the gifts stay those fetched by Init.
    /// </summary>
    private void ShowClaim()
    {
        hintText.SetActive(false);
        bool video = EconomyUi.IsRewardedVideoAvailable();
        btnClaimVideo.SetActive(video);
        btnClaim.SetActive(!video);
    }

    public void onBtnClaimClick()
    {
        if (!btnClaim.ActiveSelf) return;
        UiSound.Click();
        AppManager.logAnalyticsEvents("DG_Availed", false);
        Pay();
    }

    public void onBtnClaimVideoClick()
    {
        if (!btnClaimVideo.ActiveSelf) return;
        UiSound.Click();
        AppManager.logAnalyticsEvents("DG_Availed_RV", false);
        // Hidden before the video starts, so further clicks fail the check above until the
        // callback pays or closes.
        btnClaimVideo.SetActive(false);
        EconomyUi.ShowRewardedVideo("Wheel", watched =>
        {
            if (watched) Pay();
            else Close();
        });
    }

    private void Pay()
    {
        var gift = chosenGift;
        if (_paid || gift == null) return;
        // Marked before the payout, so that even a call coming back in from it cannot pay twice.
        _paid = true;
        btnClaim.SetActive(false);
        btnClaimVideo.SetActive(false);
        bool paid = AppManager.instance.availDailyGift(gift);
        Close();
        if (paid) EconomyUi.Info(Title, Lang.F("gift.rewarded", EconomyUi.Int(gift.itemQty)));
    }

    /// <summary>Closes the screen the way the back button does (the end of a coin animation).</summary>
    public void onCoinsAnimEnd() => Close();

    public void OnBtnBack()
    {
        UiSound.Click();
        Close();
    }

    private void Close()
    {
        // The callback is taken out of its field first: it runs once even if Close is called
        // again, and it survives a CleanUp during the pop.
        var onPop = _onPop;
        _onPop = null;
        // Cancels a pending Open or ShowClaim, which would otherwise act on a closed screen.
        Tweens.Kill(node);
        ScreensManager.instance?.popScreen(ScreenType.DailyGiftScreen);
        onPop?.Invoke();
    }

    /// <summary>
    /// Drops the callback without calling it; telling the opener is the work of Close.
    /// </summary>
    public void CleanUp()
    {
        _onPop = null;
        StopWobble();
        _focus.End();
    }

    protected override void OnDestroy() => StopWobble();
}
