using System.Numerics;
using Tintara.Platform.Rendering;

namespace Tintara.Platform.UI;

public enum MaskHole : byte { None, Rect, Circle }

/// <summary>
/// Dims the whole canvas with <see cref="Node.Color"/> (times the opacity) except a cut-out: the node's own
/// rect (moved, sized and scaled like any node), as a rectangle or a circle. With <see cref="FilterTaps"/>
/// taps inside the cut-out pass through to what is below and all others are swallowed; without it the
/// mask swallows every tap when <see cref="Node.BlocksRaycasts"/> is set and none otherwise.
/// Children (frames, hands, texts) draw above the dim.
/// </summary>
public class MaskNode : Node
{
    public MaskHole Hole = MaskHole.Rect;
    public float HoleCornerRadius;
    public bool FilterTaps;

    public MaskNode(string name = "Mask", Node? parent = null) : base(name, parent)
    {
        Color = new Rgba(0, 0, 0, 180);
        BlocksRaycasts = true;
    }

    /// <summary>The cut-out in canvas coordinates (y up): centre and half extents.</summary>
    public (Vector2 Centre, Vector2 HalfSize) HoleBounds
    {
        get
        {
            var (minX, minY, maxX, maxY) = WorldBounds;
            return (new Vector2((minX + maxX) / 2, (minY + maxY) / 2), new Vector2((maxX - minX) / 2, (maxY - minY) / 2));
        }
    }

    public bool InHole(Vector2 canvasPoint)
    {
        if (Hole == MaskHole.None) return false;
        var (c, half) = HoleBounds;
        var d = canvasPoint - c;
        if (Hole == MaskHole.Circle)
        {
            float r = MathF.Min(half.X, half.Y);
            return d.LengthSquared() <= r * r;
        }
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }

    public override bool HitTest(Vector2 canvasPoint)
    {
        if (FilterTaps) return !InHole(canvasPoint);
        return BlocksRaycasts;
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        ref var c = ref ctx.Add(DrawKind.DimWithHole, Color);
        c.Transform = Affine2D.Identity;
        var (centre, half) = HoleBounds;
        if (Hole == MaskHole.None)
        {
            c.X = -10; c.Y = -10; c.W = 0; c.H = 0; // an empty hole off the canvas
            return;
        }
        float cx = centre.X + Screen.CanvasWidth / 2, cy = Screen.CanvasHeight / 2 - centre.Y;
        if (Hole == MaskHole.Circle)
        {
            c.Corners = CornerFlags.CircleHole;
            c.X = cx; c.Y = cy; c.Radius = MathF.Min(half.X, half.Y);
        }
        else
        {
            c.X = cx - half.X; c.Y = cy - half.Y; c.W = half.X * 2; c.H = half.Y * 2; c.Radius = HoleCornerRadius;
        }
    }
}
