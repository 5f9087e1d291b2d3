using Tintara.Platform.UI;

namespace Tintara.Shell;

/// <summary>A button that knows its label.</summary>
public class ExButton : ButtonNode
{
    public TextNode? label;

    public ExButton(string name = "Button", Node? parent = null) : base(name, parent) { }

    /// <summary>The label's text (empty without a label).</summary>
    public string text
    {
        get => label?.Text ?? "";
        set { if (label != null) label.Text = value; }
    }
}
