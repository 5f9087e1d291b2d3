using Tintara.Platform.UI;

namespace Tintara.Shell.UiKit;

/// <summary>An image whose colour comes from the palette by <see cref="Fill"/>.</summary>
public sealed class KitImage : ImageNode
{
    public UiFill Fill;

    public KitImage(string name, Node parent, ImageShape shape, UiFill fill) : base(name, parent, shape) => Fill = fill;

    protected internal override void OnDraw(DrawContext ctx)
    {
        if (Fill != UiFill.None)
        {
            // the palette's colour, at this image's own alpha
            var own = Color;
            Color = UiFills.Keep(Fill, own);
            base.OnDraw(ctx);
            Color = own;
            return;
        }
        base.OnDraw(ctx);
    }
}
