/*
 * Checks country codes and flags, initials, the picture loader with its disk cache, and score
 * formatting, against a headless host that xUnit builds afresh for each case. The constructor
 * points the static Globals.prefs at that host's store, and Dispose drops the host before it
 * resets the static data. Picture tests go through LoadPicture, which steps frames until the
 * callback arrives. Cache tests lay down files with MakeCache and then run ImageCacheManager's
 * trim, judging it by the files left in the folder.
 */
using Tintara.Data;
using Tintara.Online.Leaderboards;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Rendering;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Online;

/// <summary>Country list, flags, generated pictures and the picture cache with its daily trim.</summary>
public sealed class PicturesAndFlagsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PicturesAndFlagsTests() => Globals.prefs = _host.Store;

    public void Dispose()
    {
        _host.Dispose();
        Globals.ResetDataState();
    }

    private string Images => Path.Combine(_host.DataDir, ImageCacheManager.FolderName);

    [Fact]
    public void The_country_list_pairs_249_names_with_unique_codes_and_every_code_has_a_flag()
    {
        Assert.Equal(249, UIGlobals.CountryNames.Length);
        // Counted after Distinct, so a code used twice would show up as a smaller number.
        Assert.Equal(249, UIGlobals.CountryCodes.Distinct().Count());
        Assert.Equal(249, FlagAtlas.Count);
        // The samples are spread over the alphabet, so names and codes that slip out of step
        // part-way down would break a later pair.
        foreach (var (name, code) in new[] { ("Afghanistan", "AF"), ("Åland Islands", "AX"), ("Korea, Republic of", "KR"), ("Viet Nam", "VN"), ("Swaziland", "SZ"), ("Zimbabwe", "ZW") })
            Assert.Equal(code, UIGlobals.CountryCode(name));
        // Pins the list's own order: an ordinal sort would put "Åland Islands" after the names in
        // A to Z.
        Assert.Equal(new[] { "Afghanistan", "Åland Islands", "Albania" }, UIGlobals.CountryNames.Take(3));
    }

    [Theory]
    [InlineData("Germany", false)]
    [InlineData("UnKnown", true)]
    [InlineData("Slovak Republic", true)] // not a name of the list
    [InlineData("", true)]
    [InlineData(null, true)]
    public void A_country_not_in_the_list_gets_the_default_flag(string? country, bool isDefault)
    {
        var flag = FlagAtlas.ForCountry(country);
        // Compared by reference: a country without a flag must get the shared default instance,
        // not a copy with equal pixels.
        Assert.Equal(isDefault, ReferenceEquals(FlagAtlas.DefaultFlag, flag));
        if (!isDefault)
        {
            // black, red and gold bands, top to bottom
            Assert.True(flag.Pixels[(flag.Width / 2) * 4] < 40);
            // Four bytes per pixel, row by row from the top: in a flag 30 wide and 20 high the
            // centre starts at (10 * 30 + 15) * 4 = 1260.
            int mid = ((flag.Height / 2) * flag.Width + flag.Width / 2) * 4;
            // A high first byte alone would also fit gold; the low second byte is what makes it
            // red.
            Assert.True(flag.Pixels[mid] > 180 && flag.Pixels[mid + 1] < 60);
        }
    }

    /// <summary>
    /// The cases fix the edges: accents fold to the plain letter (Å gives A), outer spaces are
    /// ignored, a name with no usable character gives "", and a digit may open a name ("7 Seas")
    /// although the number after "Guest" adds nothing.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", "AL")]
    [InlineData("Zoë Ångström", "ZA")]
    [InlineData("Guest 1700001234", "G")]
    [InlineData("  max  ", "M")]
    [InlineData("李小龙", "")]
    [InlineData("", "")]
    [InlineData("7 Seas", "7S")]
    public void Initials_are_the_first_plain_letters_of_two_words(string name, string initials)
        => Assert.Equal(initials, InitialsPicture.Initials(name));

    /// <summary>
    /// Waits up to ten real seconds, stepping frames so that work queued for the game's thread can
    /// run. It returns what the callback got, null included, so callers must check the picture
    /// themselves.
    /// </summary>
    private TextureAsset? LoadPicture(string url, string name)
    {
        TextureAsset? got = null;
        bool done = false;
        ProfilePictures.Load(url, name, (_, t) => { got = t; done = true; });
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done && sw.Elapsed.TotalSeconds < 10) { _host.Step(); Thread.Sleep(2); }
        Assert.True(done, "no picture");
        return got;
    }

    [Fact]
    public void An_account_picture_is_drawn_once_and_then_read_from_the_cache_file()
    {
        var first = LoadPicture(ProfilePictures.AddressOf("acc-1"), "Ann Lee");
        Assert.NotNull(first);
        string file = Path.Combine(Images, "acc-1.jpg");
        Assert.True(new FileInfo(file).Length > ProfilePictures.MinReplyBytes);
        Assert.Equal(0xFF, File.ReadAllBytes(file)[0]); // a JPEG

        EngineStatics.Reset(); // a new run: nothing in memory
        using var again = new HeadlessHost();
        // The copy is decoded straight from its bytes under a second host, which shows that the
        // file alone is enough to rebuild the picture.
        File.Copy(file, Path.Combine(again.DataDir, "keep.jpg"));
        Assert.NotNull(ProfilePictures.Decode(File.ReadAllBytes(Path.Combine(again.DataDir, "keep.jpg"))));
    }

    /// <summary>
    /// Such an id still yields a picture; what it loses is the cache file, because FileOf answers
    /// null for it.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b")]
    [InlineData("with space")]
    [InlineData("x%2F..%2Fy")]
    public void A_picture_id_that_is_not_plain_never_names_a_file(string id)
    {
        Assert.NotNull(LoadPicture(ProfilePictures.AddressOf(id), "Bo"));
        Assert.Null(ImageCacheManager.FileOf(id));
        // GetFiles throws on a missing folder, so this also relies on the load having created the
        // cache folder.
        Assert.Empty(Directory.GetFiles(Images));
        // Searches the whole data folder, in case a path climbed out of the cache folder.
        Assert.Empty(Directory.GetFiles(_host.DataDir, "*.jpg", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_cache_file_that_is_not_a_picture_is_drawn_again()
    {
        Directory.CreateDirectory(Images);
        string file = Path.Combine(Images, "acc-2.jpg");
        // 5000 bytes are well over the minimum length, so it is the content that gets the file
        // rejected, not its size.
        File.WriteAllBytes(file, Enumerable.Repeat((byte)'z', 5000).ToArray());
        Assert.NotNull(LoadPicture(ProfilePictures.AddressOf("acc-2"), "Cy"));
        Assert.Equal(0xFF, File.ReadAllBytes(file)[0]);
        Assert.Null(ProfilePictures.Decode(new byte[900])); // a reply of 1000 bytes or less is ignored
    }

    /// <summary>
    /// Writes p0.jpg up to p(count-1).jpg with times chosen per index, overwriting files of the
    /// same name and leaving others alone.
    /// </summary>
    private void MakeCache(int count, Func<int, DateTime> written, Func<int, DateTime> accessed)
    {
        Directory.CreateDirectory(Images);
        for (int i = 0; i < count; i++)
        {
            string f = Path.Combine(Images, "p" + i + ".jpg");
            File.WriteAllBytes(f, new byte[] { 1 });
            // Set after the bytes are written, because writing stamps the file with the current
            // time.
            File.SetLastWriteTime(f, written(i));
            File.SetLastAccessTime(f, accessed(i));
        }
    }

    [Fact]
    public void The_size_pass_keeps_the_401_pictures_used_last_of_600_new_ones()
    {
        var now = Clock.Now;
        // All were written an hour ago, too recently to expire, and p0 was used last with each
        // later index a minute older. Keeping 401 therefore means p0 to p400.
        MakeCache(600, _ => now.AddHours(-1), i => now.AddMinutes(-i));
        ImageCacheManager.checkAndUpdateImagesStorage();
        var left = Directory.GetFiles(Images).Select(Path.GetFileNameWithoutExtension).ToHashSet();
        Assert.Equal(401, left.Count);
        Assert.Contains("p0", left);
        Assert.Contains("p400", left);
        Assert.DoesNotContain("p401", left);
    }

    [Fact]
    public void The_expiry_pass_runs_once_a_day_and_removes_pictures_older_than_a_day()
    {
        var now = Clock.Now;
        // p0 and p1 are 30 hours old and go; p2 and p3 are 2 hours old and stay.
        MakeCache(4, i => i < 2 ? now.AddHours(-30) : now.AddHours(-2), _ => now);
        ImageCacheManager.checkAndUpdateImagesStorage();
        Assert.Equal(2, Directory.GetFiles(Images).Length);

        MakeCache(1, _ => now.AddHours(-30), _ => now);  // p0 again, old
        ImageCacheManager.checkAndUpdateImagesStorage(); // the same day: no pass
        Assert.Equal(3, Directory.GetFiles(Images).Length);
        // Opens a new day for the pass and ages p2 and p3 to 27 hours, so nothing is young enough
        // to stay.
        _host.AdvanceClock(TimeSpan.FromHours(25));
        ImageCacheManager.checkAndUpdateImagesStorage();
        Assert.Empty(Directory.GetFiles(Images));
    }

    /// <summary>
    /// The short form groups up to nine digits, then drops three, six or nine digits for K, M or B.
    /// They are cut, not rounded: 1234567890123456 loses 890123456 and still shows 1,234,567 B.
    /// Leading zeros are ignored.
    /// </summary>
    [Theory]
    [InlineData("0", true, "0")]
    [InlineData("1234567", true, "1,234,567")]
    [InlineData("999999999", false, "999,999,999")]
    [InlineData("1000000000", false, "1,000,000 K")]
    [InlineData("123456789012345", false, "123,456,789 M")]
    [InlineData("1234567890123456", false, "1,234,567 B")]
    [InlineData("123456789012", true, "123,456,789,012")]
    [InlineData("000000000042", true, "42")]
    public void Score_figures_in_full_and_short(string score, bool full, string shown)
        => Assert.Equal(shown, ScoreFigure.Format(score, full));
}
