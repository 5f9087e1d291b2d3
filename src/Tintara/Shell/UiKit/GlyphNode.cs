/*
 * Draws one of three symbols from straight strokes scaled to the node's rect, reading the symbol,
 * thickness and fill afresh at each draw so that changes need no rebuild.
 */
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.UiKit;

public enum Glyph : byte { Close, Check, Back }

/// <summary>A small line-drawn symbol (close cross, check mark, back arrow) in its rect, for buttons when no icon
/// picture is at hand. Drawn in <see cref="Node.Color"/>; takes no taps.</summary>
public sealed class GlyphNode : Node
{
    public Glyph Glyph;
    public float Thickness = 12f;
    public UiFill Fill;

    public GlyphNode(string name, Node parent, Glyph glyph) : base(name, parent) => Glyph = glyph;

    protected internal override void OnDraw(DrawContext ctx)
    {
        var (x, y, w, h) = ctx.Rect;
        var c = UiFills.Keep(Fill, Color);
        // A circle of half the stroke's thickness on each stroke end rounds the tips and fills the
        // joints, so the drawing reaches r beyond the points it is built on.
        float t = Thickness, r = t / 2;
        switch (Glyph)
        {
            case Glyph.Close:
                ctx.Line(x, y, x + w, y + h, t, c);
                ctx.Line(x + w, y, x, y + h, t, c);
                ctx.Circle(x, y, r, c); ctx.Circle(x + w, y + h, r, c);
                ctx.Circle(x + w, y, r, c); ctx.Circle(x, y + h, r, c);
                break;
            case Glyph.Check:
                float mx = x + w * 0.38f, my = y + h;
                ctx.Line(x, y + h * 0.55f, mx, my, t, c);
                ctx.Line(mx, my, x + w, y, t, c);
                ctx.Circle(x, y + h * 0.55f, r, c); ctx.Circle(mx, my, r, c); ctx.Circle(x + w, y, r, c);
                break;
            case Glyph.Back:
                // Taking the head from the shorter side at under half keeps its tips inside the
                // rect: 100 by 60 gives 27, so they lie 3 from the top and bottom edges.
                float cy = y + h / 2, head = MathF.Min(w, h) * 0.45f;
                ctx.Line(x, cy, x + w, cy, t, c);
                ctx.Line(x, cy, x + head, cy - head, t, c);
                ctx.Line(x, cy, x + head, cy + head, t, c);
                ctx.Circle(x, cy, r, c); ctx.Circle(x + w, cy, r, c);
                ctx.Circle(x + head, cy - head, r, c); ctx.Circle(x + head, cy + head, r, c);
                break;
        }
    }
}
