using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.UiKit;

/// <summary>The dialog card: a rounded panel with a soft shadow and, when <see cref="HeaderHeight"/> is
/// above 0, a coloured ribbon across its top for the title. Blocks taps on its rect.</summary>
public sealed class PanelNode : Node
{
    public float CornerRadius = 52f;
    public float HeaderHeight;
    public float ShadowOffset = 18f;

    public PanelNode(string name, Node parent) : base(name, parent)
    {
        BlocksRaycasts = true;
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        var p = UiPalette.Current;
        var (x, y, w, h) = ctx.Rect;
        // layered shadow: a wide faint one and a tight darker one
        var s1 = p.panelShadow.WithOpacity(0.55f);
        ctx.RoundedRect(x - 10, y + ShadowOffset - 4, w + 20, h + 14, CornerRadius + 10, s1);
        ctx.RoundedRect(x - 2, y + ShadowOffset, w + 4, h + 2, CornerRadius + 2, p.panelShadow);
        ctx.RoundedRect(x, y, w, h, CornerRadius, p.panel);
        if (HeaderHeight > 0)
        {
            ctx.RoundedRect(x, y, w, HeaderHeight, CornerRadius, p.header, CornerFlags.Top);
            // a lighter sheen on the upper half of the ribbon
            var sheen = new Rgba(255, 255, 255, 28);
            ctx.RoundedRect(x, y, w, HeaderHeight * 0.45f, CornerRadius, sheen, CornerFlags.Top);
        }
    }
}
