using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>
/// The whole game in the headless host, opened on the game screen. Before the first frame the fixture can
/// set the stored profile (completed level, diamonds) and replace stored levels with small boards, so a
/// test can solve a level in one or two pours.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    /// <summary>Solved by pouring tube 2 into tube 0.</summary>
    public const string OnePour = "[[1,1,1],[2,2,2,2],[1]]";

    public readonly HeadlessHost host;

    public PlayFixture(int completed = 0, int stars = 500, Dictionary<int, string>? levels = null,
        (int W, int H)? window = null, int? startLevel = null)
    {
        host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = GameScene.Name, StartLevel = startLevel });
        if (window is { } w) host.Game.Resize(w.W, w.H);
        AppManager.instance.setupUserProfile();
        var profile = Globals.userProfile!;
        profile.maxScore = LevelFlow.maxScoreText(completed);
        profile.stars = stars;
        DatabaseManager.instance.SaveUserProfile(profile);
        if (levels != null)
            foreach (var (no, def) in levels)
                DatabaseManager.instance.updateGameLevel(new GameLevel { levelNo = no, levelDef = def });
        host.Step(2);
    }

    public GameUIManager ui => GameUIManager.instance ?? throw new InvalidOperationException("no game screen");
    public GameCoreManager core => GameCoreManager.Instance ?? throw new InvalidOperationException("no board");
    public ScreensManager screens => ScreensManager.instance ?? throw new InvalidOperationException("no screen stack");
    public int storedStars => DatabaseManager.instance.GetUserProfile()!.stars;
    public int tubeCount => core.currentTubeList.Count;

    public T Screen<T>(ScreenType type) where T : class
        => screens.getScreen(type)?.GetComponent<T>() ?? throw new InvalidOperationException(type + " was never opened");

    public bool IsOnTop(ScreenType type) => screens.isOnTop(type);

    /// <summary>Clicks the mouse on tube <paramref name="i"/> where it stands.</summary>
    public void Click(int i)
    {
        var p = core.viewOf(core.currentTubeList[i])!.tapPoint; // where the tube rests, also while it pours out
        host.TapAt(p.X, p.Y);
    }

    public void Pour(int from, int to)
    {
        Click(from);
        Click(to);
    }

    /// <summary>Pours the one move of <see cref="OnePour"/> and lets the pour finish.</summary>
    public void SolveOnePour()
    {
        Pour(2, 0);
        host.StepSeconds(2.0);
    }

    public void Seconds(double s) => host.StepSeconds(s);

    public void Dispose() => host.Dispose();
}
