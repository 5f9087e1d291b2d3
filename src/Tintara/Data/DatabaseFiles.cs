namespace Tintara.Data;

/// <summary>A database file of the data folder cannot be written; the message names it and says what to do.</summary>
public sealed class DatabaseFileException : Exception
{
    public DatabaseFileException(string path, string reason, Exception? inner = null)
        : base("The game's database '" + path + "' cannot be written (" + reason + "). Make it writable, or choose another folder with --data-dir DIR.", inner)
        => Path = path;

    public string Path { get; }
}

/// <summary>The start-up check of the database files in the data folder.</summary>
public static class DatabaseFiles
{
    /// <summary>
    /// Proves that the live database of <paramref name="dataDirectory"/>, its journal files and this build's
    /// seed copy can be written (or created) before the game starts: a folder standing where a file should
    /// be, a file marked read-only, or a file that cannot be opened for writing throws
    /// <see cref="DatabaseFileException"/>. Files that do not exist yet are fine: the folder is writable.
    /// </summary>
    public static void CheckWritable(string dataDirectory)
    {
        string live = Path.Combine(dataDirectory, Constants.DatabaseName);
        foreach (string path in new[] { live, live + "-wal", live + "-shm", Path.Combine(dataDirectory, DataGlobals.AppVersion + ".sqlite") })
            CheckOne(path);
    }

    private static void CheckOne(string path)
    {
        if (Directory.Exists(path)) throw new DatabaseFileException(path, "a folder stands in its place");
        if (!File.Exists(path)) return;
        if (IsMarkedReadOnly(path)) throw new DatabaseFileException(path, "the file is read-only");
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DatabaseFileException(path, e.Message, e);
        }
    }

    // A file without write permission for its owner is read-only even for a user (such as root) whom the
    // system would let write it: the player or the system marked it so.
    private static bool IsMarkedReadOnly(string path)
    {
        if ((File.GetAttributes(path) & FileAttributes.ReadOnly) != 0) return true;
        if (OperatingSystem.IsWindows()) return false;
        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
    }
}
