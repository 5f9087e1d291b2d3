using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.Themes;

/// <summary>
/// Remembers which nodes of a screen take which theme colour and paints them again when the theme changes.
/// An alpha given with a node replaces the theme colour's own alpha (for soft outlines and tints).
/// </summary>
public sealed class ThemePainter
{
    private readonly List<(Node Node, ThemeRole Role, int Alpha)> _nodes = new();

    public int Count => _nodes.Count;

    /// <summary>Registers <paramref name="node"/> and paints it with the current theme at once.</summary>
    public T Add<T>(T node, ThemeRole role, int alpha = -1) where T : Node
    {
        _nodes.Add((node, role, alpha));
        Paint(node, role, alpha, ThemeManager.CurrentTheme);
        return node;
    }

    public void Clear() => _nodes.Clear();

    /// <summary>Paints every registered node that still exists with <paramref name="theme"/>.</summary>
    public void Apply(Theme theme)
    {
        for (int i = 0; i < _nodes.Count; i++)
        {
            var (node, role, alpha) = _nodes[i];
            if (!node.IsDestroyed) Paint(node, role, alpha, theme);
        }
    }

    public static Rgba ColorOf(Theme theme, ThemeRole role) => role switch
    {
        ThemeRole.GameBackground => theme.gameBgColor,
        ThemeRole.DialogBackground => theme.dialogBgColor,
        ThemeRole.Board => theme.boardColor,
        ThemeRole.BoardBorder => theme.boardBorderColor,
        ThemeRole.Lane => theme.laneBgColor,
        ThemeRole.Button => theme.buttonBgColor,
        ThemeRole.Outline => theme.outlineColor,
        _ => theme.textColor,
    };

    private static void Paint(Node node, ThemeRole role, int alpha, Theme theme)
    {
        var c = ColorOf(theme, role);
        node.Color = alpha >= 0 ? c with { A = (byte)Math.Clamp(alpha, 0, 255) } : c;
    }
}
