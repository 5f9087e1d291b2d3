using Tintara.Ads;
using Tintara.Ads.Network;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>The real game from its splash to the home screen in the headless host, with the house-ad network
/// set up by <c>tintara.json</c>'s "ads" object (<paramref name="adsJson"/>), a fixed random seed and the log captured.</summary>
public sealed class AdsRun : IDisposable
{
    public const string Fast = "\"loadDelaySeconds\": 0.5, \"rewardedSeconds\": 5, \"interstitialCloseSeconds\": 2";

    private readonly string _dir = GameRun.NewFolder();

    public AdsRun(string adsJson = Fast, Action<GameRun>? beforeStart = null)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "tintara.json"), "{ \"ads\": { " + adsJson + " } }");
        GameRandom.Seed(1234);
        Run = new GameRun(_dir);
        beforeStart?.Invoke(Run);
        Assert.True(StepUntil(() => SceneManager.CurrentSceneName == "Home" && ScreensManager.instance != null, 10));
        Host.Step(2);
    }

    public GameRun Run { get; }
    public Tintara.Platform.Headless.HeadlessHost Host => Run.Host;
    public HouseAdNetwork Net => (HouseAdNetwork)ApplovinManager.Network!;
    public ScreensManager Screens => ScreensManager.instance!;
    public AdsManager Ads => AdsManager.instance;

    /// <summary>Puts a recorder between the network and the adapter.</summary>
    public AdEventRecorder Record()
    {
        var r = new AdEventRecorder(ApplovinManager.instance);
        Net.SetListener(r);
        return r;
    }

    /// <summary>Waits (in game time) until both full-screen formats are loaded.</summary>
    public void WaitForAds()
    {
        Assert.True(StepUntil(() => ApplovinManager.instance.isInterstitialLoaded() && ApplovinManager.instance.isRVLoaded(), 5));
    }

    /// <summary>The install moment, <paramref name="secondsAgo"/> before now.</summary>
    public void InstalledAgo(double secondsAgo) => Globals.prefs.SetDateTime("installDt", Clock.Now.AddSeconds(-secondsAgo));

    /// <summary>Steps game time in frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time passed.</summary>
    public bool StepUntil(Func<bool> done, double seconds)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && !done(); i++) Host.Step();
        return done();
    }

    public void Dispose()
    {
        Run.Dispose();
        GameRun.DeleteFolder(_dir);
    }
}
