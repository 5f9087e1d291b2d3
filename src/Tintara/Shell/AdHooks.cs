using Tintara.Platform;

namespace Tintara.Shell;

/// <summary>
/// Where the shell reaches the advertising layer, which sits above it: the start-up sequence starts the ad
/// network, the privacy notice passes the player's consent on, the home screen asks whether a rewarded video
/// can be offered, the video buttons' badges ask whether the network's ads can reach the player. The ad layer
/// plugs its calls in at start; until it does, nothing starts, no video is offered and reachability is the
/// internet's.
/// </summary>
public static class AdHooks
{
    public static Action? startNetwork;
    public static Action? consentChanged;
    public static Func<bool>? rewardedVideoAvailable;
    public static Func<bool>? networkReachable;
    /// <summary>Whether a full-screen ad (interstitial or rewarded video) covers the game now.</summary>
    public static Func<bool>? fullScreenAdShowing;
    /// <summary>Whether the ad network was started and has not yet said whether its consent rules apply.</summary>
    public static Func<bool>? consentAnswerPending;

    static AdHooks() => EngineStatics.Register(() =>
    {
        startNetwork = consentChanged = null;
        rewardedVideoAvailable = networkReachable = fullScreenAdShowing = consentAnswerPending = null;
    });

    /// <summary>The ad network's answer on its consent rules is on its way (without the ad layer: never).</summary>
    public static bool ConsentAnswerPending()
    {
        try { return consentAnswerPending?.Invoke() ?? false; }
        catch (Exception e)
        {
            Log.Exception(e, "asking for the ad network's consent answer");
            return false;
        }
    }

    /// <summary>A full-screen ad covers the game now (without the ad layer: never).</summary>
    public static bool FullScreenAdShowing()
    {
        try { return fullScreenAdShowing?.Invoke() ?? false; }
        catch (Exception e)
        {
            Log.Exception(e, "asking whether an ad covers the game");
            return false;
        }
    }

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

    /// <summary>The ad network's ads can reach the player now (without the ad layer: the internet is reachable).</summary>
    public static bool NetworkReachable()
    {
        try { return networkReachable?.Invoke() ?? Utillites.isInternetAvailable(); }
        catch (Exception e)
        {
            Log.Exception(e, "asking whether ads can reach the player");
            return false;
        }
    }

    private static void Run(Action? a, string what)
    {
        try { a?.Invoke(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
