using Tintara.Data;
using Tintara.Online.Leaderboards;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Online;

/// <summary>
/// The real game in the headless host on a fresh data folder, pointed at <paramref name="serverUrl"/> (or offline),
/// started up and showing the home screen; helpers open screens and wait for replies.
/// </summary>
public sealed class OnlineRun : IDisposable
{
    public OnlineRun(string? serverUrl, string? dir = null)
    {
        Dir = dir ?? GameRun.NewFolder();
        Run = new GameRun(Dir, serverUrl, startScene: "Title");
        Run.Database();
        AppManager.instance.appStartUp(null);
        SceneManager.LoadScene(HomeScene.Name);
        Host.Step(3);
    }

    public GameRun Run { get; }
    public string Dir { get; }
    public Tintara.Platform.Headless.HeadlessHost Host => Run.Host;
    public ScreensManager Screens => ScreensManager.instance!;
    public UserProfile Profile => Globals.userProfile!;

    /// <summary>Changes the stored profile (in memory alone a change would be lost at the next reload).</summary>
    public void Change(Action<UserProfile> change)
    {
        var p = DatabaseManager.instance.GetUserProfile()!;
        change(p);
        DatabaseManager.instance.SaveUserProfile(p);
    }

    public T Screen<T>(ScreenType type) where T : Behaviour => Screens.getScreen(type)!.GetComponent<T>()!;

    public bool OnTop(ScreenType type) => Screens.isOnTop(type);

    /// <summary>Steps frames (and real time for replies) until <paramref name="done"/> holds.</summary>
    public void Until(Func<bool> done, double seconds = 10, string what = "condition")
        => Assert.True(Run.PumpUntil(done, seconds), "timed out waiting for " + what);

    /// <summary>Opens the leaderboard from the home screen and waits for the board (or the error dialog).</summary>
    public LeaderBoardScreen OpenLeaderboard()
    {
        Host.Tap(Host.Get("btnLeaderboard"));
        var lb = Screen<LeaderBoardScreen>(ScreenType.LeaderBoard);
        Until(() => !Screens.isOnStack(ScreenType.Loader), what: "the board");
        Host.StepSeconds(1.5);
        return lb;
    }

    /// <summary>The texts of the filled rows: rank, name, score.</summary>
    public static List<(string Rank, string Name, string Score)> Rows(LeaderBoardScreen lb)
    {
        var list = lb.ui.list;
        var rows = new List<(string, string, string)>();
        for (int i = 0; i < list.FilledCount; i++)
        {
            var r = list.itemList[i];
            if (!r.node.ActiveSelf) continue;
            rows.Add((r.indexText!.Text, r.leftText1!.Text, r.rightText!.Text));
        }
        return rows;
    }

    public void Dispose()
    {
        Run.Dispose();
        GameRun.DeleteFolder(Dir);
    }
}
