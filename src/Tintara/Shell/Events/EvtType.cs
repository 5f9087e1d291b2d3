namespace Tintara.Shell.Events;

/// <summary>The notifications of the event bus. The numbers live only in memory.</summary>
public enum EvtType
{
    MusicSettingChange = 0,
    ThemeChange = 1,
    OnNotificationReceived = 2,
    VideoAdLoaded = 3,
    VideoAdExpired = 4,
    OnInputsDisabled = 5,
    OnInputsEnabled = 6,
    OnInterstitialClosed = 7,
    GiftAvailable = 8,
    StopMergeAnim = 9,
    ReturnFromBG = 10,
}
