using System.Buffers.Binary;
using System.IO.Compression;

namespace Tintara.Platform.Imaging;

/// <summary>Writes 8-bit RGBA pixels as a PNG file (colour type 6, no interlace), compressed by .NET's zlib. (StbImageWriteSharp's
/// PNG writer was measured on the flag atlas and a chart: 1.2 to 3 times the bytes and 8 to 19 times the time.)</summary>
public static class PngEncoder
{
    public static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Encodes <paramref name="rgba"/> (rows top first, 4 bytes a pixel) as PNG bytes.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level = CompressionLevel.Optimal)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        long expected = (long)width * height * 4;
        if (rgba.Length != expected)
            throw new ArgumentException($"expected {expected} bytes of RGBA, got {rgba.Length}", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type: truecolour with alpha
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(compressed, level, leaveOpen: true))
            {
                int stride = width * 4;
                var row = new byte[stride + 1];
                var previous = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    // Filter "Up": rows of charts and flat art repeat a lot, so it packs far better than none.
                    ReadOnlySpan<byte> line = rgba.Slice(y * stride, stride);
                    row[0] = 2;
                    for (int i = 0; i < stride; i++)
                        row[i + 1] = (byte)(line[i] - previous[i]);
                    line.CopyTo(previous);
                    zlib.Write(row);
                }
            }
            WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        var crc32 = new System.IO.Hashing.Crc32();
        crc32.Append(head[4..]);
        crc32.Append(data);
        uint crc = crc32.GetCurrentHashAsUInt32();
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }
}
