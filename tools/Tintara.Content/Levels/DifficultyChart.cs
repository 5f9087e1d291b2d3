/*
 * Plots a level set into an RGBA pixel buffer without any drawing library. Render fixes the
 * scales, then paints from back to front: background, grid and labels, dots, smoothed lines,
 * legend. Later strokes overwrite earlier ones, so that order decides what stays visible. All
 * strokes end in Canvas.Set, which clips to the picture, and RenderPng encodes the finished
 * buffer.
 */
using Tintara.Platform.Imaging;

namespace Tintara.Content.Levels;

/// <summary>Draws the difficulty curve of a level set as a PNG: solution length of every level as faint dots,
/// and colours, tubes and solution length smoothed over neighbouring levels as lines, with a grid every
/// 10 units and labels in a small built-in pixel font.</summary>
public static class DifficultyChart
{
    public static readonly (byte R, byte G, byte B) Background = (24, 26, 33);
    public static readonly (byte R, byte G, byte B) ColorsLine = (255, 170, 40);
    public static readonly (byte R, byte G, byte B) TubesLine = (80, 160, 255);
    public static readonly (byte R, byte G, byte B) LengthLine = (90, 220, 110);
    private static readonly (byte R, byte G, byte B) LengthDots = (45, 90, 55);
    private static readonly (byte R, byte G, byte B) Grid = (50, 54, 66);
    private static readonly (byte R, byte G, byte B) Text = (210, 212, 220);

    /// <summary>
    /// Margins around the plot in pixels. The left one holds the value labels, the top one the
    /// legend, and the bottom one two rows of text: level numbers and the axis title.
    /// </summary>
    private const int Left = 60, Right = 20, Top = 40, Bottom = 40;

    /// <summary>
    /// ChartHook finds this method by reflection through its byte array result and first parameter,
    /// and fills the other parameters from their defaults. A new parameter without a default would
    /// stop it from matching.
    /// </summary>
    public static byte[] RenderPng(IReadOnlyList<GeneratedLevel> levels, int width = 1200, int height = 600)
    {
        var image = Render(levels, width, height);
        return PngEncoder.Encode(image.Width, image.Height, image.Pixels);
    }

    public static RgbaImage Render(IReadOnlyList<GeneratedLevel> levels, int width = 1200, int height = 600)
    {
        if (width < Left + Right + 50 || height < Top + Bottom + 50)
            throw new ArgumentOutOfRangeException(nameof(width), "the chart needs at least 130 x 130 pixels");
        var canvas = new Canvas(width, height);
        canvas.Fill(Background);
        int plotW = width - Left - Right, plotH = height - Top - Bottom;
        int n = levels.Count;
        int maxValue = n == 0 ? 10 : levels.Max(l => Math.Max(l.SolutionLength, l.Tubes));
        // Rounds up to a multiple of 10 so that the top grid line lies on the plot's edge: 37
        // gives 40, and 40 stays 40. The floor of 10 keeps the division in Y away from zero.
        int yMax = Math.Max(10, (maxValue + 9) / 10 * 10);

        // Level 1 falls on the first plot column and level n on the last, hence plotW - 1. With
        // one level or none, n - 1 would not be a usable divisor, so the left edge is used.
        double X(double level) => Left + (n <= 1 ? 0 : (level - 1) / (n - 1) * (plotW - 1));
        // Pixel rows grow downwards, so the value is subtracted: at height 600, zero lies on row
        // 559 and yMax on row 40.
        double Y(double value) => Top + plotH - 1 - value / yMax * (plotH - 1);

        for (int v = 0; v <= yMax; v += 10)
        {
            int y = (int)Math.Round(Y(v));
            canvas.Line(Left, y, Left + plotW - 1, y, Grid, 1);
            // Right-aligns the number 8 pixels from the plot at 8 pixels per character: "20"
            // starts at 60 - 8 - 16 = 36. Moving up 5 centres the 10-pixel-high text on its line.
            canvas.Label(v.ToString(System.Globalization.CultureInfo.InvariantCulture), Left - 8 - 8 * v.ToString(System.Globalization.CultureInfo.InvariantCulture).Length, y - 5, Text);
        }
        // Keeps the level labels from crowding: 5000 levels are marked every 1000, 300 every 100,
        // and 200 every 10.
        int step = n > 2000 ? 1000 : n > 200 ? 100 : 10;
        for (int l = step; l <= n; l += step)
        {
            int x = (int)Math.Round(X(l));
            canvas.Line(x, Top, x, Top + plotH - 1, Grid, 1);
            string s = l.ToString(System.Globalization.CultureInfo.InvariantCulture);
            canvas.Label(s, x - 4 * s.Length, Top + plotH + 8, Text);
        }
        canvas.Label("LEVEL", Left + plotW / 2 - 20, Top + plotH + 24, Text);

        if (n > 0)
        {
            // Dots are placed by LevelNo but the lines below by list position, so the two agree
            // only when the list holds levels 1 to n in order.
            foreach (var l in levels)
                canvas.Dot((int)Math.Round(X(l.LevelNo)), (int)Math.Round(Y(l.SolutionLength)), LengthDots);
            // About one percent of the set, made odd by setting the lowest bit so that it has a
            // middle level: 5000 levels give 51. Below 200 levels it is 1, which leaves the values
            // unsmoothed.
            int window = Math.Max(1, n / 100) | 1;
            Series(canvas, Smooth(levels.Select(l => (double)l.Colors).ToArray(), window), X, Y, ColorsLine);
            Series(canvas, Smooth(levels.Select(l => (double)l.Tubes).ToArray(), window), X, Y, TubesLine);
            Series(canvas, Smooth(levels.Select(l => (double)l.SolutionLength).ToArray(), window), X, Y, LengthLine);
        }

        int lx = Left;
        foreach (var (name, colour) in new[] { ("COLOURS", ColorsLine), ("TUBES", TubesLine), ("SOLUTION LENGTH", LengthLine) })
        {
            canvas.Rect(lx, 14, 14, 10, colour);
            canvas.Label(name, lx + 20, 14, Text);
            lx += 20 + 8 * name.Length + 30;
        }
        return new RgbaImage(width, height, canvas.Pixels);
    }

    /// <summary>Centred moving average over <paramref name="window"/> levels (shrunk at both ends).</summary>
    public static double[] Smooth(IReadOnlyList<double> values, int window)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(window, 1);
        int half = window / 2;
        // Running totals make each average one subtraction, whatever the window. For 2, 4, 9 they
        // are 0, 2, 6, 15; with window 3 the results are 6 / 2 = 3, 15 / 3 = 5 and 13 / 2 = 6.5.
        var prefix = new double[values.Count + 1];
        for (int i = 0; i < values.Count; i++) prefix[i + 1] = prefix[i] + values[i];
        var result = new double[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            int a = Math.Max(0, i - half), b = Math.Min(values.Count - 1, i + half);
            result[i] = (prefix[b + 1] - prefix[a]) / (b - a + 1);
        }
        return result;
    }

    private static void Series(Canvas canvas, double[] values, Func<double, double> x, Func<double, double> y, (byte, byte, byte) colour)
    {
        // Index i - 1 holds level i, so each segment joins levels i and i + 1. A single value
        // draws no line.
        for (int i = 1; i < values.Length; i++)
            canvas.Line((int)Math.Round(x(i)), (int)Math.Round(y(values[i - 1])),
                (int)Math.Round(x(i + 1)), (int)Math.Round(y(values[i])), colour, 2);
    }

    private sealed class Canvas(int width, int height)
    {
        public byte[] Pixels { get; } = new byte[width * height * 4];

        public void Fill((byte R, byte G, byte B) c)
        {
            for (int i = 0; i < Pixels.Length; i += 4)
            {
                Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = 255;
            }
        }

        public void Set(int x, int y, (byte R, byte G, byte B) c)
        {
            // A negative coordinate cast to uint becomes huge, so one comparison checks both ends.
            // Without the x test, a pixel past the right edge would land on the next row.
            if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
            int i = (y * width + x) * 4;
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = 255;
        }

        public void Rect(int x, int y, int w, int h, (byte, byte, byte) c)
        {
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) Set(x + i, y + j, c);
        }

        public void Dot(int x, int y, (byte, byte, byte) c) => Rect(x - 1, y - 1, 2, 2, c);

        /// <summary>Bresenham's line with a square pen of <paramref name="pen"/> pixels.</summary>
        public void Line(int x0, int y0, int x1, int y1, (byte, byte, byte) c, int pen)
        {
            // dy is kept negative, so err combines the distances of both axes. From (0,0) to (3,1)
            // it starts at 3 - 1 = 2, and the pen visits (0,0), (1,0), (2,1), (3,1).
            int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
            while (true)
            {
                Rect(x0 - pen / 2, y0 - pen / 2, pen, pen, c);
                if (x0 == x1 && y0 == y1) break;
                // Taken once before either step, so both tests see the same error and a diagonal
                // move can change x and y together.
                int e2 = 2 * err;
                if (e2 >= dy) { err += dy; x0 += sx; }
                if (e2 <= dx) { err += dx; y0 += sy; }
            }
        }

        /// <summary>Text in a 3x5 pixel font drawn at twice its size: digits, space and the capitals used here.</summary>
        public void Label(string text, int x, int y, (byte, byte, byte) c)
        {
            foreach (char ch in text)
            {
                if (Glyphs.TryGetValue(ch, out var rows))
                    for (int r = 0; r < 5; r++)
                        for (int col = 0; col < 3; col++)
                            if (rows[r][col] == '#') Rect(x + col * 2, y + r * 2, 2, 2, c);
                // Advances for characters without a glyph too, which is how a space comes out
                // blank. A glyph is 6 pixels wide, leaving a gap of 2.
                x += 8;
            }
        }
    }

    /// <summary>
    /// Each glyph needs five rows of three characters, because Label indexes that fixed size. New
    /// label text needs its letters added here, or they are left blank.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['1'] = [".#.", "##.", ".#.", ".#.", "###"],
        ['2'] = ["###", "..#", "###", "#..", "###"],
        ['3'] = ["###", "..#", "###", "..#", "###"],
        ['4'] = ["#.#", "#.#", "###", "..#", "..#"],
        ['5'] = ["###", "#..", "###", "..#", "###"],
        ['6'] = ["###", "#..", "###", "#.#", "###"],
        ['7'] = ["###", "..#", "..#", "..#", "..#"],
        ['8'] = ["###", "#.#", "###", "#.#", "###"],
        ['9'] = ["###", "#.#", "###", "..#", "###"],
        ['B'] = ["##.", "#.#", "##.", "#.#", "##."],
        ['C'] = ["###", "#..", "#..", "#..", "###"],
        ['E'] = ["###", "#..", "##.", "#..", "###"],
        ['G'] = ["###", "#..", "#.#", "#.#", "###"],
        ['H'] = ["#.#", "#.#", "###", "#.#", "#.#"],
        ['I'] = ["###", ".#.", ".#.", ".#.", "###"],
        ['L'] = ["#..", "#..", "#..", "#..", "###"],
        ['N'] = ["##.", "#.#", "#.#", "#.#", "#.#"],
        ['O'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['R'] = ["##.", "#.#", "##.", "#.#", "#.#"],
        ['S'] = ["###", "#..", "###", "..#", "###"],
        ['T'] = ["###", ".#.", ".#.", ".#.", ".#."],
        ['U'] = ["#.#", "#.#", "#.#", "#.#", "###"],
        ['V'] = ["#.#", "#.#", "#.#", "#.#", ".#."],
    };
}
