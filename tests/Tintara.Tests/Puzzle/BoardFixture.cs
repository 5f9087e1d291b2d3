using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Model;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Puzzle;

/// <summary>
/// The real board in the headless host: a node with a <see cref="GameCoreManager"/> playing a level handed in.
/// Taps go through hit testing at a tube's centre, like a mouse click. Records the board's events.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameCoreManager core;
    public readonly SilentBoardSounds sounds = new();
    public readonly List<string> events = new();
    public int solved, disabled, enabled;

    public BoardFixture(string levelDef, int levelNo = 3, int ext = 0, Action<GameCoreManager>? configure = null)
    {
        host = new HeadlessHost();
        Tintara.Analytics.GameAnalytics.Open(host.DataDir, "board-test", () => true, null);
        Globals.ResetDataState();
        Globals.prefs = host.Store;
        var node = new Node("Board");
        core = node.AddComponent<GameCoreManager>();
        core.levelToPlay = levelDef == null! ? null : new GameLevel { levelNo = levelNo, levelDef = levelDef, extBuckets = ext };
        core.sounds = sounds;
        core.LevelSolved += () => { solved++; events.Add("solved"); };
        core.OnInputsDisabled += () => disabled++;
        core.OnInputsEnabled += () => enabled++;
        core.ShopRequested += () => events.Add("shop");
        core.NoHintFound += () => events.Add("nohint");
        configure?.Invoke(core);
        host.Step();
    }

    public List<Tube> tubes => core.currentTubeList;
    public Tube T(int i) => core.currentTubeList[i];
    public TubeView V(int i) => core.viewOf(T(i))!;

    /// <summary>Clicks the mouse at the centre of tube <paramref name="i"/> (where it stands now, or where it rests while
    /// it pours out, as a player taps it).</summary>
    public void Click(int i)
    {
        var p = V(i).tapPoint;
        host.TapAt(p.X, p.Y);
    }

    public void Pour(int from, int to)
    {
        Click(from);
        Click(to);
    }

    public void Seconds(double s) => host.StepSeconds(s);

    /// <summary>Runs until no pour is in flight (at most 10 s).</summary>
    public void Settle()
    {
        for (int i = 0; i < 600 && core.pourAnimController.isAnyAnimRunning(); i++) host.Step();
        host.Step();
    }

    public static int[] Colours(Tube t) => PuzzleFixtures.Colours(t);

    public void Dispose()
    {
        host.Dispose();
        Globals.ResetDataState();
    }
}
