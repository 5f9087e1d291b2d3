/*
 * Carries one block's sprite numbers and colours as plain data, read from JSON or generated by
 * DefaultTheme.
 */
using System.Text.Json.Serialization;
using Tintara.Platform.Rendering;

namespace Tintara.Shell.Themes;

/// <summary>The colours of one numbered block within a theme.</summary>
public sealed class BlockTheme
{
    public int bgSpriteId { get; set; }
    public int overlay1SpriteId { get; set; }
    public int overlay2SpriteId { get; set; }
    /// <summary>
    /// The converter reads each colour as an object with r, g, b and a, clamping channels to 0-255.
    /// </summary>
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba bgColor { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba overlay1Color { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba overlay2Color { get; set; }
    [JsonConverter(typeof(ThemeColorConverter))] public Rgba textColor { get; set; }
}
