namespace Tintara.Puzzle.Screens;

/// <summary>The tall-window rules of the play screens. The ratio is window height over width.</summary>
public static class TallScreen
{
    /// <summary>16 / 9, the shape the screens are drawn for.</summary>
    public const float DesignRatio = 1.7777778f;

    /// <summary>From this ratio on the game screen moves its header and bottom strip.</summary>
    public const float TallLayoutRatio = 2.1f;

    public static bool usesTallLayout(float ratio) => ratio >= TallLayoutRatio;

    /// <summary>The uniform scale of a dialog: 16/9 over the ratio when that is below 1, else 1.</summary>
    public static float dialogScale(float ratio)
    {
        if (ratio <= 0 || float.IsNaN(ratio)) return 1f;
        float s = DesignRatio / ratio;
        return s < 1f ? s : 1f;
    }
}
