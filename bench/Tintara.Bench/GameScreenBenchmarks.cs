using BenchmarkDotNet.Attributes;
using Tintara.Data;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Platform.Rendering;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;

namespace Tintara.Bench;

/// <summary>
/// One frame of the whole game screen, headless: the header, power-ups and bottom strip around the largest
/// board (18 tubes) with 4 pours always in flight, and the pause screen open over it. <c>Update</c> is the
/// engine tick; <c>UpdateAndDraw</c> adds building the draw list.
/// </summary>
[MemoryDiagnoser]
public class GameScreenBenchmarks
{
    public const string Level = BoardBenchmarks.Level;

    private HeadlessHost _host = null!;
    private DrawList _list = null!;
    private GameCoreManager _core = null!;
    private bool _forth = true;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = GameScene.Name, AssetDir = BenchAssets.Find() });
        AppManager.instance.setupUserProfile();
        var profile = Globals.userProfile!;
        profile.maxScore = LevelFlow.maxScoreText(99);
        DatabaseManager.instance.SaveUserProfile(profile);
        DatabaseManager.instance.updateGameLevel(new GameLevel { levelNo = 100, levelDef = Level });
        _host.Step(2);
        _core = GameCoreManager.Instance!;
        GameUIManager.instance!.onBtnPauseClick();
        _list = new DrawList();
        for (int i = 0; i < 900; i++) Frame(true); // warm every pool: pours, tweens, texts, draw list
        Frame(true);
        if (!ScreensManager.instance!.isOnTop(ScreenType.PauseScreen) || _core.currentTubeList.Count != 18
            || !_core.pourAnimController.isAnyAnimRunning())
            throw new InvalidOperationException("the benchmark scene is not as intended");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Starts the four pours again, back and forth between four pairs of tubes, whenever they have ended.</summary>
    public static bool KeepFourPoursInFlight(GameCoreManager core, bool forth)
    {
        if (core.pourAnimController.isAnyAnimRunning()) return forth;
        var tubes = core.currentTubeList;
        for (int k = 0; k < 4; k++)
        {
            var (from, to) = forth ? (k, 14 + k) : (14 + k, k);
            core.onTubeClick(tubes[from]);
            core.onTubeClick(tubes[to]);
        }
        return !forth;
    }

    private void Frame(bool draw)
    {
        _forth = KeepFourPoursInFlight(_core, _forth);
        _host.Step();
        if (draw) _host.Game.BuildDrawList(_list);
    }

    [Benchmark]
    public void Update() => Frame(false);

    [Benchmark]
    public void UpdateAndDraw() => Frame(true);
}
