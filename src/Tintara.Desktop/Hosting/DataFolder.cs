/*
 * Picks the per-user data path by operating system, without creating the folder.
 */
namespace Tintara.Desktop.Hosting;

/// <summary>The game's private data folder on this operating system.</summary>
public static class DataFolder
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tintara");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Tintara");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // "/srv/data" gives "/srv/data/tintara"; an unset, empty or relative value is ignored in
        // favour of .local/share under the home folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tintara");
        return Path.Combine(home, ".local", "share", "tintara");
    }
}
