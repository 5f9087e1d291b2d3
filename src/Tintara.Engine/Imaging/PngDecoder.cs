using System.Buffers.Binary;
using StbImageSharp;

namespace Tintara.Platform.Imaging;

/// <summary>A decoded image: 8-bit RGBA, rows top first.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels);

/// <summary>Reads PNG files into 8-bit RGBA through StbImageSharp. The chunk CRCs are checked first (the decoder
/// itself does not), so a damaged file is refused rather than shown with wrong pixels.</summary>
public static class PngDecoder
{
    public static RgbaImage Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(PngEncoder.Signature))
            throw new InvalidDataException("not a PNG file");
        CheckChunks(png);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("unreadable PNG: " + e.Message, e);
        }
        if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException("PNG without a header");
        return new RgbaImage(image.Width, image.Height, image.Data);
    }

    /// <summary>Walks the chunks up to IEND and checks each one's CRC.</summary>
    private static void CheckChunks(ReadOnlySpan<byte> png)
    {
        int pos = 8;
        while (true)
        {
            if (pos + 12 > png.Length) throw new InvalidDataException("truncated PNG chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length) throw new InvalidDataException("truncated PNG chunk");
            ReadOnlySpan<byte> typeAndData = png.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            if (Crc32.Compute(typeAndData) != crc) throw new InvalidDataException("bad PNG chunk CRC");
            if (typeAndData[..4].SequenceEqual("IEND"u8)) return;
            pos += 12 + (int)length;
        }
    }
}
