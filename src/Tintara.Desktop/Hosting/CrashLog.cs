using System.Globalization;

namespace Tintara.Desktop.Hosting;

/// <summary>Appends unhandled errors to crash.log in the data folder.</summary>
public static class CrashLog
{
    public const string FileName = "crash.log";

    /// <summary>Writes the entry and returns the log's path, or null when even that failed.</summary>
    public static string? Write(string dataDir, Exception error, DateTime? utcNow = null)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            string path = Path.Combine(dataDir, FileName);
            string stamp = (utcNow ?? Tintara.Platform.Clock.SystemNow.ToUniversalTime()).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
            File.AppendAllText(path, stamp + " " + error + Environment.NewLine + Environment.NewLine);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
