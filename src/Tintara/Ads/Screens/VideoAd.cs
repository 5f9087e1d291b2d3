using System.Collections;
using System.Numerics;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Ads.Screens;

/// <summary>
/// The one way any feature runs a rewarded video. It shows the loader, silences the game's music, asks
/// <see cref="AdsManager"/> for the video, tells the player when none comes (at once, or after 8 s without an
/// answer), puts the music back and tells its caller whether the video was watched to its reward. A reward
/// that arrives after the screen closed by its timeout still reaches the caller, once.
/// </summary>
public sealed class VideoAd : Behaviour, IScreen
{
    public const float RequestDelay = 0.5f;
    public const float TimeoutSeconds = 8f;
    public static string ErrorTitle => Lang.T("ads.videoTitle");
    public static string ErrorMessage => Lang.T("ads.videoUnavailable");
    /// <summary>The information dialog's text anchor: lower centre.</summary>
    public const int ErrorAlignment = 7;

    public bool isVideoFinished, isVideoStarted, isVideoCompleted, showVideoInfoPanelOnTop, waitingForResp;
    /// <summary>The music setting before the video.</summary>
    public bool musicStatus;
    public string adPlacement = "";

    private Action<bool>? _onPop;
    private bool _rewardDelivered, _closed, _musicSilenced, _statusSeen;
    private readonly WaitForSeconds _second = new(1f);
    private Action _request = null!, _timeout = null!, _closeAfterError = null!, _closeFromDialog = null!, _loaderClosed = null!;
    private StatusCallBackDelegate _statusHandler = null!;
    // the target of this screen's own delayed calls, so that killing them leaves the screen's transitions alone
    private Node _timers = null!;

    public static Node Create(Node parent)
    {
        var root = new Node("VideoAd", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        root.AddComponent<VideoAd>();
        return root;
    }

    protected override void Awake()
    {
        _timers = new Node("Timers", node);
        _request = requestVideo;
        _timeout = onTimeout;
        _closeAfterError = () => { ScreensManager.instance?.popScreen(ScreenType.Loader); pop(); };
        _closeFromDialog = pop;
        _loaderClosed = onLoaderClosed;
        _statusHandler = videoAdCallBack;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<VideoAdData>(data, out var rec)) return;
        _onPop = rec.onPop;
        adPlacement = rec.adPlacement ?? "";
        isVideoCompleted = false;
        _rewardDelivered = false;
        begin();
    }

    private void begin()
    {
        isVideoFinished = isVideoStarted = showVideoInfoPanelOnTop = false;
        waitingForResp = false;
        _closed = false;
        _statusSeen = false;
        StopAllCoroutines();
        StartCoroutine(musicWatcher());
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData(_loaderClosed));
        Tweens.Kill(_timers);
        Tweens.DelayedCall(RequestDelay, _request).SetTarget(_timers);
        Tweens.DelayedCall(TimeoutSeconds, _timeout).SetTarget(_timers);
    }

    private void requestVideo()
    {
        musicStatus = Globals.gameSettings.music;
        Globals.gameSettings.music = false;
        _musicSilenced = true;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        waitingForResp = true;
        AdsManager.instance.showRewardBaseAd(_statusHandler, adPlacement);
    }

    private void onTimeout()
    {
        if (_statusSeen || !waitingForResp) return;
        showVideoInfoPanelOnTop = true;
        showError();
    }

    /// <summary>The statuses of the video: -100 none, 300 on screen, 100 watched to its reward, 400 closed before.</summary>
    public void videoAdCallBack(int status)
    {
        isVideoStarted = true;
        _statusSeen = true;
        switch (status)
        {
            case Constants.Failure:
                isVideoFinished = true;
                showError();
                break;
            case AdsManager.VideoPlayStarts:
                if (showVideoInfoPanelOnTop)
                {
                    showVideoInfoPanelOnTop = false;
                    ScreensManager.instance?.popScreen(ScreenType.InfoDialog);
                }
                break;
            case Constants.Success:
                isVideoFinished = true;
                isVideoCompleted = true;
                ScreensManager.instance?.popScreen(ScreenType.Loader);
                pop();
                break;
            default:
                isVideoFinished = true;
                ScreensManager.instance?.popScreen(ScreenType.Loader);
                pop();
                break;
        }
    }

    private void showError()
    {
        if (!waitingForResp) return;
        restoreMusic();
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog,
            new InfoData(ErrorTitle, ErrorMessage, showOppsImage: true, textAlignment: ErrorAlignment, onPop: _closeFromDialog));
        Tweens.DelayedCall(0.2f, _closeAfterError).SetTarget(_timers);
    }

    private void onLoaderClosed()
    {
        waitingForResp = false;
        restoreMusic();
        pop();
    }

    private IEnumerator musicWatcher()
    {
        while (true)
        {
            yield return _second;
            if (isVideoFinished || _closed)
            {
                restoreMusic();
                yield break;
            }
        }
    }

    private void restoreMusic()
    {
        if (!_musicSilenced) return;
        _musicSilenced = false;
        Globals.gameSettings.music = musicStatus;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
    }

    /// <summary>Closes the screen and tells the caller whether the video was watched to its reward. Once the
    /// reward was told, later closes tell nothing more (the caller pays once).</summary>
    public void pop()
    {
        _closed = true;
        // the request and the timeout belong to this opening; a status still on its way is heard
        Tweens.Kill(_timers);
        restoreMusic();
        var screens = ScreensManager.instance;
        if (screens != null && screens.isOnStack(ScreenType.VideoAd)) screens.popScreen(ScreenType.VideoAd);
        if (_rewardDelivered) return;
        if (isVideoCompleted) _rewardDelivered = true;
        var onPop = _onPop;
        try { onPop?.Invoke(isVideoCompleted); }
        catch (Exception e) { Log.Exception(e, "video screen caller"); }
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        onLoaderClosed();
    }

    // the caller keeps listening: a late reward still reaches it
    public void CleanUp() { }
}
