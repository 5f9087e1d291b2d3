using Tintara.Platform;

namespace Tintara.Shell.Screens;

/// <summary>
/// Where the screen stack shows and removes the banner advert. The ad layer plugs its banner calls in
/// here; until it does, the calls change nothing on screen (the stack still records the banner state).
/// </summary>
public static class BannerAdHook
{
    public static Action? showBanner;
    public static Action? destroyBanner;

    static BannerAdHook() => EngineStatics.Register(() => { showBanner = null; destroyBanner = null; });

    internal static void Show()
    {
        try { showBanner?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "show banner"); }
    }

    internal static void Destroy()
    {
        try { destroyBanner?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "destroy banner"); }
    }
}
