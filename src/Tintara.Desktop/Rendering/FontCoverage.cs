/*
 * Answers which wanted codepoints a font file can draw, without rasterising anything. Covered
 * reads the whole file, ReadCmap picks a subtable and returns a lookup over the bytes, and Covered
 * runs the wanted codepoints through it. The lookups parse the table again on each call, so a bad
 * offset may only surface while codepoints are being tested. GameFont.Prepare uses the result to
 * split characters between the main font and fallbacks, and reads an empty set for the main font
 * as "ask it for everything".
 */
using System.Buffers.Binary;

namespace Tintara.Desktop.Rendering;

/// <summary>Which characters a TrueType or OpenType file has glyphs for, read from its character map
/// (the Unicode subtables of format 4 and 12), so that a missing letter can be taken from another font.</summary>
public static class FontCoverage
{
    /// <summary>The codepoints of <paramref name="wanted"/> that the font at <paramref name="path"/> maps to a
    /// glyph; empty when the file cannot be read.</summary>
    public static HashSet<int> Covered(string path, IEnumerable<int> wanted)
    {
        var result = new HashSet<int>();
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return result; }
        try
        {
            var map = ReadCmap(data);
            if (map == null) return result;
            foreach (int cp in wanted)
                if (map(cp)) result.Add(cp);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // Drops codepoints already accepted before the bad read, so callers never get a
            // partial answer.
            result.Clear(); // a damaged table covers nothing
        }
        return result;
    }

    /// <summary>
    /// Font files are big-endian. AsSpan throws ArgumentOutOfRangeException past the end of the
    /// data, which Covered catches.
    /// </summary>
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));

    /// <summary>A lookup "has a glyph" over the best Unicode subtable, or null without one.</summary>
    private static Func<int, bool>? ReadCmap(byte[] d)
    {
        if (d.Length < 12) return null;
        int tables = U16(d, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) return null;
            if (d[rec] == 'c' && d[rec + 1] == 'm' && d[rec + 2] == 'a' && d[rec + 3] == 'p') { cmap = (int)U32(d, rec + 8); break; }
        }
        if (cmap < 0) return null;
        int count = U16(d, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + (int)U32(d, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(d, sub);
            if (format == 12 && best12 < 0) best12 = sub;
            if (format == 4 && best4 < 0) best4 = sub;
        }
        // Format 12 wins because format 4 cannot reach codepoints above U+FFFF.
        if (best12 >= 0) return Format12(d, best12);
        if (best4 >= 0) return Format4(d, best4);
        return null;
    }

    private static Func<int, bool> Format4(byte[] d, int sub)
    {
        // Twice the segment count, so also the byte length of each parallel array. With sub 100
        // and 3 segments: ends 114, starts 122 (after a 2-byte pad), deltas 128, offsets 134.
        int segX2 = U16(d, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        return cp =>
        {
            if (cp > 0xFFFF) return false;
            for (int s = 0; s < segX2; s += 2)
            {
                int end = U16(d, ends + s);
                // Segments are sorted by end, so the first one ending at or after cp decides; a
                // later start means a gap.
                if (cp > end) continue;
                int start = U16(d, starts + s);
                if (cp < start) return false;
                int rangeOffset = U16(d, offsets + s);
                int glyph;
                // Wraps modulo 65536: cp 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (cp + (short)U16(d, deltas + s)) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file.
                    int at = offsets + s + rangeOffset + (cp - start) * 2;
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + (short)U16(d, deltas + s)) & 0xFFFF;
                }
                return glyph != 0;
            }
            return false;
        };
    }

    private static Func<int, bool> Format12(byte[] d, int sub)
    {
        uint groups = U32(d, sub + 12);
        return cp =>
        {
            for (uint g = 0; g < groups; g++)
            {
                int at = sub + 16 + (int)g * 12;
                uint start = U32(d, at), end = U32(d, at + 4);
                // A group from 0x1F600 with first glyph 500 maps 0x1F602 to 502; glyph 0 means
                // missing.
                if (cp >= start && cp <= end) return U32(d, at + 8) + (uint)(cp - start) != 0;
            }
            return false;
        };
    }
}
