using System.Runtime.CompilerServices;
using Xunit;

// The game client keeps process-wide state (the engine, the database, the profile), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tintara.Server.Tests;

internal static class TestEnvironment
{
    /// <summary>Keeps the game's and the server's default data folders in a temporary one for the whole run.</summary>
    [ModuleInitializer]
    internal static void IsolateDataFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tintara-server-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
