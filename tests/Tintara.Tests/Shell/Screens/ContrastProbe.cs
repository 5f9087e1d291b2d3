/*
 * Works out on the CPU, at single canvas points, the colours a DrawList would paint, so that text
 * can be compared with its backdrop. Measure walks the commands once; for a line of text that is
 * neither a shadow nor covered, it has Behind replay all earlier commands at up to five points and
 * keeps the worst ratio. Behind and IsCovered share the geometry: clips and dimming are tested in
 * canvas space, while TryLocal takes the point into a command's own space for Covers or Sample.
 * Both rebuild the clip stack from command 0, so the list must not change during a call.
 */
using Tintara.Platform.Rendering;

namespace Tintara.Tests.Shell.Screens;

/// <summary>
/// Reads a frame's drawing list the way the renderer paints it and, for every line of text, works out what is
/// painted behind it: every earlier shape, texture and dimming that covers the line, blended in painter's order over
/// the clear colour, inside the clips in force. The contrast of the text's colour (blended over that) against it is
/// the WCAG ratio. Text is sampled along the middle of its line; its contrast is the lowest found there.
/// Not read, so not measured: a line under a later layer that covers it (the dimmed screen behind a dialog, a panel
/// drawn over it), and the shadow of a line (the same text drawn again just beside it, on top).
/// </summary>
public static class ContrastProbe
{
    /// <summary>Canvas units to window pixels at the 540 x 960 window.</summary>
    public const float WindowScale = 540f / 1080f;

    /// <summary>Text this big in window pixels needs 3:1; smaller text 4.5:1.</summary>
    public const float LargeTextPixels = 24f;

    /// <summary>
    /// Ratio and Behind belong to the worst sample of the line. Color is the command's own colour
    /// before blending, so for translucent text Ratio(Color, Behind) does not give the stored
    /// Ratio.
    /// </summary>
    public readonly record struct Finding(string Text, float Pixels, double Ratio, double Needed, Rgba Color, Rgba Behind)
    {
        /// <summary>
        /// The figures are rounded for reading only: a ratio of 4.496 prints as 4.50 and still
        /// falls short of 4.5, and 23.6 px prints as 24 though the small-text limit applies.
        /// </summary>
        public override string ToString()
            => $"\"{Text}\" {Pixels:0} px: {Ratio:0.00}:1 (needs {Needed}:1), text {Hex(Color)} on {Hex(Behind)}";

        private static string Hex(Rgba c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";
    }

    /// <summary>
    /// An opaque colour with channels from 0 to 255 held as doubles, so that blending many layers
    /// does not add up rounding errors.
    /// </summary>
    private struct Fc { public double R, G, B; }

    /// <summary>Every visible line of text on the frame with the contrast it reaches.</summary>
    public static List<Finding> Measure(DrawList list, ITextMeasurer measurer)
    {
        var found = new List<Finding>();
        var items = list.Items;
        // Only the top entry is tested later, so the innermost clip counts as the whole clip in
        // force. A pop without a push is ignored.
        var clips = new Stack<(float X, float Y, float W, float H)>();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var t = ref items[i];
            if (t.Kind == DrawKind.PushClip) { clips.Push((t.X, t.Y, t.W, t.H)); continue; }
            if (t.Kind == DrawKind.PopClip) { if (clips.Count > 0) clips.Pop(); continue; }
            if (t.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(t.Text) || t.Color.A < 8) continue;
            // The root of the determinant is the mean scale of both axes: a uniform scale of 2
            // gives det 4 and scale 2, a rotation alone gives 1. A font size of 48 at scale 1 is
            // then 24 window pixels, just large text.
            float scale = MathF.Sqrt(MathF.Abs(t.Transform.A * t.Transform.D - t.Transform.B * t.Transform.C));
            float pixels = t.FontSize * scale * WindowScale;
            if (pixels < 4f) continue; // a line shrunk to nothing (a pop-in, a row that is closed) is not read
            // The width is measured at the unscaled font size because the sample points are laid
            // out in the text's own space and transformed afterwards.
            var (w, _) = measurer.Measure(t.Text!, t.FontSize);
            // Cover is tested at the middle of the line only, so a line with just one end under a
            // later layer is still measured.
            if (IsShadow(items, i) || IsCovered(list, i, t.Transform.Apply(t.X + w / 2f, t.Y + t.FontSize * 0.55f))) continue;
            double worst = double.MaxValue;
            Rgba worstBehind = default;
            // The samples lie at 10, 30, 50, 70 and 90 % of the width, so a backdrop that changes
            // along the line is judged where it is worst.
            for (int k = 0; k < 5; k++)
            {
                float lx = t.X + w * (0.1f + 0.2f * k), ly = t.Y + t.FontSize * 0.55f;
                var (px, py) = t.Transform.Apply(lx, ly);
                if (clips.Count > 0)
                {
                    var clip = clips.Peek();
                    if (px < clip.X || py < clip.Y || px > clip.X + clip.W || py > clip.Y + clip.H) continue; // clipped away: not drawn there
                }
                var behind = Behind(list, i, px, py);
                // Translucent text is judged by the colour that reaches the eye: white at alpha
                // 128 over black becomes grey 128, which gives about 5.3:1 and not 21:1.
                var text = Over(behind, t.Color);
                double r = Ratio(text, behind);
                if (r < worst) { worst = r; worstBehind = ToRgba(behind); }
            }
            if (worst == double.MaxValue) continue; // every sample clipped away
            double needed = pixels >= LargeTextPixels ? 3.0 : 4.5;
            found.Add(new Finding(t.Text!, pixels, worst, needed, t.Color, worstBehind));
        }
        return found;
    }

    /// <summary>A later line with the same text within a tenth of the font size: this one is its shadow.</summary>
    private static bool IsShadow(ReadOnlySpan<DrawCommand> items, int i)
    {
        ref readonly var t = ref items[i];
        var (x, y) = t.Transform.Apply(t.X, t.Y);
        // Only the next seven commands are searched, so the same words further on in the frame do
        // not make this line a shadow.
        for (int j = i + 1; j < items.Length && j < i + 8; j++)
        {
            ref readonly var o = ref items[j];
            if (o.Kind != DrawKind.Text || o.Text != t.Text) continue;
            var (ox, oy) = o.Transform.Apply(o.X, o.Y);
            // The limit is 0.15 of the font size on each axis: at size 40 the later line may lie
            // up to 6 canvas units away.
            if (MathF.Abs(ox - x) <= t.FontSize * 0.15f && MathF.Abs(oy - y) <= t.FontSize * 0.15f) return true;
        }
        return false;
    }

    /// <summary>True when a later shape or dimming covers the point with at least 40 % opacity.</summary>
    private static bool IsCovered(DrawList list, int i, (float X, float Y) p)
    {
        var items = list.Items;
        var clips = new Stack<(float X, float Y, float W, float H)>();
        // Starts at 0 although only commands after i can cover, because a clip pushed before the
        // text may still be in force after it.
        for (int j = 0; j < items.Length; j++)
        {
            ref readonly var c = ref items[j];
            if (c.Kind == DrawKind.PushClip) { clips.Push((c.X, c.Y, c.W, c.H)); continue; }
            if (c.Kind == DrawKind.PopClip) { if (clips.Count > 0) clips.Pop(); continue; }
            // Alpha 100 of 255 is about 39 %. Each layer is judged alone, so two layers of alpha
            // 90 do not count as cover together. For a texture this is the tint; its texel is
            // checked again below.
            if (j <= i || c.Kind == DrawKind.Text || c.Color.A < 100) continue;
            if (clips.Count > 0)
            {
                var r = clips.Peek();
                if (p.X < r.X || p.Y < r.Y || p.X > r.X + r.W || p.Y > r.Y + r.H) continue;
            }
            // Dimming is tested with the canvas point, before any transform. Where its two corner
            // points are equal, InDim treats it as unbounded, and only the hole is left out.
            if (c.Kind == DrawKind.DimWithHole) { if (InDim(c, p.X, p.Y)) return true; continue; }
            if (!TryLocal(c.Transform, p.X, p.Y, out float x, out float y)) continue;
            if (c.Kind == DrawKind.Texture)
            {
                if (c.Texture == null || c.W == 0 || c.H == 0) continue;
                float u = (x - c.X) / c.W, v = (y - c.Y) / c.H;
                // The alpha of the tinted texel decides, so the see-through part of an image does
                // not hide the text beneath it.
                if (u >= 0 && v >= 0 && u <= 1 && v <= 1 && Sample(c.Texture, u, v, c.Color).A >= 100) return true;
                continue;
            }
            if (Covers(c, x, y)) return true;
        }
        return false;
    }

    /// <summary>
    /// Blends a colour with straight alpha over an opaque one: black at alpha 102 (0.4) over 200
    /// leaves 0.6 * 200 = 120. Alpha 0 keeps dst, 255 replaces it.
    /// </summary>
    private static Fc Over(Fc dst, Rgba c)
    {
        double a = c.A / 255.0;
        return new Fc { R = a * c.R + (1 - a) * dst.R, G = a * c.G + (1 - a) * dst.G, B = a * c.B + (1 - a) * dst.B };
    }

    /// <summary>
    /// The casts cannot overflow, since Over only yields weighted means of values from 0 to 255.
    /// </summary>
    private static Rgba ToRgba(Fc c) => new((byte)Math.Round(c.R), (byte)Math.Round(c.G), (byte)Math.Round(c.B));

    /// <summary>What commands 0 .. <paramref name="before"/>-1 paint at the canvas point.</summary>
    private static Fc Behind(DrawList list, int before, float px, float py)
    {
        // The clear colour is taken as opaque whatever its alpha, which gives each later blend a
        // solid base.
        var bg = list.Background;
        var dst = new Fc { R = bg.R, G = bg.G, B = bg.B };
        var clips = new Stack<(float X, float Y, float W, float H)>();
        var items = list.Items;
        for (int i = 0; i < before; i++)
        {
            ref readonly var c = ref items[i];
            // A continue inside the switch moves on to the next command, so clips and text never
            // reach the painting below. Earlier glyphs therefore do not count as backdrop.
            switch (c.Kind)
            {
                case DrawKind.PushClip: clips.Push((c.X, c.Y, c.W, c.H)); continue;
                case DrawKind.PopClip: if (clips.Count > 0) clips.Pop(); continue;
                case DrawKind.Text: continue;
            }
            if (clips.Count > 0)
            {
                var r = clips.Peek();
                if (px < r.X || py < r.Y || px > r.X + r.W || py > r.Y + r.H) continue;
            }
            if (c.Kind == DrawKind.DimWithHole)
            {
                if (InDim(c, px, py)) dst = Over(dst, c.Color);
                continue;
            }
            if (!TryLocal(c.Transform, px, py, out float x, out float y)) continue;
            if (c.Kind == DrawKind.Texture)
            {
                if (c.Texture == null || c.W == 0 || c.H == 0) continue;
                // A negative size still works and reads the image mirrored: X 100, W -100 and x 25
                // give u = 0.75. Only a size of 0 has to be skipped before the division.
                float u = (x - c.X) / c.W, v = (y - c.Y) / c.H;
                if (u < 0 || v < 0 || u > 1 || v > 1) continue;
                dst = Over(dst, Sample(c.Texture, u, v, c.Color));
                continue;
            }
            if (Covers(c, x, y)) dst = Over(dst, c.Color);
        }
        return dst;
    }

    /// <summary>
    /// Reads the nearest texel, four bytes each in rows, and multiplies it by the tint: 200 with
    /// tint 128 gives 100. The clamp is needed at the far edge, where u = 1 in a 64 wide texture
    /// would give column 64.
    /// </summary>
    private static Rgba Sample(TextureAsset tex, float u, float v, Rgba tint)
    {
        int x = Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1), y = Math.Clamp((int)(v * tex.Height), 0, tex.Height - 1);
        int o = (y * tex.Width + x) * 4;
        var p = tex.Pixels;
        // A pixel buffer too short for the texel paints nothing instead of throwing.
        if (o + 3 >= p.Length) return Rgba.Transparent;
        return new Rgba((byte)(p[o] * tint.R / 255), (byte)(p[o + 1] * tint.G / 255), (byte)(p[o + 2] * tint.B / 255), (byte)(p[o + 3] * tint.A / 255));
    }

    /// <summary>
    /// Inverts px = A*x + C*y + Tx, py = B*x + D*y + Ty. With A = D = 2, B = C = 0 and Tx = 100, px
    /// 140 gives x = 2 * 40 / 4 = 20. A transform squeezed to no area has no inverse: the result is
    /// false and callers skip the command.
    /// </summary>
    private static bool TryLocal(in Affine2D m, float px, float py, out float x, out float y)
    {
        float det = m.A * m.D - m.B * m.C;
        x = y = 0;
        if (MathF.Abs(det) < 1e-9f) return false;
        float dx = px - m.Tx, dy = py - m.Ty;
        x = (m.D * dx - m.C * dy) / det;
        y = (-m.B * dx + m.A * dy) / det;
        return true;
    }

    /// <summary>Inside the dimmed rect and outside its hole.</summary>
    private static bool InDim(in DrawCommand c, float px, float py)
        => ((c.X2 == c.X3 && c.Y2 == c.Y3)
               || (px >= MathF.Min(c.X2, c.X3) && px <= MathF.Max(c.X2, c.X3) && py >= MathF.Min(c.Y2, c.Y3) && py <= MathF.Max(c.Y2, c.Y3)))
           && !InHole(c, px, py);

    /// <summary>
    /// X and Y are the centre of a circular hole but the top left corner of a rectangular one.
    /// </summary>
    private static bool InHole(in DrawCommand c, float px, float py)
    {
        if ((c.Corners & CornerFlags.CircleHole) != 0)
            return (px - c.X) * (px - c.X) + (py - c.Y) * (py - c.Y) <= c.Radius * c.Radius;
        return InRoundedRect(px, py, c.X, c.Y, c.W, c.H, c.Radius, CornerFlags.All);
    }

    private static bool InRoundedRect(float x, float y, float rx, float ry, float w, float h, float radius, CornerFlags corners)
    {
        if (x < rx || y < ry || x > rx + w || y > ry + h) return false;
        // Capping the radius at half the shorter side keeps the corner squares from overlapping,
        // so one corner at most decides a point. A 200 x 40 rect with radius 50 gets 20 and
        // becomes a pill.
        float r = MathF.Min(radius, MathF.Min(w, h) / 2f);
        if (r <= 0) return true;
        bool left = x < rx + r, right = x > rx + w - r, top = y < ry + r, bottom = y > ry + h - r;
        float cx, cy;
        // Inside a rounded corner's square the point must lie within the arc: with r = 10, the
        // point (2, 2) from the corner has 64 + 64 > 100 and is outside. A corner without its flag
        // stays square.
        if (left && top && (corners & CornerFlags.TopLeft) != 0) { cx = rx + r; cy = ry + r; }
        else if (right && top && (corners & CornerFlags.TopRight) != 0) { cx = rx + w - r; cy = ry + r; }
        else if (right && bottom && (corners & CornerFlags.BottomRight) != 0) { cx = rx + w - r; cy = ry + h - r; }
        else if (left && bottom && (corners & CornerFlags.BottomLeft) != 0) { cx = rx + r; cy = ry + h - r; }
        else return true;
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    private static bool Covers(in DrawCommand c, float x, float y)
    {
        switch (c.Kind)
        {
            case DrawKind.Rect:
                return x >= c.X && y >= c.Y && x <= c.X + c.W && y <= c.Y + c.H;
            case DrawKind.RoundedRect:
                return InRoundedRect(x, y, c.X, c.Y, c.W, c.H, c.Radius, c.Corners);
            case DrawKind.RoundedRectLines:
            {
                // The outline is the outer shape minus one inset by t, with the radius reduced
                // alike. If 2 * t exceeds a side, the inner rect contains no point and the shape
                // counts as filled.
                float t = c.Thickness;
                return InRoundedRect(x, y, c.X, c.Y, c.W, c.H, c.Radius, c.Corners)
                    && !InRoundedRect(x, y, c.X + t, c.Y + t, c.W - 2 * t, c.H - 2 * t, MathF.Max(0, c.Radius - t), c.Corners);
            }
            case DrawKind.Circle:
                return (x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y) <= c.Radius * c.Radius;
            case DrawKind.Ring:
            {
                float d = MathF.Sqrt((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y));
                if (d < c.Radius || d > c.Radius2) return false;
                float a = MathF.Atan2(y - c.Y, x - c.X) * 180f / MathF.PI;
                // For a ring, W and H hold the start and end angle in degrees, while Radius and
                // Radius2 are the inner and outer edge.
                float from = c.W, to = c.H;
                if (to - from >= 360f) return true;
                // Taking % twice brings negative angles into 0 to 360, since % keeps the sign in
                // C#. From 270 to 450, an angle of 10 gives -260, then 100, which is within the
                // sweep of 180.
                float rel = ((a - from) % 360f + 360f) % 360f;
                return rel <= ((to - from) % 360f + 360f) % 360f;
            }
            case DrawKind.Triangle:
            {
                float d1 = Side(x, y, c.X, c.Y, c.X2, c.Y2), d2 = Side(x, y, c.X2, c.Y2, c.X3, c.Y3), d3 = Side(x, y, c.X3, c.Y3, c.X, c.Y);
                // The point is inside when no two sides disagree in sign, which works for either
                // winding; a zero, on an edge, counts as inside.
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                return !(neg && pos);
            }
            case DrawKind.Line:
            {
                float vx = c.X2 - c.X, vy = c.Y2 - c.Y, len2 = vx * vx + vy * vy;
                // Finds the nearest point of the segment, so the ends are round. A line of no
                // length uses its start and becomes a dot.
                float s = len2 <= 0 ? 0 : Math.Clamp(((x - c.X) * vx + (y - c.Y) * vy) / len2, 0f, 1f);
                float qx = c.X + s * vx - x, qy = c.Y + s * vy - y;
                return qx * qx + qy * qy <= c.Thickness * c.Thickness / 4f;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// The sign tells on which side of the line through a and b the point lies; 0 means on it.
    /// </summary>
    private static float Side(float px, float py, float ax, float ay, float bx, float by) => (px - bx) * (ay - by) - (ax - bx) * (py - by);

    /// <summary>
    /// Turns an sRGB channel from 0 to 255 into linear light from 0 to 1; whole values up to 10
    /// take the straight part, from 11 on the power curve.
    /// </summary>
    private static double Lum(double c8)
    {
        double c = c8 / 255.0;
        return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double Luminance(Fc c) => 0.2126 * Lum(c.R) + 0.7152 * Lum(c.G) + 0.0722 * Lum(c.B);

    /// <summary>
    /// The order of the arguments does not matter. The 0.05 keeps black from dividing by zero and
    /// bounds the result from 1 to 1.05 / 0.05 = 21.
    /// </summary>
    private static double Ratio(Fc a, Fc b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The WCAG contrast of two opaque colours.</summary>
    public static double Ratio(Rgba a, Rgba b) => Ratio(new Fc { R = a.R, G = a.G, B = a.B }, new Fc { R = b.R, G = b.G, B = b.B });
}
