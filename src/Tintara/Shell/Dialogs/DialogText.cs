using Tintara.Platform.UI;

namespace Tintara.Shell.Dialogs;

/// <summary>Text anchors numbered 0 to 8 row by row (upper left ... lower right).</summary>
public static class DialogText
{
    public static void ApplyAlignment(TextNode text, int anchor)
    {
        if (anchor < 0 || anchor > 8) anchor = 4;
        text.VAlign = (anchor / 3) switch { 0 => VAlign.Top, 1 => VAlign.Middle, _ => VAlign.Bottom };
        text.HAlign = (anchor % 3) switch { 0 => HAlign.Left, 1 => HAlign.Center, _ => HAlign.Right };
    }
}
