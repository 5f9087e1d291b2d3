namespace Tintara.Bench;

/// <summary>The repository's assets folder (the one holding the packaged db.sqlite), found upwards from wherever
/// the benchmark runner put this build.</summary>
internal static class BenchAssets
{
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "db.sqlite"))) return candidate;
        }
        return null;
    }

    /// <summary>A file under the assets folder; a clear error when the folder is not found.</summary>
    public static string InAssets(params string[] parts)
        => Path.Combine([Find() ?? throw new FileNotFoundException("assets/db.sqlite not found above " + AppContext.BaseDirectory), .. parts]);
}
