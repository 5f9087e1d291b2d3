using System.Globalization;
using Tintara.Data;
using Tintara.Online;
using Tintara.Shell;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The real game in the headless host, pointed at a test server: requests go through the game's own
/// <see cref="QuabHttpRequest"/> and payload builders. One game at a time (the game keeps process-wide state).</summary>
public sealed class GameClient : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();

    public GameClient(string serverUrl)
    {
        Run = new GameRun(_dir, serverUrl, startScene: "Title");
        Run.Database();
        AppManager.instance.setupUserProfile();
    }

    public GameRun Run { get; }
    public UserProfile Profile => Globals.userProfile!;
    public string UserId => Profile.userId;

    /// <summary>Sends a request by code and waits for its callback: the status and result the game's caller hears.</summary>
    public (int Status, object? Result) Send(int code, string? data = null)
    {
        (int, object?)? outcome = null;
        QuabHttpRequest.Send((s, r) => outcome ??= (s, r), code, data);
        Assert.True(Run.PumpUntil(() => outcome != null, 15), "no answer to request " + code);
        return outcome!.Value;
    }

    /// <summary>The stored profile as the game uploads it.</summary>
    public string ProfilePayload() => AppManager.ProfileUploadPayload(DatabaseManager.instance.GetUserProfile()!);

    /// <summary>Changes the stored profile and uploads it the way the game does; the upload's outcome.</summary>
    public (int Status, object? Result) Upload(Action<UserProfile>? change = null)
    {
        var p = DatabaseManager.instance.GetUserProfile()!;
        change?.Invoke(p);
        DatabaseManager.instance.SaveUserProfile(p);
        return Send(RequestCodes.SaveUserProfile, ProfilePayload());
    }

    /// <summary>Completes the levels up to <paramref name="level"/>: the profile uploaded with it, and the solutions of
    /// the levels not yet sent queued and sent the game's way (the boards rank only replayed levels).</summary>
    public (int Status, object? Result) CompleteLevel(int level)
    {
        var up = Upload(p => p.maxScore = Level(level));
        for (int l = _solved + 1; l <= level; l++) LevelSolutionUploads.Enqueue(new LevelSolution(l, Tintara.Tests.Online.TestSolutions.Steps(l)));
        _solved = Math.Max(_solved, level);
        bool done = false;
        LevelSolutionUploads.Flush(() => done = true);
        Assert.True(Run.PumpUntil(() => done, 15), "the solutions were not sent");
        return up;
    }

    private int _solved;

    public static string Level(int level) => level.ToString(CultureInfo.InvariantCulture).PadLeft(128, '0');

    public string? StoredKey => PlayerKeys.For(UserId);

    public void Dispose()
    {
        FacebookSession.Current = null;
        Run.Dispose();
        GameRun.DeleteFolder(_dir);
    }
}
