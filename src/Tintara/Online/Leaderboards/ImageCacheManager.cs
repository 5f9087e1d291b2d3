using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;

namespace Tintara.Online.Leaderboards;

/// <summary>
/// The picture cache: the folder "Images" under the data folder, one file per account id ("id.jpg"), trimmed
/// once a day at start: files older than a day go, and a folder of more than 500 files keeps the 401 used most recently.
/// </summary>
public static class ImageCacheManager
{
    public const string FolderName = "Images";
    public const string LastImageExpiryCheck = "LastImageExpiryCheck";
    public const string LastImageStorageCheck = "LastImageStorageCheck";
    public const int MaxFiles = 500;
    public const int KeptFiles = 401;
    private static readonly TimeSpan s_day = TimeSpan.FromHours(24);

    /// <summary>The cache folder, or null without a data folder.</summary>
    public static string? Folder => Engine.Current?.DataDir is { } d ? Path.Combine(d, FolderName) : null;

    /// <summary>Creates the cache folder when missing; null when there is none to create.</summary>
    public static string? EnsureFolder()
    {
        var f = Folder;
        if (f == null) return null;
        try { Directory.CreateDirectory(f); return f; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The picture cache folder cannot be made: " + e.Message);
            return null;
        }
    }

    /// <summary>True for an id that may name a cache file: 1 to 64 letters, digits, '-' or '_'. Any other id is
    /// never used in a file name (its picture is not cached).</summary>
    public static bool IsPlainId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (char c in id)
            if (!(c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_')) return false;
        return true;
    }

    /// <summary>The cache file of a plain id, or null.</summary>
    public static string? FileOf(string? id) => IsPlainId(id) && Folder is { } f ? Path.Combine(f, id + ".jpg") : null;

    /// <summary>The daily trim (run once at start).</summary>
    public static void checkAndUpdateImagesStorage()
    {
        var folder = EnsureFolder();
        if (folder == null) return;
        var store = Globals.prefs;
        DateTime now = Clock.Now;
        try
        {
            if (Due(store, LastImageExpiryCheck, now))
            {
                store.SetDateTime(LastImageExpiryCheck, now);
                foreach (var f in new DirectoryInfo(folder).GetFiles())
                    if (now - f.LastWriteTime > s_day) TryDelete(f);
            }
            if (Due(store, LastImageStorageCheck, now))
            {
                store.SetDateTime(LastImageStorageCheck, now);
                var files = new DirectoryInfo(folder).GetFiles();
                if (files.Length > MaxFiles)
                {
                    var left = new List<FileInfo>();
                    foreach (var f in files)
                    {
                        if (now - f.LastWriteTime > s_day || now - f.LastAccessTime > s_day) TryDelete(f);
                        else left.Add(f);
                    }
                    if (left.Count > MaxFiles)
                    {
                        // the pictures used last stay
                        left.Sort((a, b) => b.LastAccessTime.CompareTo(a.LastAccessTime));
                        for (int i = KeptFiles; i < left.Count; i++) TryDelete(left[i]);
                    }
                }
            }
            store.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Picture cache trim failed: " + e.Message);
        }
    }

    private static bool Due(Platform.IKeyValueStore store, string key, DateTime now)
        => !store.HasKey(key) || now - store.GetDateTime(key, now) > s_day;

    private static void TryDelete(FileInfo f)
    {
        try { f.Delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Cannot delete " + f.Name + ": " + e.Message); }
    }
}
