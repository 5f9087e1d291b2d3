namespace Tintara.Data;

/// <summary>Sound, music, vibration and theme choices, mirrored from the stored settings.</summary>
public sealed class GameSettings
{
    public bool sounds { get; set; }
    public bool music { get; set; }
    public bool vibrate { get; set; }
    /// <summary>Colour-blind symbols drawn on the liquids.</summary>
    public bool colorSymbols { get; set; }
    public int selectedThemeId { get; set; }
    /// <summary>Not stored and not used.</summary>
    public bool stars { get; set; }
}
