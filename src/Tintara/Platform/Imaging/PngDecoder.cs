/*
 * Decodes a PNG held in memory into RGBA pixels. Decode checks the signature, walks the chunks up
 * to IEND and gathers the compressed data, then inflates it and undoes the row filters. Rows must
 * be restored top to bottom and left to right, because each byte is predicted from pixels already
 * restored. Malformed input throws, so no partial image is returned.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tintara.Platform.Imaging;

/// <summary>A decoded image: 8-bit RGBA, rows top first.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels);

/// <summary>Reads the PNG files this game writes: 8-bit RGBA (colour type 6), not interlaced, any row filter.
/// Chunk CRCs are checked.</summary>
public static class PngDecoder
{
    public static RgbaImage Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(PngEncoder.Signature))
            throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            // Even an empty chunk takes 12 bytes: length, type and CRC, four each.
            if (pos + 12 > png.Length) throw new InvalidDataException("truncated PNG chunk");
            // A length above int.MaxValue throws OverflowException here.
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(png[pos..]));
            if (length < 0 || pos + 12 + length > png.Length) throw new InvalidDataException("truncated PNG chunk");
            // The CRC covers the type and the data but not the length field.
            ReadOnlySpan<byte> typeAndData = png.Slice(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]);
            if (Crc32.Compute(typeAndData) != crc) throw new InvalidDataException("bad PNG chunk CRC");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> data = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    // Width and height take the first eight bytes; then byte 8 is the bit depth, 9
                    // the colour type and 12 the interlace method.
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                        throw new NotSupportedException("only 8-bit RGBA, non-interlaced PNG is read");
                    break;
                // One compressed stream may be split between chunks at any byte, so the pieces are
                // joined before inflating. Chunk types without a case are skipped once their CRC
                // has passed.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        int stride = width * 4;
        // Each row is preceded by its filter number: at width 2 a row takes 1 + 8 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        // Throws EndOfStreamException when the data inflates to fewer bytes than the header's size
        // calls for.
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
            zlib.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            ReadOnlySpan<byte> src = raw.AsSpan(y * (stride + 1) + 1, stride);
            Span<byte> cur = pixels.AsSpan(y * stride, stride);
            // The first row is predicted as if a row of zeros lay above it.
            ReadOnlySpan<byte> up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, above and above left; four bytes make
                // a pixel, and outside the left edge counts as zero.
                int a = i >= 4 ? cur[i - 4] : 0, b = up[i], c = i >= 4 ? up[i - 4] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
                // The sum wraps at 256: 200 + 100 is stored as 44.
                cur[i] = (byte)(src[i] + predictor);
            }
        }
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 10, 20 and 15 the estimate is 15, so c wins.
    /// Ties go to a, then b; this order is part of the format.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
