using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.UiKit;

/// <summary>A text whose colour comes from the palette by <see cref="Role"/>.</summary>
public sealed class KitText : TextNode
{
    public UiRole Role;

    public KitText(string name, Node parent, string text, float fontSize, UiRole role) : base(name, parent, text, fontSize)
    {
        Role = role;
    }

    public static Rgba ColorOf(UiRole role)
    {
        var p = UiPalette.Current;
        return role switch
        {
            UiRole.Title => p.title,
            UiRole.HeaderText => p.headerText,
            UiRole.Body => p.body,
            UiRole.Muted => p.muted,
            UiRole.Error => p.error,
            UiRole.ButtonText => p.buttonText,
            UiRole.FieldText => p.fieldText,
            _ => Rgba.White,
        };
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        if (Role != UiRole.None)
        {
            // keep the alpha a caller set (fades), take the hue from the palette
            var c = Role == UiRole.ButtonText && Parent is KitButton button ? button.LabelColor : ColorOf(Role);
            Color = new Rgba(c.R, c.G, c.B, Color.A);
        }
        base.OnDraw(ctx);
    }
}
