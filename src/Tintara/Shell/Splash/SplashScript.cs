using System.Collections;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Services;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Privacy;
using Tintara.Shell.Screens;

using Tintara.Shell.Themes;

namespace Tintara.Shell.Splash;

/// <summary>
/// The splash controller: loads the device settings (the database is upgraded on the way), checks for a
/// forced update — which stops the app here with the update panel — runs the start-up sequence, waits (only
/// while a country lookup is on its way) up to 13 checks of 0.3 s for the country, shows the privacy
/// notice (through the scene's screen manager) when its rules apply, whether or not the country is known, then loads "Home".
/// </summary>
public sealed class SplashScript : Behaviour
{
    /// <summary>Seconds between two country checks.</summary>
    public const float CountryCheckInterval = 0.3f;
    /// <summary>Most country checks made.</summary>
    public const int MaxCountryChecks = 13;
    /// <summary>The scene loaded when the splash is done.</summary>
    public const string NextScene = "Home";

    private readonly WaitForSeconds _checkWait = new(CountryCheckInterval);
    private Node _panel = null!;
    private TextNode _message = null!;
    private ButtonNode _update = null!;
    private Node _loading = null!;

    /// <summary>Country checks made so far.</summary>
    public int CountryChecks { get; private set; }

    private ImageNode? _backdrop;

    internal void Wire(Node panel, TextNode message, ButtonNode update, Node loading, ImageNode backdrop)
    {
        _backdrop = backdrop;
        _panel = panel;
        _message = message;
        _update = update;
        _loading = loading;
        _update.onClick.AddListener(onBtnUpdateClick);
    }

    protected override void Start()
    {
        // the host paces frames at 60 per second; the engine has no separate frame-rate switch
        Utillites.loadSettings();
        if (_backdrop != null && Engine.Current != null) _backdrop.Color = Engine.Current.Background; // the chosen theme's
        AppManager.instance.currentScene(SceneTypes.SPLASH);

        try { DatabaseManager.instance.CheckForcedUpdate(); }
        catch (Exception e) { Log.Exception(e, "forced-update check"); }

        if (Globals.IsForceUpdateRequired > 0 && Globals.NewAppVersion != null)
        {
            ShowForceUpdate();
            return;
        }

        // the chosen wallpaper is being painted on a worker since the theme loaded: the start-up sequence runs
        // beside it, and only then does the warm-up wait for what is left of it
        AppManager.instance.appStartUp(status =>
        {
            if (status != Constants.Success) Log.Info("App Startup failed");
        });
        StartCoroutine(Art.ArtWarmup.Run(ThemeManager.CurrentWallpaperId));
        UIGlobals.isDeveloperUser = AppManager.instance.isDeveloper();
        StartCoroutine(WaitForCountryThenGo());
    }

    /// <summary>Stops the splash's timers and slides the update panel in; the app goes no further.</summary>
    private void ShowForceUpdate()
    {
        StopAllCoroutines();
        if (_loading != null) { Tweens.Kill(_loading); _loading.SetActive(false); }
        _message.Text = Globals.NewAppVersion!.msgText ?? "";
        _panel.DOLocalMoveX(0f, 1f).SetEase(Ease.OutElastic, 0.1f, 0.5f);
        GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, () => Engine.Current?.Tap(_update), _panel);
    }

    /// <summary>The update button: opens the new version's address.</summary>
    public void onBtnUpdateClick()
    {
        var url = Globals.NewAppVersion?.url;
        if (!UrlOpener.Open(url)) Log.Error("The update address cannot be opened: " + url);
    }

    private IEnumerator WaitForCountryThenGo()
    {
        // Only a country lookup on its way is worth waiting for: a known country, or none asked for
        // (offline, no lookup configured), goes on at once. The ad network's word on its consent rules is not
        // waited for: when it comes later, the notice comes where the player is (ads and events wait for it).
        while (Country == "UnKnown" && AppManager.instance.countryLookupPending && CountryChecks < MaxCountryChecks)
        {
            yield return _checkWait;
            CountryChecks++;
            Log.Info("Country Fetch:" + Country + ", Time:" + CountryChecks);
        }

        // where rules apply the notice comes first, whether or not the country is known
        if (PrivacyNotice.ShowIfDue())
        {
            StartupTimer.ReportWhenShown("privacy notice interactive");
            yield return new WaitUntil(() => PrivacyNotice.isDone);
        }
        SceneManager.LoadScene(NextScene);
        if (!SceneManager.IsRegistered(NextScene)) StartupTimer.Report("splash finished (no home scene yet)");
    }

    private static string Country => Globals.userProfile?.country ?? "UnKnown";
}
