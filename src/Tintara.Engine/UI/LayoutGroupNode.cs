using System.Numerics;

namespace Tintara.Platform.UI;

public enum LayoutAxis : byte { Horizontal, Vertical }

/// <summary>Lines its active children up along one axis, centred, <see cref="Spacing"/> apart
/// (each child takes its size times its scale). Horizontal runs left to right, vertical top to bottom.</summary>
public class LayoutGroupNode : Node
{
    public LayoutAxis Axis;
    public float Spacing;

    public LayoutGroupNode(string name = "Layout", Node? parent = null, LayoutAxis axis = LayoutAxis.Horizontal) : base(name, parent)
    {
        Axis = axis;
    }

    protected internal override void OnLayout()
    {
        float total = 0;
        int count = 0;
        for (int i = 0; i < ChildCount; i++)
        {
            var c = GetChild(i);
            if (!c.ActiveSelf) continue;
            total += Extent(c);
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        float pos = -total / 2;
        for (int i = 0; i < ChildCount; i++)
        {
            var c = GetChild(i);
            if (!c.ActiveSelf) continue;
            float e = Extent(c);
            float centre = pos + e / 2;
            var p = c.LocalPosition;
            c.LocalPosition = Axis == LayoutAxis.Horizontal ? new Vector3(centre, p.Y, p.Z) : new Vector3(p.X, -centre, p.Z);
            pos += e + Spacing;
        }
    }

    private float Extent(Node c) => Axis == LayoutAxis.Horizontal
        ? c.Size.X * MathF.Abs(c.LocalScale.X)
        : c.Size.Y * MathF.Abs(c.LocalScale.Y);
}
