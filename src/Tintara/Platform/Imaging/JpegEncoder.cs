/*
 * Turns an RGBA buffer into a complete JPEG file held in memory. Encode scales the quantisation
 * tables, writes the headers, then walks the picture in 8x8 blocks, left to right and top to
 * bottom. For each position it passes the Y, Cb and Cr samples to Block, which transforms,
 * quantises and Huffman-codes them into one shared BitWriter. A reader rebuilds its tables from
 * the headers, so the tables written there must be the ones used for coding. The last bits must be
 * flushed before the end marker is written.
 */
namespace Tintara.Platform.Imaging;

/// <summary>
/// A baseline JPEG encoder: 8-bit YCbCr without chroma subsampling, the standard quantisation tables scaled
/// by a quality of 1-100, and the standard Huffman tables. Alpha is ignored (pixels are taken as opaque).
/// </summary>
public static class JpegEncoder
{
    /// <summary>
    /// Maps a position in the zigzag scan to a row-major index: position 2 gives 8, which is row 1,
    /// column 0. The header tables and the coefficients both go through it, so they stay in step.
    /// </summary>
    private static readonly byte[] s_zigzag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    /// <summary>
    /// Row-major, like the coefficients in Block; WriteHeaders puts it in zigzag order on output.
    /// </summary>
    private static readonly byte[] s_lumaQ =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    };

    private static readonly byte[] s_chromaQ =
    {
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    };

    /// <summary>
    /// Entry n is the number of codes that are n + 1 bits long. The counts must add up to the
    /// length of the value list: here 1 + 5 + 6 = 12.
    /// </summary>
    private static readonly byte[] s_dcLumaBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    private static readonly byte[] s_dcChromaBits = { 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    private static readonly byte[] s_dcValues = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    private static readonly byte[] s_acLumaBits = { 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };
    /// <summary>
    /// Each symbol holds a run of zeros in its high four bits and the bit size of the following
    /// coefficient in its low four.
    /// </summary>
    private static readonly byte[] s_acLumaValues =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };
    private static readonly byte[] s_acChromaBits = { 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };
    private static readonly byte[] s_acChromaValues =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };

    private static readonly float[] s_cos = MakeCosines();

    /// <summary>
    /// Row u holds the cosine wave of frequency u with its scaling included. Row 0 is about 0.354
    /// throughout, so two passes over a flat block of value v give a first coefficient of 8v.
    /// </summary>
    private static float[] MakeCosines()
    {
        var c = new float[64];
        for (int u = 0; u < 8; u++)
            for (int x = 0; x < 8; x++)
                c[u * 8 + x] = (float)((u == 0 ? Math.Sqrt(0.5) : 1.0) * 0.5 * Math.Cos((2 * x + 1) * u * Math.PI / 16));
        return c;
    }

    /// <summary>Encodes RGBA pixels (row-major, top row first) as a baseline JPEG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, int quality = 90)
    {
        // The frame header stores each side in two bytes, hence the limit of 65535.
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer too small", nameof(rgba));
        quality = Math.Clamp(quality, 1, 100);
        // A percentage for the tables: quality 25 gives 200, 50 gives 100, 90 gives 20. Quality
        // 100 gives 0, which Scale raises to entries of 1.
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var qY = Scale(s_lumaQ, scale);
        var qC = Scale(s_chromaQ, scale);

        var outStream = new MemoryStream(width * height / 2 + 1024);
        WriteHeaders(outStream, width, height, qY, qC);

        var dcY = Codes(s_dcLumaBits, s_dcValues);
        var acY = Codes(s_acLumaBits, s_acLumaValues);
        var dcC = Codes(s_dcChromaBits, s_dcValues);
        var acC = Codes(s_acChromaBits, s_acChromaValues);

        var bits = new BitWriter(outStream);
        var y = new float[64];
        var cb = new float[64];
        var cr = new float[64];
        var tmp = new float[64];
        var coef = new int[64];
        // Each component predicts from its own previous block. The predictors start at zero and
        // run through the whole picture, since no restart markers are written.
        int prevY = 0, prevCb = 0, prevCr = 0;
        for (int by = 0; by < height; by += 8)
        {
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int j = 0; j < 8; j++)
                {
                    // Blocks that overhang the picture repeat its last row and column. With width
                    // 10, the second block reads columns 8 and 9, then 9 six more times; the
                    // header keeps the true size, so readers crop the excess.
                    int py = Math.Min(by + j, height - 1);
                    for (int i = 0; i < 8; i++)
                    {
                        int px = Math.Min(bx + i, width - 1);
                        int o = (py * width + px) * 4;
                        float r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
                        int k = j * 8 + i;
                        // Samples must be centred on zero before the transform, so Y loses 128.
                        // The chroma sums are already centred, which is why they lack the usual
                        // +128.
                        y[k] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                        cb[k] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                        cr[k] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                    }
                }
                // The order Y, Cb, Cr must match the component order in the scan header. The
                // scratch arrays tmp and coef are overwritten by each call.
                prevY = Block(bits, y, tmp, coef, qY, prevY, dcY, acY);
                prevCb = Block(bits, cb, tmp, coef, qC, prevCb, dcC, acC);
                prevCr = Block(bits, cr, tmp, coef, qC, prevCr, dcC, acC);
            }
        }
        bits.Flush();
        outStream.WriteByte(0xFF);
        outStream.WriteByte(0xD9);
        return outStream.ToArray();
    }

    private static byte[] Scale(byte[] table, int scale)
    {
        var q = new byte[64];
        // Adding 50 rounds the percentage: 16 at scale 20 gives 370 / 100 = 3. The lower bound
        // avoids division by zero in Block, and the upper one fits the one-byte table entries.
        for (int i = 0; i < 64; i++) q[i] = (byte)Math.Clamp((table[i] * scale + 50) / 100, 1, 255);
        return q;
    }

    /// <summary>
    /// Codes one block of one component and returns its quantised first coefficient, which the
    /// caller must hand back as prevDc for that component's next block.
    /// </summary>
    private static int Block(BitWriter bits, float[] data, float[] tmp, int[] coef, byte[] q, int prevDc, (ushort Code, byte Length)[] dc, (ushort Code, byte Length)[] ac)
    {
        // rows, then columns
        for (int j = 0; j < 8; j++)
            for (int u = 0; u < 8; u++)
            {
                float s = 0;
                for (int x = 0; x < 8; x++) s += s_cos[u * 8 + x] * data[j * 8 + x];
                tmp[j * 8 + u] = s;
            }
        for (int v = 0; v < 8; v++)
            for (int u = 0; u < 8; u++)
            {
                float s = 0;
                for (int yy = 0; yy < 8; yy++) s += s_cos[v * 8 + yy] * tmp[yy * 8 + u];
                int natural = v * 8 + u;
                // Coefficients and table share row-major order here. This rounding discards the
                // detail, and the zeros it makes are what the run coding below shortens.
                coef[natural] = (int)MathF.Round(s / q[natural]);
            }
        int dcValue = coef[0];
        // Only the change from the previous block is stored. From 40 to 37 the difference is -3:
        // category 2, then the two bits 00.
        int diff = dcValue - prevDc;
        int cat = Category(diff);
        bits.Write(dc[cat].Code, dc[cat].Length);
        if (cat > 0) bits.Write(Magnitude(diff, cat), cat);
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int value = coef[s_zigzag[k]];
            if (value == 0) { run++; continue; }
            // A symbol has room for a run of 15 at most, so 0xF0 stands for sixteen zeros. A run
            // of 20 becomes one 0xF0 and a remaining run of 4. This waits for a nonzero value, so
            // trailing zeros never produce it.
            while (run > 15)
            {
                bits.Write(ac[0xF0].Code, ac[0xF0].Length);
                run -= 16;
            }
            int c = Category(value);
            // A run of 4 before the value -3 (category 2) gives symbol 0x42.
            int symbol = (run << 4) | c;
            bits.Write(ac[symbol].Code, ac[symbol].Length);
            bits.Write(Magnitude(value, c), c);
            run = 0;
        }
        // Symbol 0 ends the block early. It is left out when the last coefficient is nonzero,
        // because the reader has then counted all 64.
        if (run > 0) bits.Write(ac[0].Code, ac[0].Length);
        return dcValue;
    }

    /// <summary>
    /// The number of bits needed for the absolute value: 0 gives 0, 5 gives 3.
    /// </summary>
    private static int Category(int v)
    {
        v = Math.Abs(v);
        int c = 0;
        while (v > 0) { c++; v >>= 1; }
        return c;
    }

    /// <summary>
    /// Negative values are shifted so that their top bit is 0: in category 3, 5 is written as 101
    /// and -5 as -5 + 8 - 1 = 2, or 010.
    /// </summary>
    private static int Magnitude(int v, int cat) => v >= 0 ? v : v + (1 << cat) - 1;

    /// <summary>
    /// Builds a table indexed by symbol by counting upwards within each length and doubling at each
    /// step to a longer one. For s_dcLumaBits, symbol 0 gets 00, the next five get 010 to 110, then
    /// comes 1110. Unlisted symbols keep length 0.
    /// </summary>
    private static (ushort, byte)[] Codes(byte[] counts, byte[] values)
    {
        var table = new (ushort, byte)[256];
        int code = 0, k = 0;
        for (int length = 1; length <= 16; length++)
        {
            for (int i = 0; i < counts[length - 1]; i++) table[values[k++]] = ((ushort)code++, (byte)length);
            code <<= 1;
        }
        return table;
    }

    private static void WriteHeaders(Stream s, int width, int height, byte[] qY, byte[] qC)
    {
        s.Write([0xFF, 0xD8]);
        s.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        // Segment lengths count their own two bytes but not the marker: 2 + 2 * (1 + 64) = 132.
        // Table 0 is for luma, table 1 for chroma.
        s.Write([0xFF, 0xDB, 0, 132, 0]);
        for (int i = 0; i < 64; i++) s.WriteByte(qY[s_zigzag[i]]);
        s.WriteByte(1);
        for (int i = 0; i < 64; i++) s.WriteByte(qC[s_zigzag[i]]);
        // The 0x11 after each component number means one sample per pixel both ways, so every
        // component has one block per position, as Encode assumes.
        s.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        // Four tables, each with an id and 16 counts, plus their values. The DC values count twice
        // because both DC tables list them: 418 in total.
        int length = 2 + 4 * 17 + s_dcValues.Length * 2 + s_acLumaValues.Length + s_acChromaValues.Length;
        s.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length]);
        Table(s, 0x00, s_dcLumaBits, s_dcValues);
        Table(s, 0x10, s_acLumaBits, s_acLumaValues);
        Table(s, 0x01, s_dcChromaBits, s_dcValues);
        Table(s, 0x11, s_acChromaBits, s_acChromaValues);
        // Pairs luma with Huffman tables 0 and chroma with tables 1, matching the ids above. The
        // coded bits must follow directly.
        s.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    private static void Table(Stream s, byte id, byte[] counts, byte[] values)
    {
        s.WriteByte(id);
        s.Write(counts);
        s.Write(values);
    }

    private sealed class BitWriter
    {
        private readonly Stream _s;
        private uint _buffer;
        private int _count;

        public BitWriter(Stream s) => _s = s;

        /// <summary>
        /// Appends the low bits of value, highest first; a length of 0 adds nothing.
        /// </summary>
        public void Write(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | (uint)((value >> i) & 1);
                if (++_count == 8) Emit();
            }
        }

        private void Emit()
        {
            byte b = (byte)_buffer;
            _s.WriteByte(b);
            // A 0xFF in the coded data would read as a marker, so a zero byte follows it. Real
            // markers go straight to the stream and bypass this.
            if (b == 0xFF) _s.WriteByte(0);
            _buffer = 0;
            _count = 0;
        }

        /// <summary>
        /// Fills an unfinished byte with ones; on a byte boundary it adds nothing. Emit resets the
        /// count, which ends the loop.
        /// </summary>
        public void Flush()
        {
            while (_count != 0) Write(1, 1);
        }
    }
}
