using System.Numerics;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board.Art;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Palette;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The look-alike tube a pour animates. Its position is the lip of its mouth (top-left corner; mirrored by a turn of −180°
/// about the vertical axis), so it tilts about the point the stream leaves from. Four segment slots with their own height
/// scales and a segment container whose height scale squeezes the liquid towards the closed end while it tilts.
/// </summary>
public sealed class DummyTube : Node
{
    public readonly int[] colorIds = new int[Tube.Capacity];
    public readonly float[] scales = new float[Tube.Capacity];

    public DummyTube(Node parent) : base("DummyTube", parent)
    {
        Size = new Vector2(TubeArt.Width, TubeArt.Height);
        Pivot = new Vector2(0f, 1f);
        setDefaultParam();
    }

    /// <summary>Occupied slots (bottom first).</summary>
    public int count { get; private set; }

    /// <summary>Scale of the segment container (x is the width factor, only y changes what is drawn).</summary>
    public Vector3 containerScale = Vector3.One;
    public float containerYAngle;

    /// <summary>Picture frame of the top segment's surface while it streams, -1 when still.</summary>
    public int surfaceFrame = -1;

    public bool showSymbols;

    /// <summary>
    /// The turn as the pour gives it: (0, y, z) with y 0 or −180 and the tilt z. The turn about the vertical axis is applied
    /// after the tilt, so a mirrored tube tilts the mirrored way (its body swings towards the other side); the node's own
    /// angles are set to the engine's equivalent (mirror, then tilt by −z).
    /// </summary>
    public Vector3 rotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            bool mirrored = MathF.Abs(MathF.Cos(value.Y * MathF.PI / 180f) + 1f) < 1e-3f;
            LocalEulerAngles = new Vector3(0f, value.Y, mirrored ? -value.Z : value.Z);
        }
    }

    private Vector3 _rotation;

    public void addNewColor(int colorId)
    {
        if (count >= Tube.Capacity) return;
        colorIds[count] = colorId;
        scales[count] = 1f;
        count++;
    }

    public void removeColor()
    {
        if (count == 0) return;
        count--;
        colorIds[count] = Liquid.Free;
        scales[count] = 0f;
    }

    /// <summary>Drops segments from the top until <paramref name="n"/> are left.</summary>
    public void keep(int n)
    {
        while (count > n) removeColor();
    }

    public void setDefaultParam()
    {
        rotation = Vector3.Zero;
        containerScale = Vector3.One;
        containerYAngle = 0f;
        surfaceFrame = -1;
        for (int i = 0; i < Tube.Capacity; i++) { colorIds[i] = Liquid.Free; scales[i] = 1f; }
        count = 0;
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        var (x, y, _, _) = ctx.Rect;
        TubeArt.DrawGlassBack(ctx, x, y, shadow: false);
        float top = y + TubeArt.Height - TubeArt.Wall - 1f;
        float squeeze = MathF.Max(0f, containerScale.Y);
        for (int i = 0; i < count; i++)
        {
            float h = TubeArt.SegmentHeight * scales[i] * squeeze;
            top -= h;
            LiquidPalette.tryGet(colorIds[i], out var lc);
            TubeArt.DrawBand(ctx, x, top, h, TubeArt.ColorOf(colorIds[i]), i == 0, i == count - 1,
                showSymbols ? lc.symbol : ColorSymbol.None, i == count - 1 ? surfaceFrame : -1);
        }
        TubeArt.DrawGlassFront(ctx, x, y);
    }
}
