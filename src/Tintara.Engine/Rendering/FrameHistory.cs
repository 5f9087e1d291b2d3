namespace Tintara.Platform.Rendering;

/// <summary>
/// Remembers the last frame a host drew, so that a frame whose draw list is the same — the same
/// commands, colours, transforms, texts and textures at the same texture versions — need not be drawn
/// again. Copying and comparing allocate nothing once the buffers have grown to the frame's size.
/// </summary>
public sealed class FrameHistory
{
    private DrawCommand[] _items = new DrawCommand[1024];
    private int[] _versions = new int[1024];
    private int _count = -1;
    private Rgba _background;

    /// <summary>Forgets the last frame: the next one is drawn whatever it holds.</summary>
    public void Invalidate() => _count = -1;

    /// <summary>True when <paramref name="list"/> would draw exactly what was drawn last.</summary>
    public bool SameAsLast(DrawList list)
    {
        if (_count != list.Count || list.Background != _background) return false;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (!Same(in items[i], in _items[i])) return false;
            if (items[i].Texture != null && items[i].Texture!.Version != _versions[i]) return false;
        }
        return true;
    }

    /// <summary>
    /// The part of the canvas where <paramref name="list"/> draws something other than the last frame: the
    /// union of the bounds, before and after, of every command that differs (texts measured with
    /// <paramref name="measurer"/>). With another number of commands (a pour's stream appears, a segment
    /// goes), the commands both frames begin and end with alike are kept and those between them, before and
    /// after, make the area. False when the whole frame must be drawn: nothing remembered, another background,
    /// or a changed clip or dim. Empty when nothing changed.
    /// </summary>
    public bool TryChangedArea(DrawList list, ITextMeasurer measurer, out CanvasArea area)
    {
        area = CanvasArea.Empty;
        if (_count < 0 || list.Background != _background) return false;
        var items = list.Items;
        if (_count != items.Length)
        {
            int n = items.Length, m = _count, head = 0, tail = 0;
            while (head < n && head < m && Alike(in items[head], head)) head++;
            while (tail < n - head && tail < m - head && Alike(in items[n - 1 - tail], m - 1 - tail)) tail++;
            for (int i = head; i < n - tail; i++)
            {
                if (!Bounds(in items[i], measurer, out var a)) return false;
                area = area.Union(a);
            }
            for (int i = head; i < m - tail; i++)
            {
                if (!Bounds(in _items[i], measurer, out var b)) return false;
                area = area.Union(b);
            }
            return true;
        }
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var now = ref items[i];
            ref readonly var was = ref _items[i];
            if (Same(in now, in was) && (now.Texture == null || now.Texture.Version == _versions[i])) continue;
            if (!Bounds(in now, measurer, out var a) || !Bounds(in was, measurer, out var b)) return false;
            area = area.Union(a).Union(b);
        }
        return true;
    }

    /// <summary>The canvas bounds of what one command can paint; false for a command that affects more than
    /// its own shape (a clip, a dim over the whole canvas).</summary>
    public static bool Bounds(in DrawCommand c, ITextMeasurer measurer, out CanvasArea area)
    {
        float x0, y0, x1, y1;
        switch (c.Kind)
        {
            case DrawKind.Rect:
            case DrawKind.RoundedRect:
            case DrawKind.Texture:
                x0 = MathF.Min(c.X, c.X + c.W); x1 = MathF.Max(c.X, c.X + c.W);
                y0 = MathF.Min(c.Y, c.Y + c.H); y1 = MathF.Max(c.Y, c.Y + c.H);
                break;
            case DrawKind.RoundedRectLines:
            {
                float half = MathF.Abs(c.Thickness) * 0.5f;
                x0 = MathF.Min(c.X, c.X + c.W) - half; x1 = MathF.Max(c.X, c.X + c.W) + half;
                y0 = MathF.Min(c.Y, c.Y + c.H) - half; y1 = MathF.Max(c.Y, c.Y + c.H) + half;
                break;
            }
            case DrawKind.Circle:
            case DrawKind.Ring:
            {
                float r = MathF.Max(MathF.Abs(c.Radius), c.Kind == DrawKind.Ring ? MathF.Abs(c.Radius2) : 0f);
                x0 = c.X - r; x1 = c.X + r; y0 = c.Y - r; y1 = c.Y + r;
                break;
            }
            case DrawKind.Triangle:
                x0 = MathF.Min(c.X, MathF.Min(c.X2, c.X3)); x1 = MathF.Max(c.X, MathF.Max(c.X2, c.X3));
                y0 = MathF.Min(c.Y, MathF.Min(c.Y2, c.Y3)); y1 = MathF.Max(c.Y, MathF.Max(c.Y2, c.Y3));
                break;
            case DrawKind.Line:
            {
                float t = MathF.Abs(c.Thickness);
                x0 = MathF.Min(c.X, c.X2) - t; x1 = MathF.Max(c.X, c.X2) + t;
                y0 = MathF.Min(c.Y, c.Y2) - t; y1 = MathF.Max(c.Y, c.Y2) + t;
                break;
            }
            case DrawKind.Text:
            {
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) { area = CanvasArea.Empty; return true; }
                var (w, h) = measurer.Measure(c.Text, c.FontSize);
                // glyphs may reach a little past their advances and their line box
                float pad = c.FontSize * 0.25f;
                x0 = c.X - pad; x1 = c.X + w + pad; y0 = c.Y - pad; y1 = c.Y + h + pad;
                break;
            }
            default:
                area = CanvasArea.Empty;
                return false;
        }
        area = CanvasArea.Of(in c.Transform, x0, y0, x1, y1);
        return true;
    }

    /// <summary>Records <paramref name="list"/> as the frame just drawn.</summary>
    public void Remember(DrawList list)
    {
        var items = list.Items;
        if (_items.Length < items.Length)
        {
            int n = Math.Max(items.Length, _items.Length * 2);
            _items = new DrawCommand[n];
            _versions = new int[n];
        }
        items.CopyTo(_items);
        for (int i = 0; i < items.Length; i++) _versions[i] = items[i].Texture?.Version ?? 0;
        // references from an older, longer frame are dropped so that they can be collected
        if (_count > items.Length) Array.Clear(_items, items.Length, _count - items.Length);
        _count = items.Length;
        _background = list.Background;
    }

    /// <summary>The command is the one remembered at <paramref name="at"/>, its texture at the same version.</summary>
    private bool Alike(in DrawCommand now, int at) =>
        Same(in now, in _items[at]) && (now.Texture == null || now.Texture.Version == _versions[at]);

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Corners == b.Corners && a.Transform == b.Transform && a.Color == b.Color
        && a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H
        && a.X2 == b.X2 && a.Y2 == b.Y2 && a.X3 == b.X3 && a.Y3 == b.Y3
        && a.Radius == b.Radius && a.Radius2 == b.Radius2 && a.Thickness == b.Thickness && a.FontSize == b.FontSize
        && ReferenceEquals(a.Texture, b.Texture) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}

/// <summary>An axis-aligned area of the canvas (y down), or nothing.</summary>
public readonly record struct CanvasArea(float X0, float Y0, float X1, float Y1)
{
    public static readonly CanvasArea Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public bool IsEmpty => !(X1 > X0 && Y1 > Y0);

    public CanvasArea Union(CanvasArea o) =>
        o.IsEmpty ? this : IsEmpty ? o : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>The bounds of a local rectangle after <paramref name="t"/>.</summary>
    public static CanvasArea Of(in Affine2D t, float x0, float y0, float x1, float y1)
    {
        var (ax, ay) = t.Apply(x0, y0);
        var (bx, by) = t.Apply(x1, y0);
        var (cx, cy) = t.Apply(x0, y1);
        var (dx, dy) = t.Apply(x1, y1);
        return new(MathF.Min(MathF.Min(ax, bx), MathF.Min(cx, dx)), MathF.Min(MathF.Min(ay, by), MathF.Min(cy, dy)),
            MathF.Max(MathF.Max(ax, bx), MathF.Max(cx, dx)), MathF.Max(MathF.Max(ay, by), MathF.Max(cy, dy)));
    }
}
