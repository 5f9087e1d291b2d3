/*
 * Supplies the two pictures the tutorial lays over the tubes: a textured hand and a badge drawn
 * from shapes. TutorialManager builds them once, then moves, parks or hides them, so neither knows
 * the tutorial's current step.
 */
using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;

namespace Tintara.Puzzle.Board;

/// <summary>The pointing hand of the tutorial (the game's hand icon); its position is the fingertip.</summary>
public sealed class TutorialHand : ImageNode
{
    public const float HandSize = 200f;

    public TutorialHand(Node parent) : base("Hand", parent, ImageShape.Texture)
    {
        Texture = IconFactory.Get(IconKind.Hand);
        Size = new Vector2(HandSize, HandSize);
        var (fx, fy) = IconFactory.HandFingertip;
        // The pivot's y runs opposite to the fingertip's, hence 1 - fy; with it, LocalPosition
        // puts the fingertip, not the image centre, on the target.
        Pivot = new Vector2(fx, 1f - fy);
        // The hand lies over the tube it points at, so it must let the tap through.
        BlocksRaycasts = false;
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
        // Drawn first and 4 units lower (y grows downwards), so only a shadow rim shows below the
        // disc.
        ctx.Circle(cx, cy + 4f, r, new Rgba(0, 0, 0, 70));
        ctx.Circle(cx, cy, r, isTick ? new Rgba(46, 190, 96) : new Rgba(232, 64, 64));
        ctx.Ring(cx, cy, r - 6f, r, 0f, 360f, new Rgba(255, 255, 255, 200));
        var ink = Rgba.White;
        if (isTick)
        {
            ctx.Line(cx - r * 0.45f, cy + r * 0.02f, cx - r * 0.1f, cy + r * 0.38f, 11f, ink);
            // Starts 0.02 r left of the first stroke's end, so the strokes overlap at the elbow.
            ctx.Line(cx - r * 0.12f, cy + r * 0.38f, cx + r * 0.5f, cy - r * 0.35f, 11f, ink);
        }
        else
        {
            ctx.Line(cx - r * 0.38f, cy - r * 0.38f, cx + r * 0.38f, cy + r * 0.38f, 11f, ink);
            ctx.Line(cx + r * 0.38f, cy - r * 0.38f, cx - r * 0.38f, cy + r * 0.38f, 11f, ink);
        }
    }
}
