using System.Numerics;
using Tintara.Platform.Rendering;

namespace Tintara.Platform.UI;

public enum MaskHole : byte { None, Rect, Circle }

/// <summary>
/// A dark layer with a cut-out. The mask's own rect (the whole canvas by default) is the dimmed area:
/// it dims the canvas with <see cref="Node.Color"/> (times the opacity) except the cut-out, which is the rect
/// of the <see cref="Cutout"/> child (move, size and scale it like any node; put a frame under it to
/// scale along), as a rectangle or a circle. Moved off the canvas, the mask draws nothing and takes no taps.
/// With <see cref="FilterTaps"/> taps inside the cut-out pass through to what is below and all others on
/// the mask are swallowed; without it the mask swallows every tap on it when <see cref="Node.BlocksRaycasts"/>
/// is set and none otherwise. With <see cref="FilterAtRestingScale"/> the filter judges taps against the cut-out at
/// scale 1, so a cut-out that is still scaling into place lets through exactly the taps it will let through once there.
/// Other children (hands, texts) draw above the dim.
/// </summary>
public class MaskNode : Node
{
    public MaskHole Hole = MaskHole.Rect;
    public float HoleCornerRadius;
    public bool FilterTaps;
    /// <summary>Taps are filtered against the cut-out as it stands at scale 1 (its own scale left out).</summary>
    public bool FilterAtRestingScale;
    /// <summary>Its rect is the cut-out.</summary>
    public readonly Node Cutout;

    public MaskNode(string name = "Mask", Node? parent = null) : base(name, parent)
    {
        Color = new Rgba(0, 0, 0, 180);
        BlocksRaycasts = true;
        Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight);
        FillsView = true;
        Cutout = new Node("Cutout", this);
    }

    /// <summary>The cut-out in canvas coordinates (y up): centre and half extents.</summary>
    public (Vector2 Centre, Vector2 HalfSize) HoleBounds
    {
        get
        {
            var (minX, minY, maxX, maxY) = Cutout.WorldBounds;
            return (new Vector2((minX + maxX) / 2, (minY + maxY) / 2), new Vector2((maxX - minX) / 2, (maxY - minY) / 2));
        }
    }

    public bool InHole(Vector2 canvasPoint) => InHole(canvasPoint, false);

    private bool InHole(Vector2 canvasPoint, bool atRest)
    {
        if (Hole == MaskHole.None || !Cutout.ActiveSelf) return false;
        var (c, half) = HoleBounds;
        if (atRest)
        {
            var s = Cutout.LocalScale;
            if (MathF.Abs(s.X) > 1e-6f) half.X /= MathF.Abs(s.X);
            if (MathF.Abs(s.Y) > 1e-6f) half.Y /= MathF.Abs(s.Y);
        }
        var d = canvasPoint - c;
        if (Hole == MaskHole.Circle)
        {
            float r = MathF.Min(half.X, half.Y);
            return d.LengthSquared() <= r * r;
        }
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }

    /// <summary>True while some of the dimmed area lies on the canvas.</summary>
    public bool OnCanvas
    {
        get
        {
            var (minX, minY, maxX, maxY) = WorldBounds;
            float hw = Screen.viewWidth / 2, hh = Screen.viewHeight / 2;
            return maxX > -hw && minX < hw && maxY > -hh && minY < hh;
        }
    }

    public override bool HitTest(Vector2 canvasPoint)
    {
        if (!ContainsPoint(canvasPoint)) return false;
        if (FilterTaps) return !InHole(canvasPoint, FilterAtRestingScale);
        return BlocksRaycasts;
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        if (Color.A == 0 || !OnCanvas) return;
        ref var c = ref ctx.Add(DrawKind.DimWithHole, Color);
        c.Transform = Affine2D.Identity;
        // the dimmed area is the mask's own rect, in canvas draw space (origin top-left, y down)
        var (minX, minY, maxX, maxY) = WorldBounds;
        c.X2 = minX + Screen.CanvasWidth / 2; c.Y2 = Screen.CanvasHeight / 2 - maxY;
        c.X3 = maxX + Screen.CanvasWidth / 2; c.Y3 = Screen.CanvasHeight / 2 - minY;
        if (Hole == MaskHole.None || !Cutout.ActiveSelf)
        {
            c.X = -10; c.Y = -10; c.W = 0; c.H = 0; // an empty hole off the canvas
            return;
        }
        var (centre, half) = HoleBounds;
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
