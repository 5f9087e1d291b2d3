using BenchmarkDotNet.Attributes;
using Tintara.Ads;
using Tintara.Ads.Network;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Platform.Rendering;
using Tintara.Shell;

namespace Tintara.Bench;

/// <summary>
/// One frame of a rewarded house video on screen with the banner under it, over the home screen, headless:
/// the countdown and its progress bar run (the clock is wound back every 100 s of play so that the video never
/// ends). <c>Update</c> is the engine tick; <c>UpdateAndDraw</c> adds building the draw list.
/// </summary>
[MemoryDiagnoser]
public class AdScreenBenchmarks
{
    private HeadlessHost _host = null!;
    private DrawList _list = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = "Home", AssetDir = BenchAssets.Find() });
        AppManager.instance.appStartUp(null); // what the splash does: it starts the ad network
        AdsConfig.Current.rewardedSeconds = 120;
        AdsConfig.Current.bannerRefreshSeconds = 600;
        for (int i = 0; i < 120; i++) _host.Step();
        var net = (HouseAdNetwork)ApplovinManager.Network!;
        AdsManager.instance.showRewardBaseAd(null, AdPlacements.HomeScreen);
        _list = new DrawList();
        for (int i = 0; i < 900; i++) Frame(true);
        if (!net.Card.Showing || !net.Card.Rewarded || net.Card.RewardGiven || !net.Banner.Visible || _host.Find("HomeScreen") == null)
            throw new InvalidOperationException("the benchmark scene is not as intended");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Frame(bool draw)
    {
        if (++_frames % 6000 == 0) _host.AdvanceClock(TimeSpan.FromSeconds(-100));
        _host.Step();
        if (draw) _host.Game.BuildDrawList(_list);
    }

    [Benchmark]
    public void Update() => Frame(false);

    [Benchmark]
    public void UpdateAndDraw() => Frame(true);
}
