/*
 * Checks the PNG encoder byte by byte against the PNG layout, then through the decoder. The first
 * tests pin the checksum and the fixed offsets of the signature, the IHDR chunk and the closing
 * IEND chunk. The round trip then feeds encoded pixels to PngDecoder, and the last tests cover a
 * damaged chunk and a pixel buffer of the wrong length.
 */
using System.Buffers.Binary;
using System.Text;
using Tintara.Platform.Imaging;
using Xunit;

namespace Tintara.Tests.Platform.Imaging;

public class PngEncoderTests
{
    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(0xAE426082u, Crc32.Compute(Encoding.ASCII.GetBytes("IEND"))); // the CRC every PNG ends with
    }

    [Fact]
    public void Writes_signature_header_and_chunk_crcs()
    {
        var png = PngEncoder.Encode(3, 2, new byte[3 * 2 * 4]);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal(13u, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(8)));
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(3u, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, png[24..29]);
        // The checksum covers the chunk type and its data but not the length: 4 + 13 = 17 bytes
        // from offset 12, so it is stored at 12 + 17 = 29.
        Assert.Equal(Crc32.Compute(png.AsSpan(12, 17)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(29)));
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    public void Round_trips_pixels(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // The seed comes from the size, so a failing case repeats with the same pixels.
        new Random(width * 31 + height).NextBytes(pixels);
        var image = PngDecoder.Decode(PngEncoder.Encode(width, height, pixels));
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(pixels, image.Pixels);
    }

    [Fact]
    public void Reader_refuses_a_corrupted_chunk()
    {
        var png = PngEncoder.Encode(2, 2, new byte[16]);
        png[20] ^= 1; // inside the IHDR data
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png));
    }

    /// <summary>
    /// A 2 by 2 image needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
    /// </summary>
    [Fact]
    public void Refuses_pixel_buffers_of_the_wrong_size() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
}
