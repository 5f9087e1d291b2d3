/*
 * Builds and runs the diamond wheel. Create lays out the nodes; Init must follow to write the
 * amounts, choose between spin button and countdown, and reset the motion. A watched video leads
 * to onVideoDone, which fixes finalAngle, pays and raises spinWaiting; Update then takes the wheel
 * from idle turning through useExtraLoop to doStop and shows the claim button. The claim button,
 * the close button and the end of the countdown leave through Close, which hands rewardQty to the
 * opener. WheelRules supplies angles and amounts, and its sector order must match the layout drawn
 * here.
 */
using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy.Wheel;

/// <summary>
/// The daily fortune wheel. It turns idly; a watched video draws the result (<see cref="WheelRules"/>), pays it
/// at once, and the wheel then passes the result once at full speed, slows down and stops on it. Not available
/// today: the time until the next day counts down and the screen closes itself at zero.
/// </summary>
public sealed class FortuneWheelScreen : Behaviour, IScreen, IHasDefaultButton
{
    public static string ComeBack => Lang.T("wheel.comeBack");
    private static readonly Rgba[] s_sectorColors =
    {
        new(239, 83, 80, 255), new(255, 167, 38, 255), new(102, 187, 106, 255), new(66, 165, 245, 255),
        new(171, 71, 188, 255), new(38, 198, 218, 255), new(255, 202, 40, 255), new(236, 64, 122, 255),
    };

    public Node wheel = null!;
    public readonly List<KitText> amountLabels = new();
    public KitButton btnSpin = null!, btnClaim = null!;
    public KitText timerLabel = null!, timerText = null!, diaText = null!;
    public PanelNode box = null!;
    private ButtonFocus _focus = null!;
    private Action<int>? _onPop;

    public int videoRewardQty = WheelRules.DefaultBase;
    public List<int> rewardsList = new();
    public float[] sectorsAngles = Array.Empty<float>();
    /// <summary>
    /// The wheel rotation in degrees that brings the result under the needle; it is not the winning
    /// sector's own position.
    /// </summary>
    public float finalAngle;
    public int rewardQty;
    public float speed = 120f;
    /// <summary>
    /// Motion state: isInfiniteLoop alone is idle turning, useExtraLoop adds the watch for
    /// finalAngle, and doStop is the last, slowing turn. With isInfiniteLoop and doStop both false
    /// the wheel rests.
    /// </summary>
    public bool isInfiniteLoop, useExtraLoop, doStop;
    /// <summary>
    /// Counts the updates spent near finalAngle on the first pass; above zero means the wheel has
    /// reached the result once.
    /// </summary>
    public int firstRangeCount;
    public TimeSpan remainingTime;
    private bool _countdown;
    private float _secondTick;

    /// <summary>The wheel's rotation in degrees, [0, 360).</summary>
    public float angle => wheel.LocalEulerAngles.Z;

    /// <summary>
    /// Null while the wheel heads for its result and during the countdown, when there is nothing to
    /// press but the close button.
    /// </summary>
    public ButtonNode? defaultButton => btnClaim.ActiveSelf ? btnClaim : btnSpin.ActiveSelf && btnSpin.interactable ? btnSpin : null;

    public static Node Create(Node parent)
    {
        var root = new Node("FortuneWheelScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 1500f);
        Kit.Title(box, Lang.T("wheel.title"));
        var s = root.AddComponent<FortuneWheelScreen>();
        s.box = box;
        Kit.CloseButton(box).onClick.AddListener(s.OnBtnBack);
        s.diaText = EconomyUi.Balance(box, new Vector2(0, 560));
        // Fills wheel and amountLabels, which Init relies on.
        s.BuildWheel(box);
        s.timerLabel = Kit.Text(box, "TimerLabel", "", 44, UiRole.Muted, new Vector2(700, 60), new Vector2(0, -400), wrap: false);
        s.timerText = Kit.Text(box, "TimerText", "", 60, UiRole.Title, new Vector2(700, 80), new Vector2(0, -470), wrap: false);
        s.btnSpin = Kit.Button(box, "BtnSpin", Lang.T("home.spin"), ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -600), IconKind.Video);
        // Shares the spin button's place, so at most one of the two may be active once Init has
        // run.
        s.btnClaim = Kit.Button(box, "BtnClaim", Lang.T("daily.claim"), ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -600), IconKind.Check);
        s.btnSpin.onClick.AddListener(s.onBtnSpinClick);
        s.btnClaim.onClick.AddListener(s.onBtnClaimClick);
        s._focus = new ButtonFocus(root, box);
        s._focus.Add(s.btnSpin);
        s._focus.Add(s.btnClaim);
        return root;
    }

    private void BuildWheel(Node box)
    {
        // Only the wheel node turns; rim, hub and needle hang on the holder and stay still.
        var holder = new Node("WheelHolder", box) { LocalPosition = new Vector3(0, 40, 0), Size = new Vector2(760, 760) };
        new ImageNode("Rim", holder, ImageShape.Circle) { Size = new Vector2(780, 780), Color = new Rgba(60, 40, 90, 255) };
        wheel = new Node("Wheel", holder) { Size = new Vector2(740, 740) };
        int n = WheelRules.SectorCount;
        float step = 360f / n;
        for (int i = 0; i < n; i++)
        {
            // sector i sits at i × 45° on the wheel; the labels ride along as it turns
            float mid = i * step;
            new ImageNode("Sector" + i, wheel, ImageShape.Ring)
            {
                Size = new Vector2(740, 740), InnerRadius = 0, StartAngle = -mid - step / 2, EndAngle = -mid + step / 2,
                Color = s_sectorColors[i % s_sectorColors.Length],
            };
            float rad = mid * MathF.PI / 180f;
            // The extra −90° makes a label upright when its sector is at the top: sector 0 lies at
            // 0°, and a wheel turn of 90° cancels its tilt.
            var label = new Node("Label" + i, wheel) { LocalPosition = new Vector3(MathF.Cos(rad) * 250f, MathF.Sin(rad) * 250f, 0), LocalEulerAngles = new Vector3(0, 0, mid - 90f) };
            EconomyUi.Icon(label, "Diamond", IconKind.Diamond, 56, new Vector2(0, 50));
            // white where it reads on the sector, dark on the light ones
            var t = new KitText("Amount", label, "", 52, UiRole.None) { Size = new Vector2(200, 64), LocalPosition = new Vector3(0, -20, 0), Color = Contrast.LabelOn(s_sectorColors[i % s_sectorColors.Length], 52) };
            amountLabels.Add(t);
        }
        new ImageNode("Hub", holder, ImageShape.Circle) { Size = new Vector2(130, 130), Color = new Rgba(255, 255, 255, 255) };
        // The needle stands at the top, 90° or two sectors on from sector 0. That is the 2 in
        // WheelRules.AmountForAngle, so moving the needle alone would make it point at an amount
        // that was not paid.
        new ImageNode("Needle", holder, ImageShape.Triangle)
        {
            Size = new Vector2(90, 110), LocalPosition = new Vector3(0, 400, 0), LocalEulerAngles = new Vector3(0, 0, 180), Color = new Rgba(255, 255, 255, 255),
        };
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<FortuneWheelScreenData>(data, out var rec)) return;
        _onPop = rec.onPop;
        Kit.FitDialog(box);
        diaText.Text = EconomyUi.Diamonds(EconomyUi.CurrentDiamonds());
        btnClaim.SetActive(false);
        btnSpin.SetActive(true);
        rewardQty = 0;
        var now = Clock.Now;
        if (AppManager.instance.isWheelAvailable(now))
        {
            timerLabel.Text = "";
            timerText.Text = "";
            btnSpin.interactable = true;
            _countdown = false;
        }
        else
        {
            remainingTime = Payouts.DailyPayouts.timeUntilOpen(AppManager.DailyWheelDtKey, now);
            timerLabel.Text = ComeBack;
            timerText.Text = Hms(remainingTime);
            btnSpin.interactable = false;
            _countdown = true;
            _secondTick = 0f;
        }
        var reward = AppManager.instance.getReward(RewardTypes.REWARDED_VIDEO);
        videoRewardQty = reward?.hints ?? WheelRules.DefaultBase;
        // Both lists take their length from the labels, so the loop below stays in range. With a
        // base of 100 the first two sectors read 120 and 80.
        rewardsList = WheelRules.SectorAmounts(videoRewardQty, amountLabels.Count);
        sectorsAngles = WheelRules.SectorAngles(amountLabels.Count);
        for (int i = 0; i < amountLabels.Count; i++) amountLabels[i].Text = EconomyUi.Int(rewardsList[i]);
        wheel.LocalEulerAngles = Vector3.Zero;
        doStop = false;
        speed = 120f;
        firstRangeCount = 0;
        useExtraLoop = false;
        spinWaiting = false;
        // The idle turning also runs on a day without a spin, behind the countdown.
        isInfiniteLoop = true;
        _focus.Begin();
    }

    /// <summary>
    /// Hours come from TotalHours, so a day and an hour reads 25:00:00 instead of losing the day.
    /// </summary>
    public static string Hms(TimeSpan t)
        => ((int)t.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture)
           + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (_countdown)
        {
            // Unscaled time keeps the countdown on real seconds even if the game's time scale
            // changes; the wheel itself uses scaled time.
            _secondTick += Time.unscaledDeltaTime;
            while (_secondTick >= 1f && _countdown)
            {
                // Takes off whole seconds and carries the rest: after a frame of 2.5 s the loop
                // runs twice and 0.5 s remains.
                _secondTick -= 1f;
                remainingTime -= TimeSpan.FromSeconds(1);
                timerText.Text = Hms(remainingTime);
                if (remainingTime <= TimeSpan.Zero)
                {
                    _countdown = false;
                    OnBtnBack();
                    // The screen has just been closed, so the wheel must not be moved any more.
                    return;
                }
            }
        }
        // the result is drawn and paid when the video ends; the wheel heads for it once the player sees the wheel again
        if (spinWaiting && playerSeesWheel())
        {
            spinWaiting = false;
            useExtraLoop = true;
        }
        if (isInfiniteLoop && !doStop)
        {
            Turn(speed * dt);
            if (!useExtraLoop) return;
            // The slowdown starts only when the wheel leaves the range again; starting inside it
            // would let the stop test below succeed at once, without the last turn.
            if (Near()) firstRangeCount++;
            else if (firstRangeCount > 0)
            {
                isInfiniteLoop = false;
                doStop = true;
            }
        }
        else if (doStop)
        {
            Turn(speed * dt);
            // Speed falls by 0.2 per update, not per second, and no further once it is at 36 or
            // below. The wheel stops at its next arrival, whatever speed it has then.
            if (speed > 36f) speed -= 0.2f;
            if (Near())
            {
                // Snaps away the remaining difference of under 2° so that the wheel rests exactly
                // on the sector.
                wheel.LocalEulerAngles = new Vector3(0, 0, finalAngle);
                doStop = false;
                btnClaim.SetActive(true);
            }
        }
    }

    private void Turn(float by)
    {
        float a = wheel.LocalEulerAngles.Z + by;
        // A full turn restarts at exactly 0 and drops the overshoot: 359° plus 3° gives 0°, not
        // 2°. Near relies on this for a finalAngle of 0.
        if (a >= 360f || a < 0f) a = 0f;
        wheel.LocalEulerAngles = new Vector3(0, 0, a);
    }

    /// <summary>A drawn result waits for the player to be back at the wheel before the wheel heads for it.</summary>
    public bool spinWaiting { get; private set; }

    /// <summary>The wheel is the top screen, standing on the canvas, and no ad covers it.</summary>
    private bool playerSeesWheel()
    {
        var screens = ScreensManager.instance;
        if (screens == null || screens.topScreen != node || Tweens.IsTweening(node)) return false;
        if (MathF.Abs(node.LocalPosition.X) > 1f) return false;
        return !AdHooks.FullScreenAdShowing();
    }

    /// <summary>
    /// The difference does not wrap round, so 359° is not near 0°; Turn's restart at 0 brings the
    /// wheel into range instead.
    /// </summary>
    private bool Near() => MathF.Abs(wheel.LocalEulerAngles.Z - finalAngle) < 2f;

    public void onBtnSpinClick()
    {
        if (!btnSpin.interactable || !btnSpin.ActiveSelf) return;
        UiSound.Click();
        EconomyUi.ShowRewardedVideo("Wheel", onVideoDone);
    }

    /// <summary>
    /// An unfinished video changes nothing, and the spin button stays usable.
    /// </summary>
    private void onVideoDone(bool watched)
    {
        if (!watched) return;
        btnSpin.SetActive(false);
        int k = WheelRules.DrawSector(GameRandom.Next, sectorsAngles.Length);
        finalAngle = sectorsAngles[k];
        spinWaiting = true;
        // The paid sector follows from the angle, not from k directly: k = 3 gives 135° and pays
        // sector (2 − 3) mod 8 = 7, which sits at 315° and so stands at 450°, that is 90°, under
        // the needle.
        int qty = WheelRules.AmountForAngle(finalAngle, rewardsList);
        // paid at once: leaving during the animation keeps the diamonds and uses up the day
        if (AppManager.instance.availWheelReward(qty)) rewardQty = qty;
    }

    /// <summary>
    /// Pays nothing, since onVideoDone has already done so.
    /// </summary>
    public void onBtnClaimClick()
    {
        UiSound.Click();
        Close();
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        Close();
    }

    private void Close()
    {
        // The callback is taken and cleared before the pop because CleanUp clears it too; a second
        // Close then reports nothing.
        var onPop = _onPop;
        _onPop = null;
        _countdown = false;
        int won = rewardQty;
        ScreensManager.instance?.popScreen(ScreenType.FortuneWheelScreen);
        onPop?.Invoke(won);
    }

    /// <summary>
    /// Drops the opener's callback without calling it; only Close reports a result.
    /// </summary>
    public void CleanUp()
    {
        _onPop = null;
        _countdown = false;
        _focus.End();
    }
}
