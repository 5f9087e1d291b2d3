using System.Diagnostics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Shell;

namespace Tintara.Tests.Shell.Startup;

/// <summary>
/// The real game in the headless host, on a data folder of the test's choosing (so a second launch can reuse
/// it), optionally pointed at a test server, with the log captured. Disposing tears the host down; the
/// folder is deleted by <see cref="DeleteFolder"/>.
/// </summary>
public sealed class GameRun : IDisposable
{
    public GameRun(string dataDir, string? serverUrl = null, string? startScene = null, Action<string>? beforeCreate = null)
    {
        DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Host = HeadlessHost.ForGame((services, options) =>
        {
            beforeCreate?.Invoke(dataDir);
            return TintaraGame.Create(services, options with { DataDir = dataDir, ServerUrl = serverUrl, StartScene = startScene });
        });
        Log.Capture = Logged;
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public List<string> Logged { get; } = new();

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "tintara-run-" + Guid.NewGuid().ToString("N"));

    public static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The database upgraded by the first use of the application manager, as the splash does it.</summary>
    public DatabaseManager Database()
    {
        _ = AppManager.instance;
        return DatabaseManager.instance;
    }

    public int Count(string logPrefix) => Logged.Count(l => l.StartsWith(logPrefix, StringComparison.Ordinal));

    /// <summary>Steps frames until <paramref name="done"/> holds, waiting for real replies up to <paramref name="seconds"/> of wall time.</summary>
    public bool PumpUntil(Func<bool> done, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose() => Host.Dispose();
}
