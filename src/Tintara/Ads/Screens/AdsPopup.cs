/*
 * Shows one promotional offer, passes the player's answer to the offer's own callbacks and to
 * AppManager, then carries out the accepted action. Init resets all the state and lays the dialog
 * out for the offer; OK leads through a short delay to afterOk, which branches on the offer type.
 * A first share goes on to a claim step: isRewardPending is set by sharing, turns into giveReward
 * when the app is paused, and either flag lets showClaim swap the buttons. The delayed calls hang
 * on _timers and the endless spin on spinner, so closing has to kill both.
 */
using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Services;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Config;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Ads.Screens;

/// <summary>
/// The promotional pop-up: sign in, rate the game, share it (with a diamond reward the first time), or buy
/// freedom from ads. The pop-up rules choose the offer (<see cref="PopUp"/>); this screen shows it and
/// records the answer. A share reward is claimed with its own button once the player came back from sharing
/// (or after 4 s), and only ever once (the "RewardOnShare" setting).
/// </summary>
public sealed class AdsPopup : Behaviour, IScreen, IHasDefaultButton
{
    public const string RewardOnShareKey = "RewardOnShare";
    public const float PendingRewardSeconds = 4f;

    public int rewardQty = 250;
    /// <summary>
    /// isRewardPending means shared but not yet left the app; giveReward means the app was paused
    /// after sharing. Both are false outside the claim step.
    /// </summary>
    public bool isRewardPending, giveReward;
    public PopUp? popupObj;

    public PanelNode box = null!;
    public KitText title = null!, message = null!, rewardText = null!;
    public KitImage icon = null!, spinner = null!;
    public Node rewardLayout = null!;
    public KitButton okButton = null!, declineButton = null!, claimButton = null!;
    private Action? _onPop;
    private Node _timers = null!;
    private Action _afterOk = null!, _showClaimIfDue = null!;

    /// <summary>
    /// Follows the visible buttons: showClaim hides OK, so the default action moves to the claim
    /// button.
    /// </summary>
    public ButtonNode? defaultButton => claimButton.ActiveSelf ? claimButton : okButton;

    public static Node Create(Node parent)
    {
        var root = new Node("AdsPopup", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var p = root.AddComponent<AdsPopup>();
        var box = p.box = Kit.Panel(root, "Box", Kit.DialogWidth, 1000f);
        box.LocalPosition = new Vector3(0, 150f, 0);
        p.title = Kit.Title(box);
        p.icon = new KitImage("Icon", box, ImageShape.Texture, UiFill.None)
        {
            Size = new Vector2(220f, 220f),
            LocalPosition = new Vector3(0, 190f, 0),
            Color = KitButton.ColorOf(ButtonColor.Facebook),
            BlocksRaycasts = false,
        };
        p.rewardLayout = new Node("RewardLayout", box) { LocalPosition = new Vector3(0, 150f, 0) };
        p.spinner = new KitImage("Spinner", p.rewardLayout, ImageShape.Texture, UiFill.None)
        {
            Size = new Vector2(300f, 300f),
            Texture = IconFactory.Get(IconKind.Star),
            Color = new Platform.Rendering.Rgba(255, 210, 90, 110),
            BlocksRaycasts = false,
        };
        new KitImage("Diamond", p.rewardLayout, ImageShape.Texture, UiFill.None)
        {
            Size = new Vector2(150f, 150f),
            LocalPosition = new Vector3(0, 20f, 0),
            Texture = IconFactory.Get(IconKind.Diamond),
            BlocksRaycasts = false,
        };
        p.rewardText = Kit.Text(p.rewardLayout, "RewardText", "+250", 72f, UiRole.Title, new Vector2(400f, 100f), new Vector2(0, -110f), wrap: false);
        p.message = Kit.Text(box, "Message", "", Kit.BodyFontSize, UiRole.Body, new Vector2(780f, 220f), new Vector2(0, -60f));
        p.okButton = Kit.Button(box, "BtnOk", Texts.ButtonsTexts.ok, ButtonColor.Green, Kit.ButtonSize, new Vector2(200f, -360f));
        p.declineButton = Kit.Button(box, "BtnDecline", Lang.T("ads.later"), ButtonColor.Red, Kit.ButtonSize, new Vector2(-200f, -360f));
        // Sits centred on the same row as OK and Later, so it must not be visible together with
        // them; Init and showClaim switch between the two sets.
        p.claimButton = Kit.Button(box, "BtnClaim", Lang.T("ads.claim"), ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -360f), IconKind.Diamond);
        p.okButton.onClick.AddListener(p.onBtnOkClick);
        p.declineButton.onClick.AddListener(p.onBtnDeclineClick);
        p.claimButton.onClick.AddListener(p.onBtnClaimClick);
        return root;
    }

    protected override void Awake()
    {
        _timers = new Node("Timers", node);
        _afterOk = afterOk;
        // The flags are tested when the delay fires, not when it starts, so a claim made in the
        // meantime is not offered again.
        _showClaimIfDue = () => { if (isRewardPending || giveReward) showClaim(); };
    }

    /// <summary>
    /// Only the presence of the key counts, not its value.
    /// </summary>
    private static bool ShareRewardPaid => Globals.prefs.HasKey(RewardOnShareKey);

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<AdsPopupData>(data, out var rec)) return;
        _onPop = rec.onPop;
        // A record without an offer gets an empty PopUp, so the lines below need no null checks.
        var p = popupObj = rec.popupObj ?? new PopUp();
        title.Text = p.Title;
        message.Text = p.Message;
        okButton.label!.Text = string.IsNullOrEmpty(p.BtnOkText) ? Texts.ButtonsTexts.ok : p.BtnOkText;
        rewardLayout.SetActive(false);
        claimButton.SetActive(false);
        icon.SetActive(true);
        declineButton.SetActive(true);
        okButton.SetActive(true);
        // Flags, delays and spin from an earlier opening must go first, or an old delay could
        // bring up the claim button on a new offer.
        isRewardPending = giveReward = false;
        Tweens.Kill(_timers);
        Tweens.Kill(spinner);
        icon.Texture = IconFactory.Get(p.PopUpType switch
        {
            PopUpType.FB_LOGIN => IconKind.Leaderboard,
            PopUpType.APP_REVIEW => IconKind.Star,
            PopUpType.ADFREE => IconKind.AdFree,
            _ => IconKind.Share,
        });
        // Once the reward has been paid, a share offer keeps the plain icon and its own message
        // and promises no diamonds.
        if (p.PopUpType == PopUpType.SHARE && !ShareRewardPaid)
        {
            var reward = AppManager.instance.getReward(RewardTypes.SHARE);
            // Without a configured share reward, rewardQty keeps the value it had, at first 250,
            // which is shown as "+250".
            if (reward != null) rewardQty = reward.hints;
            icon.SetActive(false);
            rewardLayout.SetActive(true);
            rewardText.Text = "+" + rewardQty.ToString(CultureInfo.InvariantCulture);
            message.Text = "";
            spinner.LocalEulerAngles = Vector3.Zero;
            // One turn in 10 s is 36 degrees a second. Linear easing and the start at zero hide
            // the restart, and -1 loops run until the spinner's tweens are killed.
            spinner.DOLocalRotate(new Vector3(0, 0, -360f), 10f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
        Kit.FitDialog(box);
    }

    public void onBtnDeclineClick()
    {
        UiSound.Click();
        if (popupObj != null)
        {
            // The offer's own callback runs first, then AppManager is told of the refusal (false).
            popupObj.BtnCancelPressed?.Invoke();
            AppManager.instance.performActionOnPopUp(popupObj, false);
        }
        close();
    }

    public void OnBtnBack()
    {
        if (claimButton.ActiveSelf) return; // a reward waits for its claim
        onBtnDeclineClick();
    }

    public void onBtnOkClick()
    {
        UiSound.Click();
        if (popupObj != null)
        {
            popupObj.BtnOkPressed?.Invoke();
            AppManager.instance.performActionOnPopUp(popupObj, true);
        }
        // The action waits 0.2 s on _timers, so a close within that time cancels it.
        Tweens.DelayedCall(0.2f, _afterOk).SetTarget(_timers);
    }

    private void afterOk()
    {
        switch (popupObj?.PopUpType)
        {
            case PopUpType.FB_LOGIN:
                // The pop-up stays open under the login screen and closes from its callback,
                // whatever result that passes.
                ScreensManager.instance?.pushScreen(ScreenType.FBScreen, new FBScreenData("", "", FBAction.Login, _ =>
                {
                    UIGlobals.isDeveloperUser = AppManager.instance.isDeveloper();
                    close();
                }));
                break;
            case PopUpType.SHARE:
                share();
                break;
            case PopUpType.ADFREE:
                // the shop's local list holds no ad-free product to offer here
                ScreensManager.instance?.popScreen(ScreenType.Loader);
                close();
                break;
            // Takes the review offer and the other types without a case of their own, and also a
            // null popupObj.
            default:
                if (!UrlOpener.Open(GameConfig.Current.storePageUrl)) Log.Error("The store page cannot be opened: " + GameConfig.Current.storePageUrl);
                close();
                break;
        }
    }

    private void share()
    {
        // A failed share is only logged; the steps below still run, so the claim is offered all
        // the same.
        try { GameShare.share(ShareCard.Create()); }
        catch (Exception e) { Log.Exception(e, "sharing the game"); }
        if (ShareRewardPaid) return;
        isRewardPending = true;
        Tweens.DelayedCall(PendingRewardSeconds, _showClaimIfDue).SetTarget(_timers);
    }

    /// <summary>
    /// Leaving the app after sharing arms the reward and coming back shows the claim at once.
    /// Shared at 0 s, paused at 1 s and resumed at 3 s, the button appears at 3 s; the delay at 4 s
    /// then repeats showClaim without effect.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!isRewardPending) return;
            isRewardPending = false;
            giveReward = true;
        }
        else if (giveReward) showClaim();
    }

    /// <summary>
    /// With the claim button visible, OnBtnBack does nothing, so the claim is the way on from here.
    /// </summary>
    private void showClaim()
    {
        claimButton.SetActive(true);
        declineButton.SetActive(false);
        okButton.SetActive(false);
    }

    public void onBtnClaimClick()
    {
        UiSound.Click();
        // Clearing the flags and the delay first keeps the claim from being offered again while
        // the reward dialog is open.
        isRewardPending = giveReward = false;
        Tweens.Kill(_timers);
        // The key is checked again at the claim itself; if it is already there, the pop-up closes
        // without paying.
        if (ShareRewardPaid)
        {
            close();
            return;
        }
        // The key is saved before the reward is given, so a stop between the two cannot lead to a
        // second payment.
        Globals.prefs.SetInt(RewardOnShareKey, Status.YES);
        Globals.prefs.Save();
        AppManager.instance.giveReward(RewardTypes.SHARE);
        // close is handed to the dialog as its callback, so this pop-up stays open beneath it
        // until then.
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData(Lang.T("home.rewardTitle"),
            Lang.F("quests.rewarded", rewardQty.ToString(CultureInfo.InvariantCulture)), false, 4, close));
    }

    private void close()
    {
        Tweens.Kill(_timers);
        Tweens.Kill(spinner);
        // Copied before the pop, because CleanUp clears the field.
        var onPop = _onPop;
        ScreensManager.instance?.popScreen(ScreenType.AdsPopup);
        try { onPop?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "pop-up closed"); }
    }

    /// <summary>
    /// Also stops the tweens, so no delayed call acts on the pop-up after it was cleaned up.
    /// </summary>
    public void CleanUp()
    {
        _onPop = null;
        isRewardPending = giveReward = false;
        Tweens.Kill(_timers);
        Tweens.Kill(spinner);
    }
}
