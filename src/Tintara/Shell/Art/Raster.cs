/*
 * Paints shapes into a float pixel buffer and converts the result to a texture. Shapes take one of
 * two routes to a coverage between 0 and 1 per pixel: a signed distance function handed to Cover,
 * or polygon edges collected by FillPolygon into a row of coverage sums. Both routes end in Blend,
 * which applies the current Mode and Color. Scale, Mode and Color are read when a shape is
 * painted, so set them before the call; later changes leave painted pixels alone. ToTexture reads
 * the buffer without altering it.
 */
using Tintara.Platform.Rendering;

namespace Tintara.Shell.Art;

/// <summary>How a polygon decides which regions are inside.</summary>
public enum FillRule
{
    /// <summary>
    /// Inside wherever the signed crossings do not sum to zero. An inner contour running the same
    /// way as the outer stays filled; one running the opposite way makes a hole.
    /// </summary>
    NonZero,
    /// <summary>
    /// Inside after an odd number of crossings, so the direction of a contour does not matter.
    /// </summary>
    EvenOdd,
}

/// <summary>What painting a shape does to the pixels under it.</summary>
public enum PaintMode
{
    /// <summary>Source-over: the shape is painted on top.</summary>
    Over,
    /// <summary>Destination-out: the shape cuts a hole into what is there.</summary>
    Erase,
}

/// <summary>
/// A small anti-aliased rasteriser for icons and other generated pictures. Shapes are given in
/// user units that <see cref="Scale"/> maps to pixels (origin top-left, y down). Circles, rings,
/// rounded rectangles, strokes and arcs use an analytic distance-based coverage; polygons use
/// sub-scanlines with exact horizontal coverage. Pixels are kept as premultiplied floats.
/// </summary>
public sealed class Raster
{
    /// <summary>
    /// Sample rows per pixel row. One row adds at most 1/5, so a horizontal polygon edge gets
    /// coverage in steps of 0.2.
    /// </summary>
    private const int SubScanlines = 5;
    /// <summary>
    /// Four floats per pixel, starting at (y * Width + x) * 4. A new array is all zeros, which is a
    /// fully transparent picture.
    /// </summary>
    private readonly float[] _px; // premultiplied r, g, b, a in 0..1

    public Raster(int width, int height, float scale = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Scale = scale;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per user unit.</summary>
    public float Scale { get; set; }

    /// <summary>
    /// Stays in force until it is changed. While erasing, Color and its alpha play no part.
    /// </summary>
    public PaintMode Mode { get; set; } = PaintMode.Over;

    /// <summary>
    /// Straight, not premultiplied; Blend multiplies by the alpha.
    /// </summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The pixels as premultiplied r, g, b, a floats (0..1), row-major, top row first.</summary>
    public ReadOnlySpan<float> Premultiplied => _px;

    /// <summary>Alpha (0..1) at a pixel.</summary>
    public float AlphaAt(int x, int y) => _px[(y * Width + x) * 4 + 3];

    // ---- primitives -------------------------------------------------------------------------

    public void FillCircle(float cx, float cy, float r)
    {
        // Converted to pixels first, because Cover needs distances in pixels to make its edge one
        // pixel wide.
        float s = Scale, pcx = cx * s, pcy = cy * s, pr = r * s;
        Cover(pcx - pr, pcy - pr, pcx + pr, pcy + pr, (x, y) => MathF.Sqrt(Sq(x - pcx) + Sq(y - pcy)) - pr);
    }

    /// <summary>An ellipse, turned by <paramref name="rotationDeg"/> (clockwise on screen).</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, float rotationDeg = 0, int segments = 96)
    {
        // Becomes a polygon of as many corners as there are segments, so it gets the polygon kind
        // of anti-aliasing.
        var pts = new (float, float)[segments];
        float rc = MathF.Cos(rotationDeg * MathF.PI / 180f), rs = MathF.Sin(rotationDeg * MathF.PI / 180f);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float ex = rx * MathF.Cos(a), ey = ry * MathF.Sin(a);
            // A positive turn carries the +x axis towards +y, which is down, hence clockwise on
            // screen.
            pts[i] = (cx + ex * rc - ey * rs, cy + ex * rs + ey * rc);
        }
        FillPolygon(pts);
    }

    /// <summary>A ring between radii <paramref name="r"/> ± <paramref name="width"/>/2.</summary>
    public void Ring(float cx, float cy, float r, float width)
    {
        float s = Scale, pcx = cx * s, pcy = cy * s, pr = r * s, hw = width * s / 2;
        float o = pr + hw;
        // The distance from the middle circle, less half the width: with radius 39 and width 6 at
        // scale 1, a point 42 from the centre gives 0, the edge, and one at 39 gives -3.
        Cover(pcx - o, pcy - o, pcx + o, pcy + o, (x, y) => MathF.Abs(MathF.Sqrt(Sq(x - pcx) + Sq(y - pcy)) - pr) - hw);
    }

    public void FillRect(float x, float y, float w, float h) => FillRoundedRect(x, y, w, h, 0);

    /// <summary>Filled rectangle with rounded corners of radius <paramref name="radius"/>.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius)
    {
        float s = Scale;
        float hx = w * s / 2, hy = h * s / 2, cx = x * s + hx, cy = y * s + hy;
        // Caps the radius at half the shorter side, beyond which the corners would overlap. A
        // larger value simply gives fully round ends.
        float r = MathF.Min(radius * s, MathF.Min(hx, hy));
        Cover(cx - hx, cy - hy, cx + hx, cy + hy, (px, py) => RoundBoxDistance(px - cx, py - cy, hx, hy, r));
    }

    /// <summary>Outline of a rounded rectangle; the stroke is centred on the edge.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float width)
    {
        float s = Scale;
        float hx = w * s / 2, hy = h * s / 2, cx = x * s + hx, cy = y * s + hy;
        float r = MathF.Min(radius * s, MathF.Min(hx, hy)), hw = width * s / 2;
        // Taking the absolute distance to the edge turns the filled shape into a band of half
        // width hw on both sides, so the box to scan grows by hw as well.
        Cover(cx - hx - hw, cy - hy - hw, cx + hx + hw, cy + hy + hw,
            (px, py) => MathF.Abs(RoundBoxDistance(px - cx, py - cy, hx, hy, r)) - hw);
    }

    /// <summary>A thick line with round caps.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width) =>
        Polyline(new[] { (x0, y0), (x1, y1) }, width);

    /// <summary>A thick polyline with round joins and caps (one coverage, so joins do not double).</summary>
    public void Polyline(IReadOnlyList<(float X, float Y)> points, float width, bool closed = false)
    {
        if (points.Count == 0) return;
        float s = Scale, hw = width * s / 2;
        var p = new (float X, float Y)[points.Count];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = (points[i].X * s, points[i].Y * s);
            minX = MathF.Min(minX, p[i].X); maxX = MathF.Max(maxX, p[i].X);
            minY = MathF.Min(minY, p[i].Y); maxY = MathF.Max(maxY, p[i].Y);
        }
        // Three points give 2 segments when open and 3 when closed, the last one wrapping to the
        // first point. A single point still gives one segment of zero length, which paints a round
        // dot.
        int segs = closed ? p.Length : Math.Max(1, p.Length - 1);
        Cover(minX - hw, minY - hw, maxX + hw, maxY + hw, (x, y) =>
        {
            // The nearest segment decides the pixel. All segments are tried for every pixel in the
            // bounding box, so cost grows with box area times point count.
            float best = float.MaxValue;
            for (int i = 0; i < segs; i++)
            {
                var a = p[i];
                var b = p[(i + 1) % p.Length];
                best = MathF.Min(best, SegmentDistance(x, y, a.X, a.Y, b.X, b.Y));
            }
            return best - hw;
        });
    }

    /// <summary>
    /// A thick circular arc from angle <paramref name="fromDeg"/> sweeping <paramref name="sweepDeg"/>
    /// (0 = +x, positive = clockwise on screen), with round caps when <paramref name="roundCaps"/>.
    /// </summary>
    public void Arc(float cx, float cy, float r, float width, float fromDeg, float sweepDeg, bool roundCaps = true)
    {
        // About one piece per 3 degrees, and at least 8: a sweep of 265 gives 88 pieces, a sweep
        // of 20 gives 8.
        int n = Math.Max(8, (int)(MathF.Abs(sweepDeg) / 3));
        var pts = new (float, float)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + sweepDeg * i / n) * MathF.PI / 180f;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        if (roundCaps)
        {
            Polyline(pts, width);
            return;
        }
        // Butt caps: the ring band, limited to the sector.
        var poly = new List<(float, float)>(2 * n + 2);
        // The band becomes one closed outline: forward along the outer radius, then back along the
        // inner one. Walking both the same way would make the outline cross itself.
        float ri = r - width / 2, ro = r + width / 2;
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + sweepDeg * i / n) * MathF.PI / 180f;
            poly.Add((cx + ro * MathF.Cos(a), cy + ro * MathF.Sin(a)));
        }
        for (int i = n; i >= 0; i--)
        {
            float a = (fromDeg + sweepDeg * i / n) * MathF.PI / 180f;
            poly.Add((cx + ri * MathF.Cos(a), cy + ri * MathF.Sin(a)));
        }
        FillPolygon(poly);
    }

    public void FillPolygon(IReadOnlyList<(float X, float Y)> points, FillRule rule = FillRule.NonZero) =>
        FillPolygon(new[] { points }, rule);

    /// <summary>Fills one or more closed contours together (holes by winding or even-odd).</summary>
    public void FillPolygon(IReadOnlyList<IReadOnlyList<(float X, float Y)>> contours, FillRule rule = FillRule.NonZero)
    {
        float s = Scale;
        var edges = new List<(float X0, float Y0, float X1, float Y1, int Dir)>();
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var c in contours)
        {
            for (int i = 0; i < c.Count; i++)
            {
                var a = c[i];
                var b = c[(i + 1) % c.Count];
                float ax = a.X * s, ay = a.Y * s, bx = b.X * s, by = b.Y * s;
                minX = MathF.Min(minX, ax); maxX = MathF.Max(maxX, ax);
                minY = MathF.Min(minY, ay); maxY = MathF.Max(maxY, ay);
                // A level edge has no single crossing with a sample row and would divide by zero
                // below. Its end still counts for the bounds above.
                if (ay == by) continue;
                // Edges are stored top to bottom so the crossing test is simple; Dir remembers the
                // original direction, 1 for down and -1 for up, for the winding sum.
                edges.Add(ay < by ? (ax, ay, bx, by, 1) : (bx, by, ax, ay, -1));
            }
        }
        // Nothing to fill: no contours, empty ones, or ones that are completely flat.
        if (edges.Count == 0) return;
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        // A shape wholly to the left or right of the picture. Without this the row length could
        // turn negative: x0 = 200 and x1 = 127 would give -71.
        if (x0 > x1) return;
        // One cell more than the columns painted, which takes in coverage just past x1; the blend
        // loop does not read it.
        var row = new float[x1 - x0 + 2];
        var xs = new List<(float X, int Dir)>();
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(row);
            bool any = false;
            for (int sub = 0; sub < SubScanlines; sub++)
            {
                // Samples lie in the middle of the fifths: y + 0.1, 0.3, 0.5, 0.7 and 0.9.
                float sy = y + (sub + 0.5f) / SubScanlines;
                xs.Clear();
                foreach (var e in edges)
                {
                    // The top end counts and the bottom end does not, so a corner where one edge
                    // ends and the next begins is crossed once and not twice.
                    if (sy < e.Y0 || sy >= e.Y1) continue;
                    float t = (sy - e.Y0) / (e.Y1 - e.Y0);
                    xs.Add((e.X0 + t * (e.X1 - e.X0), e.Dir));
                }
                if (xs.Count < 2) continue;
                xs.Sort((p, q) => p.X.CompareTo(q.X));
                int winding = 0;
                // After adding crossing i, the sum describes the stretch up to crossing i + 1. The
                // last crossing has no stretch to its right, so the loop stops before it.
                for (int i = 0; i < xs.Count - 1; i++)
                {
                    winding += xs[i].Dir;
                    bool inside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    if (!inside) continue;
                    AddSpan(row, x0, xs[i].X, xs[i + 1].X, 1f / SubScanlines);
                    any = true;
                }
            }
            if (!any) continue;
            for (int x = x0; x <= x1; x++)
            {
                float c = row[x - x0];
                // Rounding in the five partial sums may carry a full pixel slightly above 1, hence
                // the cap.
                if (c > 0) Blend(x, y, MathF.Min(1f, c));
            }
        }
    }

    /// <summary>A quadratic Bézier curve flattened to points (for outlines built by hand).</summary>
    public static void Quad(List<(float X, float Y)> into, (float X, float Y) p0, (float X, float Y) c, (float X, float Y) p1, int steps = 16)
    {
        // Starts at 1 and so leaves out p0, which the caller must already have in the list; this
        // lets curves be chained without doubled points. The last step lands on p1.
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1 - t;
            into.Add((u * u * p0.X + 2 * u * t * c.X + t * t * p1.X, u * u * p0.Y + 2 * u * t * c.Y + t * t * p1.Y));
        }
    }

    // ---- output ---------------------------------------------------------------------------

    /// <summary>
    /// The picture as straight-alpha RGBA bytes. Fully transparent pixels take the colour of
    /// nearby painted pixels so that smooth scaling shows no dark fringe.
    /// </summary>
    public TextureAsset ToTexture()
    {
        var bytes = new byte[Width * Height * 4];
        var rgb = new float[Width * Height * 3];
        var known = new bool[Width * Height];
        for (int i = 0, n = Width * Height; i < n; i++)
        {
            float a = _px[i * 4 + 3];
            // Dividing by alpha undoes the premultiplication. Below this limit the quotient would
            // be mostly noise, and the alpha rounds to byte 0 anyway, so the pixel is left to
            // BleedColours.
            if (a > 1e-4f)
            {
                rgb[i * 3] = _px[i * 4] / a;
                rgb[i * 3 + 1] = _px[i * 4 + 1] / a;
                rgb[i * 3 + 2] = _px[i * 4 + 2] / a;
                known[i] = true;
            }
        }
        // Fills in colour alone; alpha is still taken from the buffer below, so the filled pixels
        // stay invisible.
        BleedColours(rgb, known);
        for (int i = 0, n = Width * Height; i < n; i++)
        {
            bytes[i * 4] = ToByte(rgb[i * 3]);
            bytes[i * 4 + 1] = ToByte(rgb[i * 3 + 1]);
            bytes[i * 4 + 2] = ToByte(rgb[i * 3 + 2]);
            bytes[i * 4 + 3] = ToByte(_px[i * 4 + 3]);
        }
        return new TextureAsset(Width, Height, bytes) { Smooth = true };
    }

    private void BleedColours(float[] rgb, bool[] known)
    {
        // A few dilation passes, then the average painted colour everywhere else.
        var next = (bool[])known.Clone();
        // One pass carries colour one pixel outwards, diagonals included, so four passes make a
        // border four pixels wide.
        for (int pass = 0; pass < 4; pass++)
        {
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i]) continue;
                    float r = 0, g = 0, b = 0; int k = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            int j = ny * Width + nx;
                            // Looks at the state before this pass; newly filled pixels are noted
                            // in next. Otherwise colour would run along the scan direction within
                            // a single pass.
                            if (!known[j]) continue;
                            r += rgb[j * 3]; g += rgb[j * 3 + 1]; b += rgb[j * 3 + 2]; k++;
                        }
                    if (k == 0) continue;
                    rgb[i * 3] = r / k; rgb[i * 3 + 1] = g / k; rgb[i * 3 + 2] = b / k;
                    next[i] = true;
                }
            Array.Copy(next, known, known.Length);
        }
        // The average runs over the painted pixels and the border filled above.
        double sr = 0, sg = 0, sb = 0; int count = 0;
        for (int i = 0; i < known.Length; i++)
        {
            if (!known[i]) continue;
            sr += rgb[i * 3]; sg += rgb[i * 3 + 1]; sb += rgb[i * 3 + 2]; count++;
        }
        // Nothing was painted, so every pixel becomes transparent white.
        if (count == 0) { sr = sg = sb = 1; count = 1; }
        for (int i = 0; i < known.Length; i++)
        {
            if (known[i]) continue;
            rgb[i * 3] = (float)(sr / count); rgb[i * 3 + 1] = (float)(sg / count); rgb[i * 3 + 2] = (float)(sb / count);
        }
    }

    // ---- internals ------------------------------------------------------------------------

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Distance from a point to the nearest point of a segment. Strokes get their round caps and
    /// joins from it.
    /// </summary>
    private static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        // t is the position along the segment, held to its ends. From (0, 0) to (10, 0), the point
        // (13, 4) gives 1.3, held to 1, and a distance of 5. A zero-length segment uses its start
        // point.
        float t = len2 > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len2, 0f, 1f) : 0f;
        return MathF.Sqrt(Sq(px - ax - t * dx) + Sq(py - ay - t * dy));
    }

    /// <summary>
    /// Signed distance to a rounded box centred on the origin, with half sizes hx and hy; r must
    /// not exceed either. With hx 10, hy 5 and r 2, the point (12, 0) gives qx 4 and qy -3, so 4 +
    /// 0 - 2 = 2 outside; the centre gives 0 - 3 - 2 = -5.
    /// </summary>
    private static float RoundBoxDistance(float px, float py, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px) - (hx - r), qy = MathF.Abs(py) - (hy - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Coverage of each pixel in a pixel-space box from a signed distance (negative inside).</summary>
    private void Cover(float minX, float minY, float maxX, float maxY, Func<float, float, float> distance)
    {
        // One pixel of margin, because the soft edge reaches half a pixel outside the shape.
        // Clamping to the picture means shapes may lie partly or wholly outside it.
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Measured at the pixel's centre: distance 0 gives half coverage, -0.5 or less
                // gives full, 0.5 or more gives none.
                float c = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (c > 0) Blend(x, y, c);
            }
    }

    /// <summary>
    /// Adds the stretch from a to b to the row, giving every cell the share of its width that is
    /// covered, times weight. Expects a &lt;= b, which the sorted crossings provide.
    /// </summary>
    private static void AddSpan(float[] row, int x0, float a, float b, float weight)
    {
        a -= x0; b -= x0;
        if (b <= 0 || a >= row.Length) return;
        a = MathF.Max(a, 0); b = MathF.Min(b, row.Length);
        int ia = (int)a, ib = (int)b;
        if (ia == ib)
        {
            row[ia] += (b - a) * weight;
            return;
        }
        // The first and last cells get fractions and those between get the full weight. From 2.25
        // to 4.5 at weight 0.2, cell 2 gets 0.15, cell 3 gets 0.2 and cell 4 gets 0.1.
        row[ia] += (ia + 1 - a) * weight;
        for (int i = ia + 1; i < ib; i++) row[i] += weight;
        // After clipping, b can equal the row's length, and ib would then point past the end.
        if (ib < row.Length) row[ib] += (b - ib) * weight;
    }

    private void Blend(int x, int y, float coverage)
    {
        int i = (y * Width + x) * 4;
        if (Mode == PaintMode.Erase)
        {
            // Scaling colour and alpha alike keeps the pixel validly premultiplied: coverage 0.25
            // leaves 75 percent of all four values.
            float k = 1 - coverage;
            _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
            return;
        }
        var c = Color;
        // Source-over on premultiplied values: the new paint at its own strength plus what it lets
        // through. Alpha 0.5 painted over 0.4 gives 0.5 + 0.4 x 0.5 = 0.7.
        float a = coverage * c.A / 255f, inv = 1 - a;
        _px[i] = c.R / 255f * a + _px[i] * inv;
        _px[i + 1] = c.G / 255f * a + _px[i + 1] * inv;
        _px[i + 2] = c.B / 255f * a + _px[i + 2] * inv;
        _px[i + 3] = a + _px[i + 3] * inv;
    }
}
