using System.Text.Json.Serialization;
using Tintara.Platform.Rendering;

namespace Tintara.Shell.Themes;

/// <summary>One colour theme of the game: the colours of the game screen, the dialogs, the board and the
/// buttons, plus per-number block colours carried along with it. Read from the theme configuration as JSON
/// (colours as {"r","g","b","a"} objects, 0-255 each).</summary>
public sealed class Theme
{
    public int themeId { get; set; }
    public string themeName { get; set; } = "";

    [JsonConverter(typeof(ThemeColorConverter))] public Rgba gameBgColor { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba dialogBgColor { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba boardColor { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba boardBorderColor { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba laneBgColor { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba buttonBgColor { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba outlineColor { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba textColor { get; set; }

    public float laneHighlightAlpha { get; set; }

    /// <summary>Per-number block colours; kept with the theme, not drawn by the puzzle.</summary>
    public List<BlockTheme> blockThemes { get; set; } = new();

    /// <summary>True when the game background is light, so that dark text and icons read better on it.</summary>
    [JsonIgnore]
    public bool IsLight => Luma(gameBgColor) > 0.55f;

    internal static float Luma(Rgba c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
}
