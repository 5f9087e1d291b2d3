namespace Tintara.Desktop.Hosting;

/// <summary>
/// One game per data folder. Two games on one folder would each hold the profile in memory and save over the
/// other's purchases and levels, so the first holds an exclusive lock on <see cref="LockFileName"/> in the
/// folder for its whole run, and a second one finds it taken, says so and stops before it opens (or writes)
/// anything. The system drops the lock when the process ends, however it ends, so a killed game leaves no
/// stale lock behind.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const string LockFileName = "tintara.lock";

    private readonly FileStream? _lock;

    private SingleInstance(FileStream? held) => _lock = held;

    /// <summary>The lock on <paramref name="dataDirectory"/> (created if missing), or null when another game
    /// holds it. A folder that cannot be made or a lock file that cannot be opened for another reason gives a
    /// guard that holds nothing: the start then reports the folder itself.</summary>
    public static SingleInstance? TryAcquire(string dataDirectory, out bool held)
    {
        held = false;
        string path = Path.Combine(dataDirectory, LockFileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // FileShare.None takes an exclusive lock that a second opening (in any process) is refused
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = true;
            return new SingleInstance(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new SingleInstance(null);
        }
    }

    /// <summary>What the second game says before it stops.</summary>
    public static string AlreadyRunning(string dataDirectory)
        => "Tintara: the game is already running with the data folder " + dataDirectory
           + "; switch to its window, or close it first (a second game would save over its progress).";

    public void Dispose() => _lock?.Dispose();
}
