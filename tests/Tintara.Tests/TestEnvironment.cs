using System.Runtime.CompilerServices;

namespace Tintara.Tests;

internal static class TestEnvironment
{
    /// <summary>Points the platform's default data folder at a temporary one for the whole test run (and the
    /// processes it starts), so no test reads or writes a player's real saved game.</summary>
    [ModuleInitializer]
    internal static void IsolateDataFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tintara-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
