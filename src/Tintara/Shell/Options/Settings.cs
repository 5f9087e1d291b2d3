using System.Numerics;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Platform.Services;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Config;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Events;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;
using Tintara.Shell.Themes;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Options;

/// <summary>What a settings button does.</summary>
public enum SettingsItemType
{
    Music = 0, Sound_Effects = 1, Ads_Free = 2, Restore_Purchases = 3, Rate_Us = 4, More_Games = 5, Contact_Us = 6,
    Like_FB = 7, Follow_Insta = 8, Follow_Twitter = 9, View_Privacy_Policy = 10, Request_Your_Data = 11,
    Delete_Your_Data = 12, Hide_Your_Data = 13, Turn_Off_Consent = 14, IAP_Coins = 15, VideoAd = 16, Vibration = 17,
    Themes = 18, GameReset = 19, Terms = 20, PlayHelp = 21, ScoreHelp = 22, PowerUpHelp = 23, ColorSymbols = 24, Language = 25,
}

/// <summary>One settings button and the item it stands for.</summary>
public sealed class SettingsItem
{
    public SettingsItem(SettingsItemType type, KitButton button) { this.type = type; this.button = button; }
    public readonly SettingsItemType type;
    public readonly KitButton button;
}

/// <summary>
/// The settings screen: music, sound, vibration and colour-symbol switches, links, restoring purchases, resetting the game and
/// the privacy actions (request, delete, hide or show the data, advertising consent).
/// </summary>
public sealed class Settings : Behaviour, IScreen, IHasDefaultButton
{
    /// <summary>
    /// Seconds from the click to the opening of a link; openSocial waits AppOpenWait on top of this
    /// before it turns to the web page.
    /// </summary>
    public const float LinkDelay = 0.2f;
    /// <summary>
    /// Seconds the loader stays up after a hide, show or consent change before the success dialog
    /// takes over.
    /// </summary>
    public const float PrivacyWait = 3f;
    /// <summary>
    /// This delay and DeleteTimeout start at the same moment, so with 2 s before sending and a 15 s
    /// limit a reply has about 13 s to arrive.
    /// </summary>
    public const float DeleteSendDelay = 2f;
    public const float DeleteTimeout = 15f;
    public const string ContactBody = "Tintara team,";

    /// <summary>
    /// Buttons shown at each opening. The privacy buttons are kept apart in privacyItems because
    /// Init shows or hides them as a set.
    /// </summary>
    public readonly List<SettingsItem> items = new();
    public readonly List<SettingsItem> privacyItems = new();
    public KitText version = null!;
    public ScrollViewNode scroll = null!;
    public Node privacyGroup = null!;
    public KitButton hideButton = null!, consentButton = null!, musicButton = null!, soundButton = null!, vibrationButton = null!, symbolsButton = null!;

    /// <summary>Tab / Left / Right ring a button for Enter; Up / Down scroll.</summary>
    public ButtonFocus focus = null!;

    public ButtonNode? defaultButton => focus.Current;

    /// <summary>
    /// Taken from the SettingsData record and run by OnBtnBack once the screen is popped.
    /// </summary>
    private Action? _onPop;
    /// <summary>
    /// Play time handed over at opening and passed on to GameOver when the game is reset.
    /// </summary>
    private int _playTime;
    private Platform.Input.InputRegistration? _up, _down;
    /// <summary>
    /// True from the confirmed deletion until the reply or the timeout, whichever comes first; the
    /// one that comes second finds it false and does nothing.
    /// </summary>
    private bool _deletePending;
    private Tween? _deleteTimer;
    /// <summary>
    /// Scroll heights fixed by the layout in Create: 1870 without the privacy section, 2620 with
    /// it.
    /// </summary>
    private float _contentNoPrivacy, _contentWithPrivacy;

    /// <summary>
    /// May be null, so callers use a null-conditional call and the push or pop is then skipped.
    /// </summary>
    private static ScreensManager? Screens => ScreensManager.instance;

    public static Node Create(Node parent)
    {
        var root = new Node("Settings", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.FullScreenBackground(root);
        var s = root.AddComponent<Settings>();
        Kit.ScreenHeader(root, Lang.T("settings.title"), s.OnBtnBack);
        float top = Screen.CanvasHeight / 2 - Kit.ScreenHeaderHeight - 20f;
        s.scroll = new ScrollViewNode("Items", root)
        {
            Size = new Vector2(Screen.CanvasWidth, top + Screen.CanvasHeight / 2 - 20f),
            LocalPosition = new Vector3(0, (top - Screen.CanvasHeight / 2 + 20f) / 2, 0),
        };
        var c = s.scroll.Content;
        float y = -140f;
        // the four switches, labelled and in the pause screen's order
        _ = new KitImage("Switches", c, ImageShape.RoundedRect, UiFill.Panel) { Size = new Vector2(900f, 270f), LocalPosition = new Vector3(0, y - 20f, 0), CornerRadius = 44f, BlocksRaycasts = false };
        s.soundButton = s.add(Kit.IconButton(c, "BtnSound", IconKind.SoundOn, ButtonColor.Green, 150f, new Vector2(-315f, y + 10f)), SettingsItemType.Sound_Effects);
        s.musicButton = s.add(Kit.IconButton(c, "BtnMusic", IconKind.MusicOn, ButtonColor.Green, 150f, new Vector2(-105f, y + 10f)), SettingsItemType.Music);
        s.vibrationButton = s.add(Kit.IconButton(c, "BtnVibration", IconKind.VibrationOn, ButtonColor.Green, 150f, new Vector2(105f, y + 10f)), SettingsItemType.Vibration);
        s.symbolsButton = s.add(Kit.IconButton(c, "BtnSymbols", IconKind.SymbolsOn, ButtonColor.Green, 150f, new Vector2(315f, y + 10f)), SettingsItemType.ColorSymbols);
        // the pause screen's captions, in its order
        string[] captions = { "Sound", "Music", "Vibration", "Symbols" };
        for (int i = 0; i < captions.Length; i++)
            Kit.Text(c, "Caption" + captions[i], Lang.T("pause." + captions[i].ToLowerInvariant()), 34f, UiRole.Body, new Vector2(200f, 46f), new Vector2(-315f + 210f * i, y - 100f), wrap: false);
        y -= 260f;
        var size = new Vector2(760f, 124f);
        (string, SettingsItemType, ButtonColor, IconKind?)[] rows =
        {
            (Lang.F("settings.languageRow", Lang.NativeName(Lang.Code)), SettingsItemType.Language, ButtonColor.Facebook, IconKind.Settings),
            (Lang.T("settings.restore"), SettingsItemType.Restore_Purchases, ButtonColor.Green, IconKind.Restart),
            (Lang.T("settings.rate"), SettingsItemType.Rate_Us, ButtonColor.Green, IconKind.Star),
            (Lang.T("settings.contact"), SettingsItemType.Contact_Us, ButtonColor.Green, IconKind.Info),
            (Lang.T("settings.facebook"), SettingsItemType.Like_FB, ButtonColor.Facebook, IconKind.Share),
            (Lang.T("settings.instagram"), SettingsItemType.Follow_Insta, ButtonColor.Facebook, IconKind.Share),
            (Lang.T("settings.twitter"), SettingsItemType.Follow_Twitter, ButtonColor.Facebook, IconKind.Share),
            (Lang.T("settings.powerUpHelp"), SettingsItemType.PowerUpHelp, ButtonColor.Green, IconKind.Hint),
            (Lang.T("settings.privacyPolicy"), SettingsItemType.View_Privacy_Policy, ButtonColor.Green, IconKind.Lock),
            (Lang.T("settings.terms"), SettingsItemType.Terms, ButtonColor.Green, IconKind.Info),
            (Lang.T("settings.reset"), SettingsItemType.GameReset, ButtonColor.Red, IconKind.Restart),
        };
        foreach (var (label, type, color, icon) in rows)
        {
            s.add(Kit.Button(c, "Btn" + type, label, color, size, new Vector2(0, y), icon), type);
            y -= 150f;
        }
        s.version = Kit.Text(c, "Version", "", 38f, UiRole.HeaderText, new Vector2(700f, 60f), new Vector2(0, y + 40f), wrap: false);
        s._contentNoPrivacy = -(y - 40f);
        // the privacy actions
        var g = new Node("Privacy", c);
        s.privacyGroup = g;
        Kit.Text(g, "PrivacyTitle", Lang.T("settings.yourData"), 48f, UiRole.HeaderText, new Vector2(700f, 80f), new Vector2(0, y - 50f), wrap: false);
        float py = y - 150f;
        (string, SettingsItemType, ButtonColor)[] privacy =
        {
            (Texts.PolicyContents.requestTitle, SettingsItemType.Request_Your_Data, ButtonColor.Green),
            (Texts.PolicyContents.deleteTitle, SettingsItemType.Delete_Your_Data, ButtonColor.Red),
            (Texts.PolicyContents.hideTitle, SettingsItemType.Hide_Your_Data, ButtonColor.Facebook),
            (Texts.PolicyContents.consentTurnOFFTitle, SettingsItemType.Turn_Off_Consent, ButtonColor.Facebook),
        };
        foreach (var (label, type, color) in privacy)
        {
            var b = Kit.Button(c, "Btn" + type, label, color, size, new Vector2(0, py));
            var item = new SettingsItem(type, b);
            b.onClick.AddListener(() => s.onSettingsItemClick(item));
            s.privacyItems.Add(item);
            if (type == SettingsItemType.Hide_Your_Data) s.hideButton = b;
            if (type == SettingsItemType.Turn_Off_Consent) s.consentButton = b;
            py -= 150f;
        }
        s._contentWithPrivacy = 40f - py;
        s.focus = new ButtonFocus(root, c);
        foreach (var item in s.items) s.focus.Add(item.button);
        foreach (var item in s.privacyItems) s.focus.Add(item.button);
        return root;
    }

    /// <summary>
    /// Wires a button to its item and records it in items, then returns it so that Create can also
    /// keep it in a field.
    /// </summary>
    private KitButton add(KitButton b, SettingsItemType type)
    {
        var item = new SettingsItem(type, b);
        b.onClick.AddListener(() => onSettingsItemClick(item));
        items.Add(item);
        return b;
    }

    public void Init(object? data)
    {
        // Data that yields no SettingsData record ends the opening here, with labels, focus and
        // keys left as they were.
        if (!ScreenRecords.TryTake<SettingsData>(data, out var rec)) return;
        _onPop = rec.onPop;
        _playTime = rec.playTime;
        version.Text = Texts.SettingsTexts.versionPrefix + Globals.AppVersion;
        refreshSwitches();
        var p = Globals.userProfile;
        // A missing profile counts as 0 in both lines: the data is not hidden and consent is off,
        // so the buttons offer to hide and to turn consent on. Each label names the next action,
        // not the present state.
        hideButton.text = (p?.hideMe ?? 0) <= 0 ? Texts.PolicyContents.hideTitle : Texts.PolicyContents.showTitle;
        consentButton.text = (p?.adConsent ?? 0) > 0 ? Texts.PolicyContents.consentTurnOFFTitle : Texts.PolicyContents.consentTurnONTitle;
        bool privacy = AppManager.instance.isPrivacyApplied();
        privacyGroup.SetActive(privacy);
        foreach (var item in privacyItems) item.button.SetActive(privacy);
        focus.Begin();
        // An opening without a CleanUp before it would otherwise leave the earlier shortcuts
        // registered beside the new ones, and one key press would scroll twice.
        _up?.Dispose();
        _down?.Dispose();
        _up = Platform.Input.GameInput.RegisterShortcut(Platform.Input.Key.Up, Platform.Input.KeyModifiers.None, () => scrollBy(-150f), node);
        _down = Platform.Input.GameInput.RegisterShortcut(Platform.Input.Key.Down, Platform.Input.KeyModifiers.None, () => scrollBy(150f), node);
        // The shorter height keeps the list from scrolling into the empty space of the hidden
        // privacy section.
        scroll.ContentHeight = privacy ? _contentWithPrivacy : _contentNoPrivacy;
        scroll.ScrollOffset = 0;
    }

    /// <summary>
    /// Paints the four switches from the live settings; it runs at each opening and after each
    /// toggle, so the buttons hold no state of their own.
    /// </summary>
    private void refreshSwitches()
    {
        var g = Globals.gameSettings;
        setSwitch(musicButton, g.music, IconKind.MusicOn, IconKind.MusicOff);
        setSwitch(soundButton, g.sounds, IconKind.SoundOn, IconKind.SoundOff);
        setSwitch(vibrationButton, g.vibrate, IconKind.VibrationOn, IconKind.VibrationOff);
        setSwitch(symbolsButton, g.colorSymbols, IconKind.SymbolsOn, IconKind.SymbolsOff);
    }

    private static void setSwitch(KitButton b, bool on, IconKind onIcon, IconKind offIcon)
    {
        b.Style = on ? ButtonColor.Green : ButtonColor.Red;
        // The button's icon is changed only if it is an ImageNode; otherwise just the colour tells
        // on from off.
        if (b.icon is ImageNode img) img.Texture = IconFactory.Get(on ? onIcon : offIcon);
    }

    public void onSettingsItemClick(SettingsItem item)
    {
        UiSound.Click();
        var g = Globals.gameSettings;
        var store = Globals.prefs;
        var cfg = GameConfig.Current;
        switch (item.type)
        {
            case SettingsItemType.Music:
                g.music = !g.music;
                store.SetInt(DeviceSettings.MusicKey, g.music ? 1 : 0);
                store.Save();
                refreshSwitches();
                EventBusManager.publishEvent(EvtType.MusicSettingChange);
                break;
            case SettingsItemType.Sound_Effects:
                g.sounds = !g.sounds;
                store.SetInt(DeviceSettings.SoundsKey, g.sounds ? 1 : 0);
                store.Save();
                refreshSwitches();
                // (the ad network follows the sounds switch by itself)
                break;
            case SettingsItemType.Vibration:
                g.vibrate = !g.vibrate;
                store.SetInt(DeviceSettings.VibrateKey, g.vibrate ? 1 : 0);
                store.Save();
                refreshSwitches();
                break;
            case SettingsItemType.ColorSymbols:
                g.colorSymbols = !g.colorSymbols;
                store.SetInt(DeviceSettings.ColorSymbolsKey, g.colorSymbols ? 1 : 0);
                store.Save();
                refreshSwitches();
                break;
            case SettingsItemType.Restore_Purchases:
                Screens?.pushScreen(ScreenType.Loader, new LoaderData());
                AppManager.instance.RestoreProducts(st =>
                {
                    Log.Info(st == Constants.Success ? "Restore Done" : "Restore Fail");
                    Screens?.popScreen(ScreenType.Loader);
                    PurchaseNotices.ShowRestore(st);
                });
                break;
            case SettingsItemType.Rate_Us: openLater(cfg.storePageUrl); break;
            case SettingsItemType.Contact_Us: openLater(ContactMail()); break;
            case SettingsItemType.Like_FB: openSocial(item.type, cfg.facebookAppUrl, cfg.facebookPageUrl); break;
            case SettingsItemType.Follow_Insta: openSocial(item.type, cfg.instagramAppUrl, cfg.instagramPageUrl); break;
            case SettingsItemType.Follow_Twitter: openSocial(item.type, cfg.twitterAppUrl, cfg.twitterPageUrl); break;
            case SettingsItemType.View_Privacy_Policy: openLater(cfg.privacyPolicyUrl); break;
            case SettingsItemType.Terms: openLater(cfg.termsOfServiceUrl); break;
            case SettingsItemType.Request_Your_Data:
                confirm(Texts.PolicyContents.requestTitle, Texts.PolicyContents.requestInfoText, true, () => UrlOpener.Open(RequestMail()));
                break;
            case SettingsItemType.Delete_Your_Data:
                confirm(Texts.PolicyContents.deleteTitle, Texts.PolicyContents.deleteInfoText, true, startDeletion);
                break;
            case SettingsItemType.Hide_Your_Data: hideOrShow(); break;
            case SettingsItemType.Turn_Off_Consent: consent(); break;
            case SettingsItemType.GameReset:
                Screens?.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData(Texts.SettingsTexts.resetTitle,
                    Texts.SettingsTexts.resetMsg, new[] { Texts.SettingsTexts.resetYesBtn, Texts.SettingsTexts.resetNoBtn },
                    new[] { ButtonColor.Red, ButtonColor.Green }, new Action?[] { resetGame, null }));
                break;
            case SettingsItemType.PowerUpHelp:
                Screens?.pushScreen(ScreenType.PowerupsHelpScreen, new PowerupsHelpScreenData(null));
                break;
            case SettingsItemType.Language:
                Screens?.pushScreen(ScreenType.LanguageScreen, new LanguageScreenData(null));
                break;
        }
    }

    /// <summary>
    /// Runs after Yes in the reset dialog: removes the saved game, reports the game as over with
    /// the play time given at opening, then loads the current scene again by its name.
    /// </summary>
    private void resetGame()
    {
        Globals.blockInterstitialAds = false;
        AppManager.instance.deleteSavedGame();
        AppManager.instance.GameOver(_playTime, true);
        SceneManager.LoadScene(SceneManager.CurrentSceneName);
    }

    private void openLater(string url) => Tweens.DelayedCall(LinkDelay, () => UrlOpener.Open(url)).SetTarget(node);

    // ----- social links: the app first, its web page when the app did not take over -----

    public const float AppOpenWait = 1f;

    /// <summary>The social item whose app is being opened, and whether the game went to the background since.</summary>
    private SettingsItemType? _openingApp;
    /// <summary>
    /// Raised by OnApplicationPause and read once by the check in openSocial, which lowers it
    /// again.
    /// </summary>
    private bool _leftForApp;

    /// <summary>
    /// Tries the app address first and the web page second. With an app address set, the app link
    /// opens at 0.2 s and the check runs at 1.2 s: if the game was paused since the click, the app
    /// is taken to have opened, otherwise the page opens. A blank app address goes straight to the
    /// page.
    /// </summary>
    private void openSocial(SettingsItemType app, string appUrl, string pageUrl)
    {
        if (string.IsNullOrWhiteSpace(appUrl))
        {
            openLater(pageUrl);
            return;
        }
        _openingApp = app;
        _leftForApp = false;
        Tweens.DelayedCall(LinkDelay, () =>
        {
            UrlOpener.Open(appUrl);
            Tweens.DelayedCall(AppOpenWait, () =>
            {
                bool left = _leftForApp && _openingApp == app;
                _leftForApp = false;
                // Cleared only if it still names this app, so that a click on another social
                // button in the meantime keeps its own entry.
                if (_openingApp == app) _openingApp = null;
                if (!left) UrlOpener.Open(pageUrl);
            }).SetTarget(node);
        }).SetTarget(node);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        // Only the pause counts. The resume leaves the flag up, so the check still sees it after a
        // quick return to the game.
        if (paused && _openingApp != null) _leftForApp = true;
    }

    private static string PlatformCode => Globals.os == "android" ? "100" : "200";

    /// <summary>
    /// Keeps subject and body intact inside a mailto link: a space becomes %20, a line break %0A
    /// and an ampersand %26, which would otherwise start a new parameter.
    /// </summary>
    private static string Escape(string s) => Uri.EscapeDataString(s).Replace("+", "%20");

    /// <summary>The feedback mail to the support address.</summary>
    public static string ContactMail()
    {
        // Without a profile the reference is left empty and the mail can still be written.
        string subject = "User feedback on Tintara v" + Globals.AppVersion + ", (Ref: " + (Globals.userProfile?.userId ?? "") + "), " + PlatformCode;
        return "mailto:" + GameConfig.Current.supportEmail + "?subject=" + Escape(subject) + "&body=" + Escape(ContactBody);
    }

    /// <summary>The data request mail to the support address.</summary>
    public static string RequestMail()
    {
        string subject = Texts.PolicyContents.requestMailSubject + " v" + Globals.AppVersion + ", (Ref: " + (Globals.userProfile?.userId ?? "") + "), " + PlatformCode;
        string body = "Tintara team,\n\t " + Texts.PolicyContents.requestMailText;
        return "mailto:" + GameConfig.Current.supportEmail + "?subject=" + Escape(subject) + "&body=" + Escape(body);
    }

    /// <summary>
    /// Shows a yes/no dialog whose yes button, in first place, runs onConfirm; no has a null
    /// action. confirmRed puts the red on yes, as for deleting or hiding, and otherwise on no.
    /// </summary>
    private static void confirm(string title, string text, bool confirmRed, Action onConfirm)
    {
        Screens?.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData(title, text,
            new[] { Texts.PolicyContents.requestYesBtn, Texts.PolicyContents.requestNoBtn },
            confirmRed ? new[] { ButtonColor.Red, ButtonColor.Green } : new[] { ButtonColor.Green, ButtonColor.Red },
            new Action?[] { onConfirm, null }));
    }

    // ----- data deletion -----

    private void startDeletion()
    {
        // The loader is pushed before the stack is locked, and endDeletion unlocks before it pops
        // the loader; privacyChange keeps the same order.
        Screens?.pushScreen(ScreenType.Loader, new LoaderData());
        if (Screens != null) Screens.isScreenLocked = true;
        _deletePending = true;
        Tweens.DelayedCall(DeleteSendDelay, () => AppManager.instance.removeMyData(onRemoveReply)).SetTarget(node);
        // Kept in a field so that a reply in time can kill it. If it fires first, it clears
        // _deletePending through endDeletion, and a reply after that is ignored.
        _deleteTimer = Tweens.DelayedCall(DeleteTimeout, () =>
        {
            if (!_deletePending) return;
            endDeletion();
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.PolicyContents.deleteTitle, Texts.noInternetMsg));
        }).SetTarget(node);
    }

    /// <summary>
    /// Shared end of the reply and the timeout. Both call it before they push their result, so the
    /// stack is unlocked and the loader popped by then.
    /// </summary>
    private void endDeletion()
    {
        if (Screens != null) Screens.isScreenLocked = false;
        _deletePending = false;
        Screens?.popScreen(ScreenType.Loader);
    }

    private void onRemoveReply(int status, object? result)
    {
        if (!_deletePending) return;
        _deleteTimer?.Kill();
        endDeletion();
        // Both the call's status and the status inside the response must be Success before the
        // game is blocked; any other reply gives the same message as the timeout.
        if (status == Constants.Success && result is QuabResponse { status: Constants.Success })
            Screens?.showGameBlockScreen();
        else
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.PolicyContents.deleteTitle, Texts.noInternetMsg));
    }

    // ----- hide / show, consent -----

    private void hideOrShow()
    {
        // The label decides the direction, so it must be compared with the same text that Init and
        // privacyChange write. After a successful hide it reads showTitle, and the next click
        // takes the other branch.
        bool hide = hideButton.text == Texts.PolicyContents.hideTitle;
        if (hide)
            confirm(Texts.PolicyContents.hideTitle, Texts.PolicyContents.hideInfoText, true, () => privacyChange(
                () => AppManager.instance.updateHideMeStatus(Status.YES),
                Texts.PolicyContents.showTitle, hideButton, Texts.PolicyContents.hideTitle, Texts.PolicyContents.hideSuccessText));
        else
            confirm(Texts.PolicyContents.showTitle, Texts.PolicyContents.showInfoText, false, () => privacyChange(
                () => AppManager.instance.updateHideMeStatus(Status.NO),
                Texts.PolicyContents.hideTitle, hideButton, Texts.PolicyContents.showTitle, Texts.PolicyContents.showSuccessText));
    }

    private void consent()
    {
        bool turnOn = consentButton.text == Texts.PolicyContents.consentTurnONTitle;
        if (turnOn)
            confirm(Texts.PolicyContents.consentTurnONTitle, Texts.PolicyContents.consentTurnONInfoText, false, () => privacyChange(
                () => AppManager.instance.updateConsentStatus(Status.YES),
                Texts.PolicyContents.consentTurnOFFTitle, consentButton, Texts.PolicyContents.consentTurnONTitle, Texts.PolicyContents.consetONSuccessText));
        else
            confirm(Texts.PolicyContents.consentTurnOFFTitle, Texts.PolicyContents.consentTurnOFFInfoText, true, () => privacyChange(
                () => AppManager.instance.updateConsentStatus(Status.NO),
                Texts.PolicyContents.consentTurnONTitle, consentButton, Texts.PolicyContents.consentTurnOFFTitle, Texts.PolicyContents.consetOFFSuccessText));
    }

    /// <summary>
    /// Starts apply at once under a locked loader and, PrivacyWait seconds later, swaps the
    /// button's label and shows the success text. The new label is what turns the next click into
    /// the opposite action.
    /// </summary>
    private void privacyChange(Action apply, string newLabel, KitButton button, string title, string success)
    {
        Screens?.pushScreen(ScreenType.Loader, new LoaderData());
        if (Screens != null) Screens.isScreenLocked = true;
        apply();
        Tweens.DelayedCall(PrivacyWait, () =>
        {
            if (Screens != null) Screens.isScreenLocked = false;
            button.text = newLabel;
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(title, success));
            // The loader is popped by its type, as the dialog has been pushed after it.
            Screens?.popScreen(ScreenType.Loader);
        }).SetTarget(node);
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        // The callback is copied first because CleanUp clears the field, and it runs after the pop
        // so that it finds this screen already taken off the stack.
        var onPop = _onPop;
        _onPop = null;
        Screens?.popScreen(ScreenType.Settings);
        onPop?.Invoke();
    }

    private void scrollBy(float units)
    {
        // Ignores the arrow keys while another screen, such as a confirmation dialog, is on top.
        // Positive units move further down the list.
        if (Screens?.topScreen != node) return;
        scroll.ScrollOffset += units;
    }

    public void CleanUp()
    {
        _onPop = null;
        focus.End();
        _up?.Dispose();
        _down?.Dispose();
        _up = _down = null;
    }
}
