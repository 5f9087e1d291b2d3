using BenchmarkDotNet.Attributes;
using Tintara.Data;
using Tintara.Platform.Headless;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board;
using Tintara.Shell;

namespace Tintara.Bench;

/// <summary>
/// One frame of play on the largest board, headless: 18 tubes with 4 pours always in flight (started again as they end,
/// back and forth between four pairs of tubes). <c>Update</c> is the engine tick; <c>UpdateAndDraw</c> adds building the draw list.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    /// <summary>A full board: 18 tubes, 14 of them filled, 4 empty.</summary>
    public const string Level =
        "[[1,1],[2,2],[3,3],[4,4],[5,6,7,8],[6,7,8,9],[7,8,9,10],[8,9,10,11],[9,10,11,12],[10,11,12,13]," +
        "[11,12,13,14],[12,13,14,15],[13,14,15,16],[14,15,16,17],[],[],[],[]]";

    private HeadlessHost _host = null!;
    private GameCoreManager _core = null!;
    private DrawList _list = null!;
    private bool _forth = true;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Globals.ResetDataState();
        Globals.prefs = _host.Store;
        _core = new Node("Board").AddComponent<GameCoreManager>();
        _core.levelToPlay = new GameLevel { levelNo = 100, levelDef = Level };
        _list = new DrawList();
        _host.Step();
        for (int i = 0; i < 600; i++) Frame(true); // warm every pool: pours, tweens, draw list
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void KeepFourPoursInFlight()
    {
        if (_core.pourAnimController.isAnyAnimRunning()) return;
        var tubes = _core.currentTubeList;
        for (int k = 0; k < 4; k++)
        {
            var (from, to) = _forth ? (k, 14 + k) : (14 + k, k);
            _core.onTubeClick(tubes[from]);
            _core.onTubeClick(tubes[to]);
        }
        _forth = !_forth;
    }

    private void Frame(bool draw)
    {
        KeepFourPoursInFlight();
        _host.Step();
        if (draw) _host.Game.BuildDrawList(_list);
    }

    [Benchmark]
    public void Update() => Frame(false);

    [Benchmark]
    public void UpdateAndDraw() => Frame(true);
}
