using Tintara.Platform;

namespace Tintara.Shell.Events;

/// <summary>Turns the platform's lifecycle notifications into the game's reactions: going to the
/// background stamps <see cref="Globals.appBGDT"/> and closes and uploads the session; coming back opens a
/// new session and announces <see cref="EvtType.ReturnFromBG"/> unless interstitials are blocked. Focus
/// changes that do not change the background state never arrive here.</summary>
public sealed class NativeEventManager : Behaviour
{
    private static NativeEventManager? s_instance;

    static NativeEventManager() => EngineStatics.Register(() => s_instance = null);

    public static NativeEventManager? instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    protected override void Awake() => ProcessWide.Claim(ref s_instance, this, "NativeEventManager");

    protected internal override void OnApplicationPause(bool paused)
    {
        if (s_instance != this) return;
        if (paused)
        {
            Globals.appBGDT = Clock.Now;
            Log.Info("Applicaion goes to background: " + Globals.appBGDT);
            Log.Info("BlockInterstitialAds: " + Globals.blockInterstitialAds);
            AppManager.instance.syncUserSession(true);
        }
        else
        {
            Log.Info("Application goes to foreground: " + Clock.Now);
            AppManager.instance.userSessionStarts();
            Globals.userSession.intShow = 0;
            Log.Info("BlockInterstitialAds: " + Globals.blockInterstitialAds);
            if (!Globals.blockInterstitialAds)
            {
                EventBusManager.publishEvent(EvtType.ReturnFromBG);
            }
        }
    }

    protected internal override void OnApplicationQuit()
    {
        if (s_instance != this) return;
        Log.Info("Applicaion going to be killed");
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
