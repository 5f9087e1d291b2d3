/*
 * Checks that the share picture is written as a JPEG once and then left alone, and that the
 * encoder copes with sizes that do not fill whole blocks. Files go to a temporary folder that the
 * constructor makes and Dispose removes; xUnit builds a new instance per test, so no test sees
 * another's picture.
 */
using Tintara.Platform.Imaging;
using Tintara.Puzzle.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class ShareImageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-share-" + Guid.NewGuid().ToString("N"));

    public ShareImageTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail a test that has
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_share_picture_is_a_jpeg_written_once_and_reused()
    {
        var card = ShareCard.Create();
        string? path = ShareImage.ensureWritten(_dir, card);
        Assert.Equal(Path.Combine(_dir, "shareImage.jpg"), path);
        byte[] bytes = File.ReadAllBytes(path!);
        // A JPEG stream opens with FF D8 and closes with FF D9, so a file cut short fails on the
        // second check.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, bytes[^2..]);
        var (w, h) = JpegFrameSize(bytes);
        Assert.Equal((ShareCard.Width, ShareCard.Height), (w, h));

        byte[] sentinel = { 1, 2, 3 };
        File.WriteAllBytes(path!, sentinel);
        Assert.Equal(path, ShareImage.ensureWritten(_dir, ShareCard.Create()));
        Assert.Equal(sentinel, File.ReadAllBytes(path!));
    }

    [Fact]
    public void Without_a_data_folder_or_picture_nothing_is_written()
    {
        Assert.Null(ShareImage.ensureWritten(null, ShareCard.Create()));
        Assert.Null(ShareImage.ensureWritten(_dir, null));
        Assert.False(File.Exists(Path.Combine(_dir, "shareImage.jpg")));
    }

    [Fact]
    public void Odd_sizes_encode_to_a_complete_file()
    {
        // Neither 13 nor 7 is a multiple of 8, so the blocks at the right and bottom edges are
        // only partly covered by pixels.
        var pixels = new byte[13 * 7 * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        byte[] jpeg = JpegEncoder.Encode(13, 7, pixels, 75);
        Assert.Equal((13, 7), JpegFrameSize(jpeg));
    }

    /// <summary>
    /// Walks the segments after the two opening bytes. The big-endian length counts its own two
    /// bytes but not the marker, so a segment with length 00 10 moves the index on by 18. The C0
    /// frame header holds height before width, hence the swapped offsets.
    /// </summary>
    private static (int W, int H) JpegFrameSize(byte[] b)
    {
        for (int i = 2; i + 8 < b.Length;)
        {
            Assert.Equal(0xFF, b[i]);
            int marker = b[i + 1];
            int len = (b[i + 2] << 8) | b[i + 3];
            if (marker == 0xC0) return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
            i += 2 + len;
        }
        throw new Xunit.Sdk.XunitException("no frame header");
    }
}
