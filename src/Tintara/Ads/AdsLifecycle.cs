using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Events;

namespace Tintara.Ads;

/// <summary>
/// The ad layer's part in a return from the background: the interstitial clock of the pop-ups starts again
/// (<see cref="AdsManager.ResetInterstitialOnBG"/>), then, when the return is announced (nothing blocked it),
/// the "BG" interstitial is asked for. Process-wide.
/// </summary>
public sealed class AdsLifecycle : Behaviour
{
    private static AdsLifecycle? s_instance;
    private Action _onReturn = null!;
    private bool _returnHandled;

    static AdsLifecycle() => EngineStatics.Register(() => s_instance = null);

    public static AdsLifecycle? instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    protected override void Awake()
    {
        s_instance = this;
        _onReturn = onReturnFromBG;
    }

    protected override void OnEnable() => EventBusManager.subscribe(EvtType.ReturnFromBG, _onReturn);

    protected override void OnDisable() => EventBusManager.unSubscribe(EvtType.ReturnFromBG, _onReturn);

    private void onReturnFromBG()
    {
        _returnHandled = true;
        AdsManager.instance.ResetInterstitialOnBG();
        AdsManager.instance.showInterstitial(AdPlacements.ReturnFromBG);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _returnHandled = false;
            return;
        }
        // a blocked return is not announced: the reset still happens
        if (!_returnHandled && Globals.blockInterstitialAds) AdsManager.instance.ResetInterstitialOnBG();
        _returnHandled = false;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
