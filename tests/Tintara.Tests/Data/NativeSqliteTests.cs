using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>
/// The tests run the SQLite the game ships: one native library for every project, named once in
/// Directory.Packages.props. A second package bringing its own libe_sqlite3 (the server's data provider did)
/// would put another version beside the game's in any build that holds both.
/// </summary>
public sealed class NativeSqliteTests
{
    private const string NativePackage = "SourceGear.sqlite3";

    private static string RepoFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, name);
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Tintara.sln"))) return path;
        }
        throw new FileNotFoundException(name + " beside Tintara.sln not found above " + AppContext.BaseDirectory);
    }

    private static string ShippedVersion()
    {
        var m = Regex.Match(File.ReadAllText(RepoFile("Directory.Packages.props")),
            "<PackageVersion Include=\"" + Regex.Escape(NativePackage) + "\" Version=\"([0-9.]+)\"");
        Assert.True(m.Success, NativePackage + " is not pinned in Directory.Packages.props");
        return m.Groups[1].Value;
    }

    [Fact]
    public void The_SQLite_the_tests_load_is_the_one_the_game_ships()
    {
        string shipped = ShippedVersion();
        using var game = new SQLite.SQLiteConnection(":memory:");
        Assert.Equal(shipped, game.ExecuteScalar<string>("select sqlite_version()"));
        // the server's provider runs on the same library
        using var server = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        server.Open();
        using var cmd = server.CreateCommand();
        cmd.CommandText = "select sqlite_version()";
        Assert.Equal(shipped, cmd.ExecuteScalar() as string);
    }

    [Fact]
    public void Only_the_pinned_package_brings_a_native_SQLite_into_the_tests_or_the_game()
    {
        foreach (string deps in new[] { "Tintara.Tests.deps.json", "Tintara.Desktop.deps.json" })
        {
            string path = Path.Combine(AppContext.BaseDirectory, deps);
            if (!File.Exists(path)) continue; // the desktop's own file is only copied beside it by some builds
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var carriers = new List<string>();
            foreach (var target in doc.RootElement.GetProperty("targets").EnumerateObject())
                foreach (var lib in target.Value.EnumerateObject())
                {
                    if (!lib.Value.TryGetProperty("runtimeTargets", out var natives)) continue;
                    if (natives.EnumerateObject().Any(n => Path.GetFileName(n.Name).Contains("e_sqlite3", StringComparison.Ordinal)))
                        carriers.Add(lib.Name);
                }
            Assert.Equal(new[] { NativePackage + "/" + ShippedVersion() }, carriers.Distinct().ToArray());
        }
    }
}
