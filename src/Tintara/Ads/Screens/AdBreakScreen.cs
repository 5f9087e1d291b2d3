/*
 * Shows a short notice ahead of an interstitial and times both with two delayed calls. Init takes
 * the opener's two callbacks and starts the delays on the _timers node, one to show the ad and one
 * to close. The close event, the second delay or a button clears isLoaded, kills the delays and
 * pops the screen, so a close that comes afterwards does nothing. Only close calls the opener's
 * onPop.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Events;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.UiKit;

namespace Tintara.Ads.Screens;

/// <summary>
/// The ad-break notice around an interstitial: it says that a short ad comes and the board follows (it pays
/// nothing, so it promises nothing); after 1 s the opener shows its interstitial, and the notice closes when
/// that interstitial closes, or after 3.4 s in any case. Its OK and back buttons close it without telling the opener.
/// </summary>
public sealed class AdBreakScreen : Behaviour, IScreen, IHasDefaultButton
{
    public const float ShowAfter = 1f, CloseAfter = 3.4f;
    public static string NoticeText => Lang.T("ads.breakNotice");

    public bool isLoaded;
    public KitText amountText = null!, rewardText = null!;
    public KitButton okButton = null!;
    private Action? _showInterstitial, _onPop;
    private Node _timers = null!;
    private Action _show = null!, _close = null!;

    public ButtonNode? defaultButton => okButton;

    public static Node Create(Node parent)
    {
        var root = new Node("AdBreakScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 700f);
        Kit.Title(box, Lang.T("ads.breakTitle"));
        var s = root.AddComponent<AdBreakScreen>();
        new KitImage("Icon", box, ImageShape.Texture, UiFill.None)
        {
            Size = new Vector2(150f, 150f),
            LocalPosition = new Vector3(0f, 110f, 0),
            Texture = IconFactory.Get(IconKind.Video),
            BlocksRaycasts = false,
        };
        s.amountText = Kit.Text(box, "Amount", "", 96f, UiRole.Title, new Vector2(260f, 140f), new Vector2(90f, 80f), wrap: false);
        s.amountText.SetActive(false);
        s.rewardText = Kit.Text(box, "RewardText", NoticeText, Kit.BodyFontSize, UiRole.Body, new Vector2(700f, 140f), new Vector2(0, -50f));
        s.okButton = Kit.Button(box, "BtnOk", Texts.ButtonsTexts.ok, ButtonColor.Green, Kit.ButtonSize, new Vector2(0, -220f));
        s.okButton.onClick.AddListener(s.onBtnOkClick);
        return root;
    }

    protected override void Awake()
    {
        _timers = new Node("Timers", node);
        // The field is read when the delay fires, so nothing is invoked once CleanUp has cleared
        // it. An exception from the opener is logged here and does not reach the tween code.
        _show = () => { try { _showInterstitial?.Invoke(); } catch (Exception e) { Log.Exception(e, "ad break interstitial"); } };
        _close = close;
    }

    /// <summary>
    /// Falls back to the method itself while Awake has not set _close; both give equal delegates,
    /// with the same target and method.
    /// </summary>
    protected override void OnEnable() => EventBusManager.subscribe(EvtType.OnInterstitialClosed, _close ?? close);

    protected override void OnDisable() => EventBusManager.unSubscribe(EvtType.OnInterstitialClosed, _close ?? close);

    public void Init(object? data)
    {
        // Data of another kind leaves the screen as it was: no delay starts and isLoaded stays
        // unset.
        if (!ScreenRecords.TryTake<AdBreakScreenData>(data, out var rec)) return;
        _showInterstitial = rec.showInterstial;
        _onPop = rec.onPop;
        if (Globals.gameSettings.sounds) SoundController.instance?.playDiamondSfx();
        rewardText.Text = NoticeText;
        isLoaded = true;
        node.LocalPosition = new Vector3(0, 0, node.LocalPosition.Z);
        // Delays left from an earlier opening would otherwise show or close this one too early.
        Tweens.Kill(_timers);
        Tweens.DelayedCall(ShowAfter, _show).SetTarget(_timers);
        Tweens.DelayedCall(CloseAfter, _close).SetTarget(_timers);
    }

    /// <summary>Closes the notice and tells the opener (the interstitial closed, or the time is up).</summary>
    public void close()
    {
        if (!isLoaded) return;
        // Cleared before the pop and the callback, so a close event raised during either returns
        // at the guard above.
        isLoaded = false;
        Tweens.Kill(_timers);
        // Copied before the pop, because CleanUp sets the field to null.
        var onPop = _onPop;
        ScreensManager.instance?.popScreen(ScreenType.AdBreakScreen);
        try { onPop?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "ad break closed"); }
    }

    public void onBtnOkClick()
    {
        UiSound.Click();
        isLoaded = false;
        // Stops both delays: OK at 0.5 s also cancels the interstitial due at 1 s, while OK at 2 s
        // cancels only the close at 3.4 s.
        Tweens.Kill(_timers);
        ScreensManager.instance?.popScreen(ScreenType.AdBreakScreen);
    }

    public void OnBtnBack() => onBtnOkClick();

    public void CleanUp()
    {
        isLoaded = false;
        _onPop = _showInterstitial = null;
    }
}
