/*
 * Checks that preferences survive saving, damage and a failed write, and that data folder paths
 * are built and reported properly. The tests use real files in a temporary folder made by the
 * constructor and removed by Dispose. A save writes a temporary file and then renames it over the
 * old one, and a hook between the two steps lets a test break off there. To see what is on disk,
 * the tests open a second store on the same path.
 */
using Tintara.Platform;
using Tintara.Platform.Storage;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-store-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public StorageTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Capture = new List<string>();
    }

    public void Dispose()
    {
        // The hook and the log capture are static. Left set, they would reach into tests that run
        // later.
        AtomicFile.BeforeRename = null;
        Log.Capture = null;
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var a = new JsonFileKeyValueStore(PrefsPath);
        Assert.False(a.HasKey("x"));
        a.SetInt("Sounds", 100);
        a.SetString("name", "Zoë \"quoted\"");
        a.SetInt("gone", 1);
        a.DeleteKey("gone");
        a.SetString("Sounds2", "5");
        a.Save();

        var b = new JsonFileKeyValueStore(PrefsPath);
        Assert.Equal(100, b.GetInt("Sounds"));
        Assert.Equal("Zoë \"quoted\"", b.GetString("name"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(7, b.GetInt("Sounds2", 7)); // a text value is not an int
        Assert.Equal("5", b.GetString("Sounds2"));
    }

    /// <summary>
    /// The cases are an empty file, JSON that breaks off, valid JSON that is not an object, and
    /// control characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"a\": 1, ")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    public void An_empty_or_corrupt_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var s = new JsonFileKeyValueStore(PrefsPath);
        Assert.False(s.HasKey("a"));
        Assert.NotNull(s.SetAsidePath);
        Assert.StartsWith(PrefsPath + ".corrupt-", s.SetAsidePath);
        // The damaged file is moved, not deleted: its text must be intact under the new name and
        // the old path free for the next save.
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(Log.Capture!, l => l.Contains("corrupt"));
        s.SetInt("a", 2);
        s.Save();
        Assert.Equal(2, new JsonFileKeyValueStore(PrefsPath).GetInt("a"));
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file_whole()
    {
        var s = new JsonFileKeyValueStore(PrefsPath);
        s.SetInt("level", 1);
        s.Save();
        // The hook throws after the temporary file is written but before the rename, so level 2
        // reaches the temporary file while prefs.json still holds 1.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        s.SetInt("level", 2);
        s.Save(); // logged, not thrown
        AtomicFile.BeforeRename = null;
        Assert.True(File.Exists(AtomicFile.TempPathFor(PrefsPath)));

        var reopened = new JsonFileKeyValueStore(PrefsPath);
        Assert.Equal(1, reopened.GetInt("level"));
        Assert.False(File.Exists(AtomicFile.TempPathFor(PrefsPath))); // the stray temp file is cleared
        // A leftover temporary file is no sign of corruption, so nothing may be set aside.
        Assert.Null(reopened.SetAsidePath);
    }

    /// <summary>
    /// Letters, digits, "-" and "_" stay, and each other character becomes one underscore: the six
    /// characters of "../../" give six. An empty id becomes "_", so there is always a name to use.
    /// </summary>
    [Theory]
    [InlineData("abc-DEF_123", "abc-DEF_123")]
    [InlineData("../../etc/passwd", "______etc_passwd")]
    [InlineData("", "_")]
    [InlineData("a b\\c:d", "a_b_c_d")]
    public void Ids_are_sanitised_for_file_names(string id, string expected)
        => Assert.Equal(expected, DataFolder.SanitizeId(id));

    [Fact]
    public void The_data_folder_follows_the_override_and_an_unwritable_one_names_itself_and_the_option()
    {
        Assert.Equal(Path.GetFullPath(_dir), DataFolder.Resolve(_dir));
        if (OperatingSystem.IsLinux())
        {
            // The variable belongs to the whole process, so its value is kept and put back in the
            // finally block even if the check fails. Passing null there removes the variable again
            // if it was not set.
            string old = Environment.GetEnvironmentVariable("XDG_DATA_HOME") ?? "";
            try
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/x/data");
                Assert.Equal("/x/data/tintara", DataFolder.Resolve(null));
            }
            finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old.Length == 0 ? null : old); }
        }
        // An ordinary file stands where a parent folder is needed, so "sub" cannot be created
        // under it.
        string blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "not a folder");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(Path.Combine(blocked, "sub")));
        Assert.Contains(Path.Combine(blocked, "sub"), e.Message);
        Assert.Contains("--data-dir", e.Message);
    }
}
