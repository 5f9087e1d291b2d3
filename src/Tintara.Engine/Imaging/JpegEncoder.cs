using StbImageWriteSharp;

namespace Tintara.Platform.Imaging;

/// <summary>
/// Baseline JPEG files through StbImageWriteSharp: the standard quantisation tables scaled by a quality of 1-100
/// and the standard Huffman tables. Alpha is ignored (pixels are taken as opaque).
/// </summary>
public static class JpegEncoder
{
    /// <summary>Encodes RGBA pixels (row-major, top row first) as a baseline JPEG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, int quality = 90)
    {
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer too small", nameof(rgba));
        quality = Math.Clamp(quality, 1, 100);
        byte[] pixels = rgba[..(width * height * 4)].ToArray();
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlueAlpha, output, quality);
        return output.ToArray();
    }
}
