using System.Numerics;
using Raylib_cs;
using Tintara.Platform.Rendering;

namespace Tintara.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> into the window. The canvas is placed by the letterbox
/// (translate + uniform scale on the rlgl matrix stack) and every command's own affine transform is
/// multiplied on top, so shapes are drawn in their local coordinates. Allocates nothing per frame.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// The farthest a straight segment may stray from the true arc; Segments turns it into an
    /// angle.
    /// </summary>
    private const float MaxCircleError = 0.2f; // window pixels
    private const int MaxClipDepth = 64;

    private GameFont _font;
    private readonly TextureCache _textures = new();
    /// <summary>
    /// Column-major 4x4 matrix reused for each transformed command; Draw rewrites only the six
    /// affine cells.
    /// </summary>
    private readonly float[] _matrix = new float[16];
    /// <summary>
    /// Clip stack in window pixels. An entry is already cut to the one below it, so the top entry
    /// alone is the scissor to set.
    /// </summary>
    private readonly int[] _clipX = new int[MaxClipDepth], _clipY = new int[MaxClipDepth], _clipW = new int[MaxClipDepth], _clipH = new int[MaxClipDepth];
    /// <summary>
    /// Number of open clips; at 0 the _canvas rectangle is the scissor.
    /// </summary>
    private int _clipDepth;
    private Letterbox _box;
    /// <summary>
    /// Base scissor of the frame in window pixels: the whole canvas, or just the changed area once
    /// Render has narrowed it.
    /// </summary>
    private int _canvasX, _canvasY, _canvasW, _canvasH;
    private float _scale; // window pixels per local unit of the command being drawn

    public RaylibRenderer(GameFont font)
    {
        _font = font;
        // The z and w diagonal cells stay 1 for good, so a 2D transform leaves depth alone.
        _matrix[10] = 1f;
        _matrix[15] = 1f;
    }

    public TextureCache Textures => _textures;

    /// <summary>Measures texts as they are drawn.</summary>
    public ITextMeasurer Measurer => _font.Metrics;

    public GameFont Font => _font;

    /// <summary>Draws with another font from now on (another language's glyphs); the caller disposes the old one.</summary>
    public void UseFont(GameFont font) => _font = font;

    /// <summary>Window pixels added around a changed area: edges are blended over about one pixel.</summary>
    public const int AreaMargin = 2;

    /// <summary>Draws the list; call between BeginDrawing and EndDrawing.</summary>
    public void Render(DrawList list, Letterbox box) => Render(list, box, null);

    /// <summary>The window rectangle (pixels, origin top-left) the last <see cref="Render"/> drew in: the canvas,
    /// or the changed area within it.</summary>
    public (int X, int Y, int Width, int Height) DrawnArea => (_canvasX, _canvasY, _canvasW, _canvasH);

    /// <summary>Draws the list, only inside <paramref name="changed"/> (a canvas area) when one is given: the
    /// rest of the window keeps the picture it holds, so this needs a back buffer that is kept after a swap.</summary>
    public void Render(DrawList list, Letterbox box, CanvasArea? changed)
    {
        _box = box;
        Rlgl.DisableBackfaceCulling(); // mirrored transforms and either triangle winding must show
        if (changed == null || box.Scale <= 0f) Raylib.ClearBackground(ToColor(list.Background));
        if (box.Scale <= 0f) return;

        var view = box.View;
        ToWindowRect(view.ViewX, view.ViewY, view.ViewWidth, view.ViewHeight, out _canvasX, out _canvasY, out _canvasW, out _canvasH);
        if (changed is { } area)
        {
            // the scissor of the whole frame becomes the changed area (within the canvas); clips nest inside it
            var (ax, ay) = box.ToWindow(area.X0, area.Y0);
            var (bx, by) = box.ToWindow(area.X1, area.Y1);
            int x0 = Math.Max(_canvasX, (int)MathF.Floor(ax) - AreaMargin), y0 = Math.Max(_canvasY, (int)MathF.Floor(ay) - AreaMargin);
            int x1 = Math.Min(_canvasX + _canvasW, (int)MathF.Ceiling(bx) + AreaMargin), y1 = Math.Min(_canvasY + _canvasH, (int)MathF.Ceiling(by) + AreaMargin);
            if (area.IsEmpty || x1 <= x0 || y1 <= y0) { _textures.EndFrame(); return; }
            _canvasX = x0; _canvasY = y0; _canvasW = x1 - x0; _canvasH = y1 - y0;
        }
        _clipDepth = 0;
        Raylib.BeginScissorMode(_canvasX, _canvasY, _canvasW, _canvasH);
        if (changed != null) Raylib.ClearBackground(ToColor(list.Background));

        Rlgl.PushMatrix();
        Rlgl.Translatef(box.OffsetX, box.OffsetY, 0f);
        Rlgl.Scalef(box.Scale, box.Scale, 1f);

        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
            Draw(in items[i]);

        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        _textures.EndFrame();
    }

    private void Draw(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.PushClip: PushClip(c.X, c.Y, c.W, c.H); return;
            case DrawKind.PopClip: PopClip(); return;
            case DrawKind.DimWithHole: DimWithHole(in c); return;
        }

        var t = c.Transform;
        bool identity = t.A == 1f && t.B == 0f && t.C == 0f && t.D == 1f && t.Tx == 0f && t.Ty == 0f;
        _scale = _box.Scale * (identity ? 1f : MathF.Sqrt(MathF.Abs(t.A * t.D - t.B * t.C)));
        if (!identity)
        {
            Rlgl.PushMatrix();
            _matrix[0] = t.A; _matrix[1] = t.B; _matrix[4] = t.C; _matrix[5] = t.D; _matrix[12] = t.Tx; _matrix[13] = t.Ty;
            fixed (float* m = _matrix) Rlgl.MultMatrixf(m);
        }

        Color color = ToColor(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Rect:
                if (c.W > 0f && c.H > 0f) Raylib.DrawRectangleRec(new Rectangle(c.X, c.Y, c.W, c.H), color);
                break;
            case DrawKind.RoundedRect:
                FillRoundedRect(c.X, c.Y, c.W, c.H, c.Radius, c.Corners, color);
                break;
            case DrawKind.RoundedRectLines:
                StrokeRoundedRect(c.X, c.Y, c.W, c.H, c.Radius, c.Corners, c.Thickness, color);
                break;
            case DrawKind.Circle:
                if (c.Radius > 0f) Raylib.DrawCircleSector(new Vector2(c.X, c.Y), c.Radius, 0f, 360f, Segments(c.Radius, 360f), color);
                break;
            case DrawKind.Ring:
                DrawRing(c.X, c.Y, c.Radius, c.Radius2, c.W, c.H, color);
                break;
            case DrawKind.Triangle:
                FillTriangle(c.X, c.Y, c.X2, c.Y2, c.X3, c.Y3, color);
                break;
            case DrawKind.Line:
                if (c.Thickness > 0f) Raylib.DrawLineEx(new Vector2(c.X, c.Y), new Vector2(c.X2, c.Y2), c.Thickness, color);
                break;
            case DrawKind.Texture:
                if (c.Texture != null && c.W != 0f && c.H != 0f)
                {
                    Texture2D tex = _textures.Get(c.Texture);
                    var source = c.X3 > c.X2
                        ? new Rectangle(c.X2 * tex.Width, c.Y2 * tex.Height, (c.X3 - c.X2) * tex.Width, (c.Y3 - c.Y2) * tex.Height)
                        : new Rectangle(0, 0, tex.Width, tex.Height);
                    Raylib.DrawTexturePro(tex, source, new Rectangle(c.X, c.Y, c.W, c.H), Vector2.Zero, 0f, color);
                }
                break;
            case DrawKind.Text:
                if (c.Text != null && c.FontSize > 0f) DrawText(c.Text, c.X, c.Y, c.FontSize, color);
                break;
        }

        if (!identity) Rlgl.PopMatrix();
    }

    /// <summary>How many segments a full circle of <paramref name="radius"/> local units needs to look round.</summary>
    private int Segments(float radius, float spanDegrees)
    {
        // The error limit is in window pixels, so the local radius is converted first.
        float px = radius * _scale;
        int full;
        // Tiny circles get a fixed count, which also keeps the division and Acos below away from a
        // zero radius.
        if (px <= 2f) full = 8;
        else
        {
            // A chord spanning theta strays r * (1 - cos(theta / 2)) from its arc; this solves for
            // theta at the allowed error. For 100 px, theta is about 0.1265 and a full circle
            // takes 50 segments.
            float theta = 2f * MathF.Acos(1f - MaxCircleError / px);
            full = (int)MathF.Ceiling(2f * MathF.PI / theta);
        }
        // Takes the span's share, rounded up: 90 of 360 degrees with 50 segments gives 12.5, so
        // 13.
        int n = (int)MathF.Ceiling(full * MathF.Abs(spanDegrees) / 360f);
        return Math.Clamp(n, 2, 720);
    }

    private void DrawRing(float cx, float cy, float inner, float outer, float from, float to, Color color)
    {
        // The two radii may come in either order. After the swap, an outer radius of 0 or less
        // means there is nothing to draw.
        if (outer < inner) (inner, outer) = (outer, inner);
        if (outer <= 0f || from == to) return;
        inner = MathF.Max(0f, inner);
        Raylib.DrawRing(new Vector2(cx, cy), inner, outer, from, to, Segments(outer, to - from), color);
    }

    private static void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, Color color)
    {
        // raylib wants one winding; either may arrive.
        float cross = (x2 - x1) * (y3 - y1) - (y2 - y1) * (x3 - x1);
        if (cross == 0f) return;
        // With y pointing down, a positive cross product is clockwise on screen, so the last two
        // points are swapped: (0,0), (1,0), (0,1) gives 1 and is reordered. Zero means the points
        // lie on one line.
        if (cross > 0f) Raylib.DrawTriangle(new Vector2(x1, y1), new Vector2(x3, y3), new Vector2(x2, y2), color);
        else Raylib.DrawTriangle(new Vector2(x1, y1), new Vector2(x2, y2), new Vector2(x3, y3), color);
    }

    private void FillRoundedRect(float x, float y, float w, float h, float radius, CornerFlags corners, Color color)
    {
        if (w <= 0f || h <= 0f) return;
        // Half the shorter side is the limit, so that corners can't overlap: radius 30 on a 100 by
        // 20 box becomes 10.
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        if (r <= 0f || (corners & CornerFlags.All) == 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color);
            return;
        }
        // A centre column of full height, two side strips between the corners, and four corner pieces.
        if (w - 2f * r > 0f) Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2f * r, h), color);
        // Gone when the corners use up the full height. The pieces touch without overlapping, so a
        // translucent colour is blended only once.
        if (h - 2f * r > 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y + r, r, h - 2f * r), color);
            Raylib.DrawRectangleRec(new Rectangle(x + w - r, y + r, r, h - 2f * r), color);
        }
        int seg = Segments(r, 90f);
        // Angles start at the right and grow clockwise because y points down, so the top-left
        // quarter runs from 180 to 270 degrees. The first point is the corner square's top-left,
        // the second the arc's centre.
        Corner(corners, CornerFlags.TopLeft, x, y, x + r, y + r, r, 180f, seg, color);
        Corner(corners, CornerFlags.TopRight, x + w - r, y, x + w - r, y + r, r, 270f, seg, color);
        Corner(corners, CornerFlags.BottomRight, x + w - r, y + h - r, x + w - r, y + h - r, r, 0f, seg, color);
        Corner(corners, CornerFlags.BottomLeft, x, y + h - r, x + r, y + h - r, r, 90f, seg, color);
    }

    /// <summary>
    /// Fills one r by r corner, as a quarter disc when its flag is set and as a plain square
    /// otherwise, so both kinds fit the same gap.
    /// </summary>
    private static void Corner(CornerFlags corners, CornerFlags which, float sqX, float sqY, float cx, float cy, float r, float start, int seg, Color color)
    {
        if ((corners & which) != 0) Raylib.DrawCircleSector(new Vector2(cx, cy), r, start, start + 90f, seg, color);
        else Raylib.DrawRectangleRec(new Rectangle(sqX, sqY, r, r), color);
    }

    private void StrokeRoundedRect(float x, float y, float w, float h, float radius, CornerFlags corners, float thickness, Color color)
    {
        if (w <= 0f || h <= 0f || thickness <= 0f) return;
        float half = thickness * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        // The stroke is centred on the outline. Each corner is a quarter ring (round) or a square block;
        // the straight strips run between the corners' insets.
        float eTL = Inset(corners, CornerFlags.TopLeft, r, half);
        float eTR = Inset(corners, CornerFlags.TopRight, r, half);
        float eBR = Inset(corners, CornerFlags.BottomRight, r, half);
        float eBL = Inset(corners, CornerFlags.BottomLeft, r, half);
        // Each strip gives way to the corners at its two ends: with w = 100, a round left corner
        // of 10 and a square right one of 2, it is 88 long.
        Strip(x + eTL, y - half, w - eTL - eTR, thickness, color);
        Strip(x + eBL, y + h - half, w - eBL - eBR, thickness, color);
        Strip(x - half, y + eTL, thickness, h - eTL - eBL, color);
        Strip(x + w - half, y + eTR, thickness, h - eTR - eBR, color);
        // When the stroke is at least twice the radius thick, inner reaches 0 and the ring becomes
        // a full quarter disc.
        float inner = MathF.Max(0f, r - half), outer = r + half;
        int seg = Segments(outer, 90f);
        StrokeCorner(corners, CornerFlags.TopLeft, x, y, x + r, y + r, inner, outer, 180f, half, seg, color);
        StrokeCorner(corners, CornerFlags.TopRight, x + w, y, x + w - r, y + r, inner, outer, 270f, half, seg, color);
        StrokeCorner(corners, CornerFlags.BottomRight, x + w, y + h, x + w - r, y + h - r, inner, outer, 0f, half, seg, color);
        StrokeCorner(corners, CornerFlags.BottomLeft, x, y + h, x + r, y + h - r, inner, outer, 90f, half, seg, color);
    }

    /// <summary>
    /// How far a corner reaches along the outline. Round corners take the radius, square blocks
    /// half the thickness; the test has to agree with StrokeCorner's, or strips and corners would
    /// gap or overlap.
    /// </summary>
    private static float Inset(CornerFlags corners, CornerFlags which, float r, float half) =>
        (corners & which) != 0 && r > 0f ? r : half;

    private static void Strip(float x, float y, float w, float h, Color color)
    {
        // Callers pass plain differences, which drop to zero or below when corners or a hole leave
        // no room.
        if (w > 0f && h > 0f) Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color);
    }

    private static void StrokeCorner(CornerFlags corners, CornerFlags which, float px, float py, float cx, float cy,
        float inner, float outer, float start, float half, int seg, Color color)
    {
        // As outer is r + half, the second test means r > 0. Otherwise a block as wide as the
        // stroke is centred on the corner point.
        if ((corners & which) != 0 && outer > half)
            Raylib.DrawRing(new Vector2(cx, cy), inner, outer, start, start + 90f, seg, color);
        else
            Raylib.DrawRectangleRec(new Rectangle(px - half, py - half, half * 2f, half * 2f), color);
    }

    private void DrawText(string text, float x, float y, float size, Color color)
    {
        var metrics = _font.Metrics;
        float penX = x, penY = y + size * FontMetrics.GlyphTop;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                penX = x;
                penY += size * FontMetrics.LineHeight;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            if (cp != ' ' && cp != '\t' && cp != 0xA0 && cp != 0x2009 && cp != 0x202F)
                Raylib.DrawTextCodepoint(_font.Font, metrics.Has(cp) ? cp : '?', new Vector2(penX, penY), size, color);
            penX += metrics.Advance(cp, size);
        }
    }

    private void PushClip(float x, float y, float w, float h)
    {
        ToWindowRect(x, y, w, h, out int cx, out int cy, out int cw, out int ch);
        // Intersect with the canvas (and the enclosing clip) so nothing spills into the bars.
        int px = _canvasX, py = _canvasY, pw = _canvasW, ph = _canvasH;
        if (_clipDepth > 0) { px = _clipX[_clipDepth - 1]; py = _clipY[_clipDepth - 1]; pw = _clipW[_clipDepth - 1]; ph = _clipH[_clipDepth - 1]; }
        int x0 = Math.Max(cx, px), y0 = Math.Max(cy, py);
        int x1 = Math.Min(cx + cw, px + pw), y1 = Math.Min(cy + ch, py + ph);
        // Rectangles that don't meet get size 0 rather than a negative one: 0..10 inside 20..30
        // gives x 20 and width 0, which hides everything.
        cx = x0; cy = y0; cw = Math.Max(0, x1 - x0); ch = Math.Max(0, y1 - y0);
        if (_clipDepth < MaxClipDepth)
        {
            _clipX[_clipDepth] = cx; _clipY[_clipDepth] = cy; _clipW[_clipDepth] = cw; _clipH[_clipDepth] = ch;
        }
        _clipDepth++;
        int top = Math.Min(_clipDepth, MaxClipDepth) - 1;
        // raylib keeps a single scissor and flushes pending shapes before changing it, so earlier
        // shapes keep the old clip.
        Raylib.BeginScissorMode(_clipX[top], _clipY[top], _clipW[top], _clipH[top]);
    }

    private void PopClip()
    {
        if (_clipDepth == 0) return; // unbalanced pop: ignore
        _clipDepth--;
        // Sets the outer rectangle again instead of ending scissor mode, which would let later
        // shapes spill out of the canvas.
        if (_clipDepth == 0) Raylib.BeginScissorMode(_canvasX, _canvasY, _canvasW, _canvasH);
        else
        {
            int top = Math.Min(_clipDepth, MaxClipDepth) - 1;
            Raylib.BeginScissorMode(_clipX[top], _clipY[top], _clipW[top], _clipH[top]);
        }
    }

    private void ToWindowRect(float x, float y, float w, float h, out int wx, out int wy, out int ww, out int wh)
    {
        var (x0, y0) = _box.ToWindow(x, y);
        var (x1, y1) = _box.ToWindow(x + MathF.Max(0f, w), y + MathF.Max(0f, h));
        // Rounds both edges and subtracts, rather than rounding the size, so neighbours share an
        // edge: 10.4 to 20.6 becomes 10 with width 11, and the next one starts at 21.
        wx = (int)MathF.Round(x0);
        wy = (int)MathF.Round(y0);
        ww = (int)MathF.Round(x1) - wx;
        wh = (int)MathF.Round(y1) - wy;
    }

    /// <summary>The canvas dimmed everywhere but a rounded-rect or circle hole, built from non-overlapping
    /// pieces so that a translucent dim is even: four bands around the hole and a fan in each corner.</summary>
    private void DimWithHole(in DrawCommand c)
    {
        _scale = _box.Scale;
        Color color = ToColor(c.Color);
        float x, y, w, h, r;
        if ((c.Corners & CornerFlags.CircleHole) != 0)
        {
            r = MathF.Max(0f, c.Radius);
            x = c.X - r; y = c.Y - r; w = h = 2f * r;
        }
        else
        {
            x = c.X; y = c.Y; w = MathF.Max(0f, c.W); h = MathF.Max(0f, c.H);
            r = Math.Clamp(c.Radius, 0f, MathF.Min(w, h) * 0.5f);
        }
        // the dimmed area: the command's outer rect, as far as it lies in the view (the canvas, and the window
        // beyond it on a wide window)
        var v = _box.View;
        float ax = v.ViewX, ay = v.ViewY, bx = v.ViewX + v.ViewWidth, by = v.ViewY + v.ViewHeight;
        if (c.X2 != c.X3 || c.Y2 != c.Y3) // an outer rect given (a command without one dims the whole view)
        {
            ax = Math.Clamp(MathF.Min(c.X2, c.X3), v.ViewX, v.ViewX + v.ViewWidth); ay = Math.Clamp(MathF.Min(c.Y2, c.Y3), v.ViewY, v.ViewY + v.ViewHeight);
            bx = Math.Clamp(MathF.Max(c.X2, c.X3), v.ViewX, v.ViewX + v.ViewWidth); by = Math.Clamp(MathF.Max(c.Y2, c.Y3), v.ViewY, v.ViewY + v.ViewHeight);
        }
        if (bx <= ax || by <= ay) return;
        float top = Math.Clamp(y, ay, by), bottom = Math.Clamp(y + h, ay, by);
        float left = Math.Clamp(x, ax, bx), right = Math.Clamp(x + w, ax, bx);
        Strip(ax, ay, bx - ax, top - ay, color);
        Strip(ax, bottom, bx - ax, by - bottom, color);
        Strip(ax, top, left - ax, bottom - top, color);
        Strip(right, top, bx - right, bottom - top, color);
        if (r <= 0f || w <= 0f || h <= 0f) return;
        int seg = Segments(r, 90f);
        CornerFan(x, y, x + r, y + r, r, 180f, seg, color);
        CornerFan(x + w, y, x + w - r, y + r, r, 270f, seg, color);
        CornerFan(x + w, y + h, x + w - r, y + h - r, r, 0f, seg, color);
        CornerFan(x, y + h, x + r, y + h - r, r, 90f, seg, color);
    }

    /// <summary>The part of a corner square outside its quarter circle: triangles from the corner point to the arc.</summary>
    private static void CornerFan(float px, float py, float cx, float cy, float r, float startDeg, int seg, Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float a0 = startDeg * (MathF.PI / 180f);
        // Segments returns at least 2, so this never divides by zero.
        float step = (MathF.PI * 0.5f) / seg;
        float prevX = cx + MathF.Cos(a0) * r, prevY = cy + MathF.Sin(a0) * r;
        for (int i = 1; i <= seg; i++)
        {
            float a = a0 + step * i;
            float nx = cx + MathF.Cos(a) * r, ny = cy + MathF.Sin(a) * r;
            // Consecutive triangles share an arc point, so the fan has no gaps. They wind the
            // opposite way to FillTriangle's and show only because Render turned culling off.
            Rlgl.Vertex2f(px, py);
            Rlgl.Vertex2f(nx, ny);
            Rlgl.Vertex2f(prevX, prevY);
            prevX = nx; prevY = ny;
        }
        Rlgl.End();
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Must run while the window's graphics context still exists, since it frees GPU textures.
    /// </summary>
    public void Dispose() => _textures.Dispose();
}
