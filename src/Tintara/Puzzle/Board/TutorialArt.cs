using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Puzzle.Board;

/// <summary>The pointing hand of the tutorial, drawn with shapes; its position is the fingertip.</summary>
public sealed class TutorialHand : Node
{
    private static readonly Rgba Skin = new(255, 224, 196);
    private static readonly Rgba Outline = new(60, 40, 40, 230);
    private static readonly Rgba Cuff = new(80, 150, 255);

    public TutorialHand(Node parent) : base("Hand", parent)
    {
        Size = new Vector2(150f, 200f);
        Pivot = new Vector2(0.33f, 1f);
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        var (x, y, w, _) = ctx.Rect;
        float fx = x + w * 0.33f; // fingertip x
        // outline first, then the skin a little smaller on top
        Shape(ctx, fx, y, 5f, Outline);
        Shape(ctx, fx, y, 0f, Skin);
        ctx.RoundedRect(fx - 30f, y + 168f, 112f, 30f, 8f, Cuff);
        ctx.RoundedRect(fx - 26f, y + 172f, 104f, 8f, 4f, new Rgba(255, 255, 255, 90));
        // nail
        ctx.RoundedRect(fx - 9f, y + 8f, 18f, 16f, 8f, new Rgba(255, 240, 230));
    }

    private static void Shape(DrawContext ctx, float fx, float y, float grow, Rgba c)
    {
        // index finger
        ctx.RoundedRect(fx - 15f - grow, y - grow, 30f + 2f * grow, 110f + grow, 15f + grow, c);
        // curled fingers
        ctx.RoundedRect(fx + 12f - grow, y + 62f - grow, 28f + 2f * grow, 56f + 2f * grow, 14f + grow, c);
        ctx.RoundedRect(fx + 36f - grow, y + 70f - grow, 28f + 2f * grow, 52f + 2f * grow, 14f + grow, c);
        ctx.RoundedRect(fx + 58f - grow, y + 80f - grow, 24f + 2f * grow, 46f + 2f * grow, 12f + grow, c);
        // palm and thumb
        ctx.RoundedRect(fx - 26f - grow, y + 92f - grow, 108f + 2f * grow, 84f + 2f * grow, 30f + grow, c);
        ctx.RoundedRect(fx - 44f - grow, y + 86f - grow, 40f + 2f * grow, 26f + 2f * grow, 13f + grow, c);
    }
}

/// <summary>A tick (right destination) or a cross (wrong destination) shown over a tube.</summary>
public sealed class TutorialMarker : Node
{
    public readonly bool isTick;

    public TutorialMarker(Node parent, bool tick) : base(tick ? "Tick" : "Cross", parent)
    {
        isTick = tick;
        Size = new Vector2(92f, 92f);
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        var (x, y, w, h) = ctx.Rect;
        float cx = x + w / 2f, cy = y + h / 2f, r = w / 2f;
        ctx.Circle(cx, cy + 4f, r, new Rgba(0, 0, 0, 70));
        ctx.Circle(cx, cy, r, isTick ? new Rgba(46, 190, 96) : new Rgba(232, 64, 64));
        ctx.Ring(cx, cy, r - 6f, r, 0f, 360f, new Rgba(255, 255, 255, 200));
        var ink = Rgba.White;
        if (isTick)
        {
            ctx.Line(cx - r * 0.45f, cy + r * 0.02f, cx - r * 0.1f, cy + r * 0.38f, 11f, ink);
            ctx.Line(cx - r * 0.12f, cy + r * 0.38f, cx + r * 0.5f, cy - r * 0.35f, 11f, ink);
        }
        else
        {
            ctx.Line(cx - r * 0.38f, cy - r * 0.38f, cx + r * 0.38f, cy + r * 0.38f, 11f, ink);
            ctx.Line(cx + r * 0.38f, cy - r * 0.38f, cx - r * 0.38f, cy + r * 0.38f, 11f, ink);
        }
    }
}
