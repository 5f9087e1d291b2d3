using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Services;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using System.Numerics;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// The pause overlay over the board (the board keeps running underneath): resume, restart, home, the
/// sound, music, vibration and colour-symbol switches, and the ways to themes, wallpapers, settings, the ad-free
/// purchase and sharing.
/// </summary>
public sealed class PauseScreen : Behaviour, IScreen, IHasDefaultButton
{
    public const string InterstitialPlacement = "PausedScreen";

    /// <summary>Seconds the share button stays off after a tap.</summary>
    public const float ShareCooldown = 2f;

    public event Action? OnPop;
    /// <summary>Seconds played, as handed in; kept, not otherwise used.</summary>
    public int time;

    public ImageNode soundImage = null!, musicImage = null!, vibrationImage = null!, symbolsImage = null!;
    /// <summary>Two pictures each: entry 0 off, entry 1 on.</summary>
    public TextureAsset[] spritesSound = null!, spritesMusic = null!, spritesVibration = null!, spritesSymbols = null!;
    public ButtonNode btnVibration = null!, btnShare = null!, btnProfile = null!, btnAdFree = null!;
    public ButtonNode btnSound = null!, btnMusic = null!, btnResume = null!, btnSymbols = null!;

    /// <summary>Enter resumes.</summary>
    public ButtonNode? defaultButton => btnResume;
    public TextureAsset? share2DTexture;
    public Node dialog = null!;
    public Node notice = null!;
    public TextNode noticeText = null!;

    private readonly Action _enableShare, _hideNotice, _back;

    public PauseScreen()
    {
        _enableShare = () => { if (btnShare != null && !btnShare.IsDestroyed) btnShare.Interactable = true; };
        _hideNotice = () => { if (notice != null && !notice.IsDestroyed) notice.SetActive(false); };
        _back = OnBtnBack;
    }

    public void Init(object? data)
    {
        if (data is not PauseScreenData d)
        {
            Log.Error("The passed object is not of expected type");
            return;
        }
        OnPop = null;
        if (d.onPop != null) OnPop += d.onPop;
        time = d.time;
        refreshIcons();
        bool iPad = DeviceInfo.Model.Contains("iPad", StringComparison.Ordinal);
        btnVibration.SetActive(!iPad);
        btnShare.SetActive(!iPad);
        btnShare.Interactable = true;
        btnProfile.SetActive(UIGlobals.isDeveloperUser);
        refreshAdFree();
        notice.SetActive(false);
        float s = TallScreen.dialogScale(Screen.aspect);
        dialog.LocalScale = new Vector3(s, s, 1);
    }

    public void CleanUp() => OnPop = null;

    /// <summary>An ad-free player has nothing left to buy: the ad-free button goes.</summary>
    private void refreshAdFree()
    {
        if (btnAdFree != null) btnAdFree.SetActive((Globals.userProfile?.isAddFree ?? Status.NO) <= 0);
    }

    private static void click() => SoundController.instance?.playClickEffects();

    private void refreshIcons()
    {
        var s = Globals.gameSettings;
        soundImage.Texture = spritesSound[s.sounds ? 1 : 0];
        musicImage.Texture = spritesMusic[s.music ? 1 : 0];
        vibrationImage.Texture = spritesVibration[s.vibrate ? 1 : 0];
        symbolsImage.Texture = spritesSymbols[s.colorSymbols ? 1 : 0];
        paint(btnSound, s.sounds, PlayUi.Sky);
        paint(btnMusic, s.music, PlayUi.Violet);
        paint(btnVibration, s.vibrate, PlayUi.Orange);
        paint(btnSymbols, s.colorSymbols, PlayUi.Pink);
    }

    /// <summary>A switch shows its colour when on and a muted grey when off.</summary>
    private static void paint(ButtonNode button, bool on, Rgba onColour)
    {
        if (button != null) button.Color = on ? onColour : PlayUi.SwitchOff;
    }

    // ----- resume, home, restart -----

    /// <summary>Resume (also the back key): the game screen refreshes and the pause screen closes.</summary>
    public void OnBtnBack()
    {
        click();
        PlayAds.showInterstitial(InterstitialPlacement);
        OnPop?.Invoke();
        ScreensManager.instance?.popScreen(ScreenType.PauseScreen);
    }

    public void OnBtnHomeClick()
    {
        click();
        PlayAds.showInterstitial(InterstitialPlacement);
        SceneManager.LoadScene("Home");
    }

    /// <summary>A fresh board from the level's definition: the undo record and extra tubes are gone, the
    /// diamonds already spent stay spent.</summary>
    public void onBtnRestartClick()
    {
        click();
        Globals.blockInterstitialAds = false;
        PlayAds.showInterstitial(InterstitialPlacement);
        // the same level again, also when it was opened by number or solved underneath meanwhile
        if (GameUIManager.instance is { } game) GameScene.RequestedLevel = game.levelNo;
        SceneManager.LoadScene(SceneManager.CurrentSceneName);
    }

    // ----- switches -----

    public void onBtnSoundClick()
    {
        click();
        Globals.gameSettings.sounds = !Globals.gameSettings.sounds;
        Utillites.saveSettings();
        refreshIcons();
    }

    public void onBtnMusicClick()
    {
        click();
        Globals.gameSettings.music = !Globals.gameSettings.music;
        Utillites.saveSettings();
        refreshIcons();
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
    }

    public void onBtnVibrationClick()
    {
        click();
        Globals.gameSettings.vibrate = !Globals.gameSettings.vibrate;
        Utillites.saveSettings();
        refreshIcons();
    }

    /// <summary>The colour-blind symbols: stored at once, and the board underneath shows the change.</summary>
    public void onBtnSymbolsClick()
    {
        click();
        Globals.gameSettings.colorSymbols = !Globals.gameSettings.colorSymbols;
        Utillites.saveSettings();
        refreshIcons();
    }

    // ----- other screens -----

    /// <summary>Themes: when the theme screen returns, the pause screen closes too, back to the board.</summary>
    public void onBtnThemesClick()
    {
        click();
        ScreensManager.instance?.pushScreen(ScreenType.ThemeSelector, new ThemeSelectorData(0, onThemeSelectorPop));
    }

    private void onThemeSelectorPop()
    {
        OnPop?.Invoke();
        ScreensManager.instance?.popScreen(ScreenType.PauseScreen);
    }

    public void onBtnWallpapersClick()
    {
        click();
        ScreensManager.instance?.pushScreen(ScreenType.BackgroundSelectorScreen, new BackgroundSelectorData(null));
    }

    public void OnBtnSettingsClick()
    {
        click();
        ScreensManager.instance?.pushScreen(ScreenType.Settings, new SettingsData(0, () => { }));
    }

    public void onBtnSettingsClick()
    {
        click();
        ScreensManager.instance?.pushScreen(ScreenType.Settings, new SettingsData(0, null));
    }

    public void onBtnProfileClick()
    {
        click();
        ScreensManager.instance?.pushScreen(ScreenType.Profile, new ProfileData(Globals.userProfile?.userId ?? "", _back));
    }

    /// <summary>Ad-free: a player who is already ad-free is told so; otherwise the stored ad-free product
    /// is bought behind the loading screen and the outcome told as in the shop (nothing happens when none is stored).</summary>
    public void onBtnAdFreeClick()
    {
        click();
        var profile = Globals.userProfile;
        if (profile != null && profile.isAddFree > 0)
        {
            ScreensManager.instance?.pushScreen(ScreenType.InfoDialog,
                new InfoData(Lang.T("home.adFreeTitle"), Lang.T("home.adFreeAlready"), false, 4, null));
            return;
        }
        IAPProductDef? product = null;
        foreach (var p in DatabaseManager.instance.GetIAPProductList())
            if (p.type == IAPProductType.ADFREE) { product = p; break; }
        if (product == null) return;
        var buy = PlayStore.buyProduct;
        if (buy == null)
        {
            Log.Info("PauseScreen: no store is available for " + product.productId);
            return;
        }
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(null));
        Tweens.DelayedCall(0.3f, () => buy(product, status =>
        {
            ScreensManager.instance?.popScreen(ScreenType.Loader);
            refreshAdFree();
            // told like a purchase in the shop
            Shell.Dialogs.PurchaseNotices.Show(status, product);
        })).SetTarget(node);
    }

    // ----- share -----

    public void onBtnShareClick()
    {
        if (!btnShare.Interactable) return;
        click();
        btnShare.Interactable = false;
        Tweens.DelayedCall(ShareCooldown, _enableShare).SetTarget(node);
        noticeText.Text = GameShare.share(share2DTexture);
        notice.SetActive(true);
        notice.Opacity = 1f;
        notice.DOKill();
        notice.DOFade(0f, 0.6f).SetDelay(1.8f).OnComplete(_hideNotice);
    }

    public static Node Create(Node parent) => PauseView.Build(parent).node;
}
