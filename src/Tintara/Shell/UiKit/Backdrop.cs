using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;

namespace Tintara.Shell.UiKit;

/// <summary>
/// The dim behind a dialog: covers the whole canvas and swallows taps meant for the screens below.
/// It keeps its full size while the dialog it belongs to scales in (it undoes its parent's scale) and
/// fades in with it instead.
/// </summary>
public sealed class Backdrop : ImageNode
{
    public Backdrop(Node parent) : base("Backdrop", parent, ImageShape.Rect)
    {
        Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight);
        BlocksRaycasts = true;
        FillsView = true;
    }

    protected internal override void OnLayout()
    {
        var parent = Parent;
        float s = parent == null ? 1f : MathF.Min(MathF.Abs(parent.LossyScale.X), MathF.Abs(parent.LossyScale.Y));
        if (s < 0.02f)
        {
            Opacity = 0f;
            return;
        }
        Opacity = MathF.Min(1f, s);
        LocalScale = new Vector3(1f / s, 1f / s, 1f);
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        Color = UiPalette.Current.backdrop;
        base.OnDraw(ctx);
    }
}
