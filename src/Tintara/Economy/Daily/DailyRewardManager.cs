/*
 * Runs the daily reward dialog, with loadPanel as its centre: it draws the slots from
 * currentRewardIndex, then shows either the claim buttons or the countdown. Create builds the
 * nodes, Init reads the streak position and subscribes to loaded videos, and Update drives the
 * countdown and reloads the panel when the date changes. Both claim paths go through
 * claimDailyReward with a multiplier and end in Announce, which reads the position again and
 * redraws. The flag timerRun tells Update, SecondsUntilChange and onVideoLoaded which of the two
 * states is on show.
 */
using System.Numerics;
using Tintara.Platform;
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

namespace Tintara.Economy.Daily;

/// <summary>
/// The daily reward streak: five day slots (taken ones ticked and dimmed, today's highlighted), a claim button
/// while today's step is due, a ×2 button that doubles it for a watched video, and the time left until the
/// next claim. The rules live in <see cref="DailyStreak"/> and <see cref="AppManager"/>.
/// </summary>
public sealed class DailyRewardManager : Behaviour, IScreen, IHasDefaultButton
{
    public static string Title => Lang.T("daily.title");
    /// <summary>
    /// Five looks at the clock per second, so a new second appears about 0.2 s late at worst, while
    /// the text is written once per second.
    /// </summary>
    public const float CountdownStep = 0.2f;

    /// <summary>
    /// The nodes of one day that loadPanel switches on and off; the index of a slot equals the
    /// index of its step in DailyStreak.Steps.
    /// </summary>
    public sealed class Slot
    {
        public Node root = null!;
        public KitText amount = null!;
        public KitImage dim = null!, tick = null!, highlight = null!;
    }

    public readonly List<Slot> slots = new();
    public KitButton btnClaim = null!, btnClaimX2 = null!;
    public KitText countdown = null!, diaText = null!;
    public PanelNode box = null!;
    private ButtonFocus _focus = null!;
    private Action? _onPop;
    private Action _onVideoLoaded = null!;
    private Tween _spin;
    private float _tick;
    /// <summary>
    /// The date on which the countdown was started; Update compares it with the clock to notice a
    /// new day.
    /// </summary>
    private DateTime _shownDay;
    /// <summary>
    /// The whole second now on the label; -1 stands for none, so that the next showCountdown writes
    /// the text.
    /// </summary>
    private int _shownSecond = -1;
    private bool _listening;

    public int currentRewardIndex;
    public DailyReward? unlockReward;
    public int unlockRewardIndex;
    public int rewardMultiRV = 2;
    public bool timerRun;
    public bool updateXText;
    public readonly IReadOnlyList<int> rewardsX = DailyStreak.RewardsX;

    /// <summary>
    /// Claiming with the video has to be focused first; without a focus, Enter falls to the plain
    /// claim button, and to nothing while that is hidden or disabled.
    /// </summary>
    public ButtonNode? defaultButton => _focus.Current ?? (btnClaim.ActiveSelf && btnClaim.interactable ? btnClaim : null);

    public static Node Create(Node parent)
    {
        var root = new Node("DailyRewardManager", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 1220f);
        Kit.Title(box, Title);
        var s = root.AddComponent<DailyRewardManager>();
        s.box = box;
        // One delegate is kept for both subscribing and unsubscribing, so that Listen removes
        // exactly what it added.
        s._onVideoLoaded = s.onVideoLoaded;
        Kit.CloseButton(box).onClick.AddListener(s.OnBtnBack);
        s.diaText = EconomyUi.Balance(box, new Vector2(0, 410));
        for (int i = 0; i < DailyStreak.Steps.Count; i++)
        {
            var step = DailyStreak.Steps[i];
            // Three slots in the upper row and two centred below: indexes 0 to 2 give x = -270, 0,
            // 270, and indexes 3 and 4 give (3 - 3.5) * 270 = -135 and 135.
            float x = i < 3 ? (i - 1) * 270f : (i - 3.5f) * 270f;
            float y = i < 3 ? 170f : -140f;
            s.slots.Add(s.BuildSlot(box, step, new Vector2(x, y)));
        }
        s.countdown = Kit.Text(box, "Countdown", "", 56, UiRole.Title, new Vector2(700, 90), new Vector2(0, -330), wrap: false);
        s.btnClaimX2 = Kit.Button(box, "BtnClaimX2", "x2", ButtonColor.Green, new Vector2(340, 140), new Vector2(-190, -470), IconKind.Video);
        s.btnClaim = Kit.Button(box, "BtnClaim", Lang.T("daily.claim"), ButtonColor.Green, new Vector2(340, 140), new Vector2(190, -470), IconKind.Check);
        s.btnClaimX2.onClick.AddListener(s.onBtnClaimX2Click);
        s.btnClaim.onClick.AddListener(s.onBtnClaimClick);
        s._focus = new ButtonFocus(root, box);
        s._focus.Add(s.btnClaimX2);
        s._focus.Add(s.btnClaim);
        return root;
    }

    /// <summary>
    /// Day number and amount are written here once from the step; loadPanel later changes
    /// visibility, opacity and rotation but not these texts.
    /// </summary>
    private Slot BuildSlot(Node box, DailyReward step, Vector2 pos)
    {
        var root = new KitImage("Day" + step.itemOrder, box, ImageShape.RoundedRect, UiFill.None)
        {
            Size = new Vector2(240, 290), CornerRadius = 34, Color = EconomyUi.SlotFill, LocalPosition = new Vector3(pos, 0),
        };
        var slot = new Slot { root = root };
        // The ring covers 300 of 360 degrees; the gap is what makes its rotation visible.
        slot.highlight = new KitImage("Highlight", root, ImageShape.Ring, UiFill.None)
        {
            Size = new Vector2(190, 190), InnerRadius = 74, StartAngle = 0, EndAngle = 300, Color = EconomyUi.Gold,
            LocalPosition = new Vector3(0, 10, 0),
        };
        Kit.Text(root, "Day", Lang.F("daily.day", step.itemOrder), 40, UiRole.Title, new Vector2(220, 60), new Vector2(0, 118), wrap: false);
        EconomyUi.Icon(root, "Diamond", IconKind.Diamond, 96, new Vector2(0, 10));
        slot.amount = Kit.Text(root, "Amount", EconomyUi.Int(step.itemQty), 46, UiRole.Title, new Vector2(220, 60), new Vector2(0, -112), wrap: false);
        slot.dim = new KitImage("Dim", root, ImageShape.RoundedRect, UiFill.None) { Size = root.Size, CornerRadius = 34, Color = EconomyUi.Dim };
        slot.tick = EconomyUi.Icon(root, "Tick", IconKind.Check, 120, new Vector2(0, -10));
        return slot;
    }

    /// <summary>
    /// Data of another type ends the call before anything is changed. The streak position has to be
    /// read before loadPanel, which draws from it without working it out itself.
    /// </summary>
    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<DailyRewardData>(data, out var rec)) return;
        _onPop = rec.onPop;
        Kit.FitDialog(box);
        var now = Clock.Now;
        currentRewardIndex = AppManager.instance.currentDailyRewardIndex(now);
        rewardMultiRV = 2;
        updateXText = false;
        // a reused screen starts with working buttons
        btnClaim.interactable = true;
        btnClaimX2.interactable = true;
        Listen(true);
        loadPanel();
        _focus.Begin();
    }

    private void Listen(bool on)
    {
        // Makes repeated calls harmless: there is at most one subscription, and claim, CleanUp and
        // OnDestroy can each switch it off without knowing who did so before.
        if (on == _listening) return;
        _listening = on;
        if (on) EventBusManager.subscribe(EvtType.VideoAdLoaded, _onVideoLoaded);
        else EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _onVideoLoaded);
    }

    /// <summary>Draws the slots and the buttons for the current state.</summary>
    public void loadPanel()
    {
        diaText.Text = EconomyUi.Diamonds(EconomyUi.CurrentDiamonds());
        // The highlight may move to another slot, so the endless rotation of the old one is
        // stopped before a new one starts.
        _spin.Kill();
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            s.amount.SetActive(true);
            s.dim.SetActive(false);
            s.tick.SetActive(false);
            s.highlight.SetActive(false);
            // Slots below the index are taken, the one at the index is next and later ones stay
            // plain: index 2 ticks slots 0 and 1 and highlights slot 2. An index past the last
            // slot ticks them all and highlights none.
            if (i < currentRewardIndex)
            {
                s.amount.SetActive(false);
                s.tick.SetActive(true);
                s.tick.Opacity = 1f;
                s.dim.SetActive(true);
                s.dim.Opacity = 0.3f;
            }
            else if (i == currentRewardIndex)
            {
                s.highlight.SetActive(true);
                s.highlight.Opacity = 0.4f;
                s.highlight.LocalEulerAngles = Vector3.Zero;
                _spin = s.highlight.DOLocalRotate(new Vector3(0, 0, -360f), 10f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
                unlockReward = DailyStreak.Steps[i];
                unlockRewardIndex = i;
            }
        }
        // Has to come before the claim button is placed, since the place depends on whether the x2
        // button is showing.
        refreshX2();
        bool due = AppManager.instance.isNewDailyRewardAvailable(false);
        // the claim button sits in the middle when it is alone
        btnClaim.LocalPosition = new Vector3(btnClaimX2.ActiveSelf ? 190f : 0f, btnClaim.LocalPosition.Y, 0);
        if (due)
        {
            btnClaim.SetActive(true);
            countdown.SetActive(false);
            timerRun = false;
        }
        else
        {
            // refreshX2 may just have shown this button because a video is ready; with no reward
            // due it is hidden again.
            btnClaimX2.SetActive(false);
            btnClaimX2.interactable = false;
            btnClaim.SetActive(false);
            countdown.SetActive(true);
            timerRun = true;
            _tick = 0f;
            _shownDay = Clock.Now.Date;
            // Forces the first text, even if the same second was on the label before.
            _shownSecond = -1;
            showCountdown(Clock.Now);
        }
    }

    private void refreshX2()
    {
        if (EconomyUi.IsRewardedVideoAvailable())
        {
            btnClaimX2.SetActive(true);
            btnClaimX2.interactable = true;
            btnClaimX2.text = "x" + EconomyUi.Int(rewardMultiRV);
        }
        else
        {
            btnClaimX2.SetActive(false);
            btnClaimX2.interactable = false;
            btnClaimX2.text = Lang.T("loading");
        }
    }

    private void onVideoLoaded()
    {
        // Nothing to do if the button already works. During the countdown a loaded video must not
        // bring back the button that loadPanel hid.
        if (btnClaimX2.interactable || timerRun) return;
        refreshX2();
    }

    /// <summary>The countdown's next step, while it runs.</summary>
    protected internal override double SecondsUntilChange => timerRun ? Math.Max(0, CountdownStep - _tick) : double.PositiveInfinity;

    protected internal override void Update()
    {
        if (!timerRun) return;
        _tick += Time.unscaledDeltaTime;
        if (_tick < CountdownStep) return;
        // The excess over the step is dropped without harm: the time left is computed from the
        // clock, not from the summed ticks.
        _tick = 0f;
        var now = Clock.Now;
        // Any change of date, forward or back, asks again whether a reward is due. If none is,
        // loadPanel restarts the countdown with the new date, so this branch does not repeat on
        // each tick.
        if (now.Date != _shownDay)
        {
            timerRun = false;
            loadPanel();
            return;
        }
        showCountdown(now);
    }

    private void showCountdown(DateTime now)
    {
        // the true time left: until the midnight after the stored claim, which a clock set a day ahead moved
        var left = Payouts.DailyPayouts.timeUntilOpen(AppManager.LastDailyRewardGotDTKey, now);
        // The cast cuts off the fraction, so 59.9 seconds left count as 59 and further calls
        // within that second return early.
        int second = (int)left.TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        countdown.Text = DailyStreak.Countdown(left);
    }

    public void onBtnClaimClick()
    {
        if (!btnClaim.interactable || !btnClaim.ActiveSelf) return;
        UiSound.Click();
        // Without this, a video loading after the claim could reach refreshX2 and enable the x2
        // button that is being disabled here.
        Listen(false);
        btnClaim.interactable = false;
        btnClaimX2.interactable = false;
        int paid = AppManager.instance.claimDailyReward(1, Clock.Now);
        Announce(paid);
    }

    /// <summary>
    /// Both buttons are disabled before the short delay, so neither can start a second claim while
    /// the video is pending. The reward is claimed in onVideoDone, not here.
    /// </summary>
    public void onBtnClaimX2Click()
    {
        UiSound.Click();
        if (!btnClaimX2.interactable) return;
        btnClaim.interactable = false;
        btnClaimX2.interactable = false;
        Listen(false);
        updateXText = false;
        btnClaimX2.text = "x" + EconomyUi.Int(rewardMultiRV);
        Tweens.DelayedCall(0.2f, () => EconomyUi.ShowRewardedVideo("DR", onVideoDone)).SetTarget(node);
    }

    private void onVideoDone(bool watched)
    {
        if (watched)
        {
            // The multiplier set by Init goes into the claim itself, so the bonus is one payout
            // and not a second claim; the plain button passes 1.
            int paid = AppManager.instance.claimDailyReward(rewardMultiRV, Clock.Now);
            Announce(paid);
            return;
        }
        refreshX2();
        diaText.Text = EconomyUi.Diamonds(EconomyUi.CurrentDiamonds());
        loadPanel();
    }

    /// <summary>
    /// A claim that paid nothing shows no message but still redraws. The position is read again
    /// first, because the claim may have moved the streak on.
    /// </summary>
    private void Announce(int paid)
    {
        if (paid > 0)
            EconomyUi.Info(Lang.T("daily.rewardTitle"), Lang.F("daily.rewarded", EconomyUi.Int(paid)), 7);
        currentRewardIndex = AppManager.instance.currentDailyRewardIndex(Clock.Now);
        loadPanel();
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        // Copied before the pop, since CleanUp clears the field and the callback should still run
        // if the pop triggers it.
        var onPop = _onPop;
        ScreensManager.instance?.popScreen(ScreenType.DailyRewardManager);
        onPop?.Invoke();
    }

    public void CleanUp()
    {
        _onPop = null;
        Listen(false);
        // Stops Update from counting and makes SecondsUntilChange infinite, so a closed screen
        // asks for no further updates.
        timerRun = false;
        _spin.Kill();
        _focus.End();
    }

    /// <summary>
    /// Repeats the parts of CleanUp that would outlive the node: the event subscription and the
    /// endless rotation.
    /// </summary>
    protected override void OnDestroy()
    {
        Listen(false);
        _spin.Kill();
    }
}
