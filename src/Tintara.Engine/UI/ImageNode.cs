using Tintara.Platform.Rendering;

namespace Tintara.Platform.UI;

public enum ImageShape : byte
{
    Rect,
    RoundedRect,
    /// <summary>Outline of a rounded rect, <see cref="ImageNode.Thickness"/> wide.</summary>
    RoundedRectOutline,
    /// <summary>Circle filling the smaller side of the rect.</summary>
    Circle,
    /// <summary>Ring or sector: outer radius the smaller half side, inner radius <see cref="ImageNode.InnerRadius"/>,
    /// from <see cref="ImageNode.StartAngle"/> to <see cref="ImageNode.EndAngle"/> (degrees, 0 = right, clockwise on screen).</summary>
    Ring,
    /// <summary>Triangle pointing up inside the rect.</summary>
    Triangle,
    /// <summary>Line across the rect's middle from left to right, <see cref="ImageNode.Thickness"/> wide.</summary>
    Line,
    /// <summary>The <see cref="ImageNode.Texture"/> stretched over the rect.</summary>
    Texture,
}

/// <summary>A procedural shape or a texture filling the node's rect, tinted by <see cref="Node.Color"/>.
/// Images block taps by default (<see cref="Node.BlocksRaycasts"/>).</summary>
public class ImageNode : Node
{
    public ImageShape Shape;
    public float CornerRadius = 16f;
    public CornerFlags Corners = CornerFlags.All;
    public float Thickness = 4f;
    public float InnerRadius;
    public float StartAngle;
    public float EndAngle = 360f;
    /// <summary>A texture keeps its shape: it covers the rect and is cropped in the middle (wallpapers on a wide window).</summary>
    public bool CoverTexture;
    private TextureAsset? _texture;

    public ImageNode(string name = "Image", Node? parent = null, ImageShape shape = ImageShape.Rect) : base(name, parent)
    {
        Shape = shape;
        BlocksRaycasts = true;
    }

    public TextureAsset? Texture
    {
        get => _texture;
        set { _texture = value; if (value != null) Shape = ImageShape.Texture; }
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        var (x, y, w, h) = ctx.Rect;
        if (w <= 0 || h <= 0) return;
        var color = Color;
        if (color.A == 0) return; // invisible (e.g. a scroll view's own backdrop)
        switch (Shape)
        {
            case ImageShape.Rect: ctx.FillRect(x, y, w, h, color); break;
            case ImageShape.RoundedRect: ctx.RoundedRect(x, y, w, h, CornerRadius, color, Corners); break;
            case ImageShape.RoundedRectOutline: ctx.RoundedRectLines(x, y, w, h, CornerRadius, Thickness, color); break;
            case ImageShape.Circle: ctx.Circle(x + w / 2, y + h / 2, MathF.Min(w, h) / 2, color); break;
            case ImageShape.Ring: ctx.Ring(x + w / 2, y + h / 2, InnerRadius, MathF.Min(w, h) / 2, StartAngle, EndAngle, color); break;
            case ImageShape.Triangle: ctx.Triangle(x + w / 2, y, x + w, y + h, x, y + h, color); break;
            case ImageShape.Line: ctx.Line(x, y + h / 2, x + w, y + h / 2, Thickness, color); break;
            case ImageShape.Texture:
                if (_texture == null) break;
                if (CoverTexture) ctx.TextureCover(_texture, x, y, w, h, color);
                else ctx.Texture(_texture, x, y, w, h, color);
                break;
        }
    }
}
