using Tintara.Platform;

namespace Tintara.Shell;

/// <summary>
/// Where the shell reaches the advertising layer, which sits above it: the start-up sequence starts the ad
/// network, the privacy notice passes the player's consent on, the home screen asks whether a rewarded video
/// can be offered. The ad layer plugs its calls in at start; until it does, nothing starts and no video is offered.
/// </summary>
public static class AdHooks
{
    public static Action? startNetwork;
    public static Action? consentChanged;
    public static Func<bool>? rewardedVideoAvailable;

    static AdHooks() => EngineStatics.Register(() => { startNetwork = consentChanged = null; rewardedVideoAvailable = null; });

    public static void StartNetwork() => Run(startNetwork, "starting the ad network");

    public static void ConsentChanged() => Run(consentChanged, "passing the ad consent on");

    public static bool RewardedVideoAvailable()
    {
        try { return rewardedVideoAvailable?.Invoke() ?? false; }
        catch (Exception e)
        {
            Log.Exception(e, "asking for a rewarded video");
            return false;
        }
    }

    private static void Run(Action? a, string what)
    {
        try { a?.Invoke(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
