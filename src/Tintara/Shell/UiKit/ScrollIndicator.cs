using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.UiKit;

/// <summary>A thin bar beside a scroll view showing which part of its content is in view; hidden when
/// everything fits.</summary>
public sealed class ScrollIndicator : Node
{
    private readonly ScrollViewNode _view;

    public ScrollIndicator(string name, Node parent, ScrollViewNode view) : base(name, parent) => _view = view;

    protected internal override void OnDraw(DrawContext ctx)
    {
        float total = _view.TotalHeight, viewH = _view.Size.Y;
        if (total <= viewH + 1f || viewH <= 0) return;
        var (x, y, w, h) = ctx.Rect;
        var p = UiPalette.Current;
        ctx.RoundedRect(x, y, w, h, w / 2, p.field);
        float barH = MathF.Max(w * 2, h * viewH / total);
        float t = _view.MaxOffset <= 0 ? 0 : _view.ScrollOffset / _view.MaxOffset;
        ctx.RoundedRect(x, y + (h - barH) * t, w, barH, w / 2, new Rgba(p.header.R, p.header.G, p.header.B, 170));
    }
}
