using Tintara.Platform.UI;

namespace Tintara.Shell;

/// <summary>A button with a label and an icon. Switching <see cref="interactable"/> keeps the colours of
/// label and icon and sets both to full opacity (interactable) or half opacity (not interactable). A kit button
/// greys its face instead and keeps its label whole, so the label stays readable.</summary>
public class ExButton2 : ExButton
{
    public Node? icon;

    public ExButton2(string name = "Button", Node? parent = null) : base(name, parent) { }

    public bool interactable
    {
        get => Interactable;
        set
        {
            Interactable = value;
            float alpha = value ? 1f : 0.5f;
            if (label != null) label.SetAlpha(this is UiKit.KitButton ? 1f : alpha);
            if (icon != null) icon.SetAlpha(alpha);
        }
    }
}
