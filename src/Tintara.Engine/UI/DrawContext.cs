using Tintara.Platform.Rendering;

namespace Tintara.Platform.UI;

/// <summary>
/// What a node's <see cref="Node.OnDraw"/> draws with. Commands added here carry the node's world
/// transform and have their colour multiplied by the node's inherited opacity. Coordinates are the
/// node's own space with y DOWN; <see cref="Rect"/> is the node's rect in that space.
/// One instance is reused for the whole frame; do not keep it.
/// </summary>
public sealed class DrawContext
{
    public DrawList List { get; internal set; } = null!;
    public Node Node { get; internal set; } = null!;
    /// <summary>Node space (y down) to canvas draw space (origin top-left, y down).</summary>
    public Affine2D Transform { get; internal set; }
    /// <summary>The opacity inherited down the tree, this node's own included.</summary>
    public float Opacity { get; internal set; }

    /// <summary>The node's rect in command space: left, top, width, height.</summary>
    public (float X, float Y, float W, float H) Rect
    {
        get
        {
            var n = Node;
            return (-n.Pivot.X * n.Size.X, -(1 - n.Pivot.Y) * n.Size.Y, n.Size.X, n.Size.Y);
        }
    }

    public ref DrawCommand Add(DrawKind kind, Rgba color)
    {
        ref var c = ref List.Add(kind);
        c.Transform = Transform;
        c.Color = Opacity >= 1f ? color : color.WithOpacity(Opacity);
        return ref c;
    }

    public void FillRect(float x, float y, float w, float h, Rgba color)
    {
        ref var c = ref Add(DrawKind.Rect, color);
        c.X = x; c.Y = y; c.W = w; c.H = h;
    }

    public void RoundedRect(float x, float y, float w, float h, float radius, Rgba color, CornerFlags corners = CornerFlags.All)
    {
        ref var c = ref Add(DrawKind.RoundedRect, color);
        c.X = x; c.Y = y; c.W = w; c.H = h; c.Radius = radius; c.Corners = corners;
    }

    public void RoundedRectLines(float x, float y, float w, float h, float radius, float thickness, Rgba color)
    {
        ref var c = ref Add(DrawKind.RoundedRectLines, color);
        c.X = x; c.Y = y; c.W = w; c.H = h; c.Radius = radius; c.Thickness = thickness; c.Corners = CornerFlags.All;
    }

    public void Circle(float cx, float cy, float radius, Rgba color)
    {
        ref var c = ref Add(DrawKind.Circle, color);
        c.X = cx; c.Y = cy; c.Radius = radius;
    }

    /// <summary>Ring or sector: angles in degrees, 0 = +x, clockwise on screen.</summary>
    public void Ring(float cx, float cy, float innerRadius, float outerRadius, float startAngle, float endAngle, Rgba color)
    {
        ref var c = ref Add(DrawKind.Ring, color);
        c.X = cx; c.Y = cy; c.Radius = innerRadius; c.Radius2 = outerRadius; c.W = startAngle; c.H = endAngle;
    }

    public void Triangle(float x1, float y1, float x2, float y2, float x3, float y3, Rgba color)
    {
        ref var c = ref Add(DrawKind.Triangle, color);
        c.X = x1; c.Y = y1; c.X2 = x2; c.Y2 = y2; c.X3 = x3; c.Y3 = y3;
    }

    public void Line(float x1, float y1, float x2, float y2, float thickness, Rgba color)
    {
        ref var c = ref Add(DrawKind.Line, color);
        c.X = x1; c.Y = y1; c.X2 = x2; c.Y2 = y2; c.Thickness = thickness;
    }

    public void Texture(TextureAsset texture, float x, float y, float w, float h, Rgba tint)
    {
        ref var c = ref Add(DrawKind.Texture, tint);
        c.X = x; c.Y = y; c.W = w; c.H = h; c.Texture = texture;
    }

    /// <summary>The texture over the rect keeping its shape: scaled to cover the rect and cropped in the middle.</summary>
    public void TextureCover(TextureAsset texture, float x, float y, float w, float h, Rgba tint)
    {
        ref var c = ref Add(DrawKind.Texture, tint);
        c.X = x; c.Y = y; c.W = w; c.H = h; c.Texture = texture;
        if (texture.Width <= 0 || texture.Height <= 0 || w <= 0f || h <= 0f) return;
        float rect = w / h, picture = (float)texture.Width / texture.Height;
        if (MathF.Abs(rect - picture) < 0.001f) return;
        // the source rect in texture fractions (X2, Y2) to (X3, Y3)
        if (rect > picture) { float v = picture / rect; c.X2 = 0f; c.X3 = 1f; c.Y2 = (1f - v) / 2f; c.Y3 = c.Y2 + v; }
        else { float u = rect / picture; c.Y2 = 0f; c.Y3 = 1f; c.X2 = (1f - u) / 2f; c.X3 = c.X2 + u; }
    }

    public void Text(string text, float x, float y, float fontSize, Rgba color)
    {
        ref var c = ref Add(DrawKind.Text, color);
        c.X = x; c.Y = y; c.FontSize = fontSize; c.Text = text;
    }
}
