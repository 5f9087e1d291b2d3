namespace Tintara.Platform.Imaging;

/// <summary>CRC-32 as used by PNG and zlib's gzip (polynomial 0xEDB88320, reflected, initial and final xor 0xFFFFFFFF),
/// from System.IO.Hashing.</summary>
public static class Crc32
{
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
