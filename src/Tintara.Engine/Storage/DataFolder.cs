using System.Runtime.InteropServices;
using System.Text;

namespace Tintara.Platform.Storage;

/// <summary>The folder cannot be used; the message names it and tells the player what to do.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string folder, string reason, Exception? inner = null)
        : base("The data folder '" + folder + "' cannot be written (" + reason + "). Choose another folder with --data-dir DIR.", inner)
        => Folder = folder;

    public string Folder { get; }
}

/// <summary>The app's private data folder and safe file names inside it.</summary>
public static class DataFolder
{
    /// <summary>The default folder: $XDG_DATA_HOME/tintara, else ~/.local/share/tintara; on Windows
    /// %APPDATA%\Tintara; on macOS ~/Library/Application Support/Tintara. <paramref name="overrideDir"/> wins.</summary>
    public static string Resolve(string? overrideDir = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tintara");
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            return Path.Combine(home, "Library", "Application Support", "Tintara");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tintara");
        return Path.Combine(home, ".local", "share", "tintara");
    }

    /// <summary>Creates the folder when needed and proves it writable; throws <see cref="DataFolderException"/> otherwise.</summary>
    public static string Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException(folder, e.Message, e);
        }
    }

    /// <summary>An id made safe for a file name: letters, digits, '-' and '_' kept, everything else '_',
    /// at most 64 characters, never empty (so never ".", ".." or a path).</summary>
    public static string SanitizeId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "_";
        var sb = new StringBuilder(Math.Min(id.Length, 64));
        foreach (char ch in id)
        {
            if (sb.Length == 64) break;
            sb.Append(ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' ? ch : '_');
        }
        return sb.ToString();
    }
}
