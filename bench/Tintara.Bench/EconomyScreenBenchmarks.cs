using BenchmarkDotNet.Attributes;
using Tintara.Economy.Store;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Platform.Rendering;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;

namespace Tintara.Bench;

/// <summary>
/// One frame of the home screen with an economy screen open over it and its animation running, headless:
/// the daily reward (today's slot turning), the daily gift (boxes wobbling), the fortune wheel (turning), the
/// shop (eight items). <c>UpdateAndDraw</c> is the engine tick plus building the draw list.
/// </summary>
[MemoryDiagnoser]
public class EconomyScreenBenchmarks
{
    private HeadlessHost _host = null!;
    private DrawList _list = null!;
    private string _store = "";

    [Params(ScreenType.DailyRewardManager, ScreenType.DailyGiftScreen, ScreenType.FortuneWheelScreen, ScreenType.ShopManager)]
    public ScreenType Screen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _store = Path.Combine(Path.GetTempPath(), "tintara-bench-store-" + Guid.NewGuid().ToString("N"));
        _host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = HomeScene.Name, StoreDir = _store, AssetDir = BenchAssets.Find() });
        AppManager.instance.setupUserProfile();
        _host.Step(2);
        IAPManager.instance.InitializeIAP();
        object data = Screen switch
        {
            ScreenType.DailyRewardManager => new DailyRewardData(null),
            ScreenType.DailyGiftScreen => new DailyGiftScreenData(null, null, null),
            ScreenType.FortuneWheelScreen => new FortuneWheelScreenData(null),
            _ => new ShopData(null, false),
        };
        ScreensManager.instance!.pushScreen(Screen, data);
        _list = new DrawList();
        for (int i = 0; i < 600; i++) Frame();
        if (!ScreensManager.instance!.isOnTop(Screen) || !IAPManager.instance.IsInitialized())
            throw new InvalidOperationException("the benchmark scene is not as intended");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_store, true); }
        catch (IOException) { }
    }

    private void Frame()
    {
        _host.Step();
        _host.Game.BuildDrawList(_list);
    }

    [Benchmark]
    public void UpdateAndDraw() => Frame();
}
