namespace Tintara.Platform.Rendering;

/// <summary>A colour with 8-bit channels, alpha last.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>This colour with its alpha multiplied by <paramref name="opacity"/> (0..1).</summary>
    public Rgba WithOpacity(float opacity)
    {
        float a = A * Math.Clamp(opacity, 0f, 1f);
        return new Rgba(R, G, B, (byte)MathF.Round(a));
    }

    public static Rgba FromHex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
}

/// <summary>
/// A 2D affine transform from a command's local space into canvas space:
/// x' = A*x + C*y + Tx, y' = B*x + D*y + Ty. Canvas space is 1080 x 1920 units,
/// origin top-left, y down.
/// </summary>
public readonly record struct Affine2D(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine2D Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine2D Translation(float x, float y) => new(1, 0, 0, 1, x, y);

    /// <summary>First <paramref name="inner"/>, then this.</summary>
    public Affine2D Multiply(in Affine2D inner) => new(
        A * inner.A + C * inner.B,
        B * inner.A + D * inner.B,
        A * inner.C + C * inner.D,
        B * inner.C + D * inner.D,
        A * inner.Tx + C * inner.Ty + Tx,
        B * inner.Tx + D * inner.Ty + Ty);

    public (float X, float Y) Apply(float x, float y) => (A * x + C * y + Tx, B * x + D * y + Ty);
}

public enum DrawKind : byte
{
    /// <summary>Filled rectangle X,Y,W,H in local space.</summary>
    Rect,
    /// <summary>Filled rectangle with corner radius <c>Radius</c>; <c>Corners</c> says which corners are round.</summary>
    RoundedRect,
    /// <summary>Outline of a rounded rectangle, line width <c>Thickness</c>.</summary>
    RoundedRectLines,
    /// <summary>Filled circle centred at X,Y with radius <c>Radius</c>.</summary>
    Circle,
    /// <summary>Ring or ring sector centred at X,Y: inner radius <c>Radius</c>, outer radius <c>Radius2</c>,
    /// from angle <c>W</c> to angle <c>H</c> in degrees (0 = +x, clockwise on screen).</summary>
    Ring,
    /// <summary>Filled triangle (X,Y), (X2,Y2), (X3,Y3).</summary>
    Triangle,
    /// <summary>Line from (X,Y) to (X2,Y2), width <c>Thickness</c>.</summary>
    Line,
    /// <summary>Texture drawn into the rect X,Y,W,H, tinted by <c>Color</c>; when X3 &gt; X2, only the part of it from
    /// (X2, Y2) to (X3, Y3), in fractions of its width and height.</summary>
    Texture,
    /// <summary>Text at X,Y (top-left of the first line), size <c>FontSize</c>, tinted by <c>Color</c>.</summary>
    Text,
    /// <summary>Restricts later commands to the canvas-space rect X,Y,W,H until the matching PopClip.
    /// Nested clips arrive already intersected.</summary>
    PushClip,
    PopClip,
    /// <summary>Covers the canvas-space rect from (X2,Y2) to (X3,Y3) (its part in the view; the whole view when the
    /// two corners are the same point) with <c>Color</c>
    /// except a hole: the canvas-space rect X,Y,W,H (rounded by <c>Radius</c>), or, when <c>Corners</c> is
    /// <see cref="CornerFlags.CircleHole"/>, the circle centred at X,Y with radius <c>Radius</c>.</summary>
    DimWithHole,
}

[Flags]
public enum CornerFlags : byte
{
    None = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomRight = 4,
    BottomLeft = 8,
    All = TopLeft | TopRight | BottomRight | BottomLeft,
    Top = TopLeft | TopRight,
    Bottom = BottomLeft | BottomRight,
    /// <summary>Only for <see cref="DrawKind.DimWithHole"/>: the hole is a circle.</summary>
    CircleHole = 16,
}

/// <summary>One drawing instruction. A plain struct so that a frame's list allocates nothing.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public CornerFlags Corners;
    public Affine2D Transform;
    public Rgba Color;
    public float X, Y, W, H;
    public float X2, Y2, X3, Y3;
    public float Radius, Radius2, Thickness;
    public float FontSize;
    public string? Text;
    public TextureAsset? Texture;
}

/// <summary>
/// The flat list of drawing instructions that one frame produces, in painter's order.
/// The game builds it; a host maps it onto its renderer (or ignores it, headless).
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[1024];

    public int Count { get; private set; }

    /// <summary>Background colour of the letterbox bars and of the canvas under everything.</summary>
    public Rgba Background { get; set; } = Rgba.Black;

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Appends a zeroed command and returns it for filling in.</summary>
    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        c.Transform = Affine2D.Identity;
        return ref c;
    }
}

/// <summary>
/// A picture held as RGBA pixels in game memory (decoded or generated in code). Hosts upload it
/// on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class TextureAsset
{
    private static int s_nextId;

    public TextureAsset(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size", nameof(pixels));
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA, top row first.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) sampling when scaled; otherwise nearest.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }
}
