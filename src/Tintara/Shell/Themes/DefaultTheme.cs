using Tintara.Platform.Rendering;

namespace Tintara.Shell.Themes;

/// <summary>The built-in theme, used whenever no theme list is configured: near-black surfaces with
/// light text.</summary>
public static class DefaultTheme
{
    public const int Id = 701;
    public const string Name = "DEFAULT";
    public const int BlockThemeCount = 60;

    /// <summary>A fresh copy of the default theme (callers may not share and change one instance).</summary>
    public static Theme Create()
    {
        var bg = new Rgba(22, 22, 22, 255);
        var board = new Rgba(29, 29, 29, 255);
        var light = new Rgba(240, 240, 240, 255);
        return new Theme
        {
            themeId = Id,
            themeName = Name,
            gameBgColor = bg,
            dialogBgColor = bg,
            boardColor = board,
            buttonBgColor = board,
            boardBorderColor = new Rgba(44, 44, 44, 255),
            textColor = light,
            outlineColor = light,
            laneBgColor = new Rgba(255, 255, 255, 30),
            laneHighlightAlpha = 0.5f,
            blockThemes = CreateBlockThemes(),
        };
    }

    /// <summary>Sixty block colour entries walking round the colour wheel by the golden angle, getting a
    /// little darker every full turn, so neighbouring numbers never look alike.</summary>
    private static List<BlockTheme> CreateBlockThemes()
    {
        var list = new List<BlockTheme>(BlockThemeCount);
        for (int i = 0; i < BlockThemeCount; i++)
        {
            float hue = (i * 137.508f) % 360f;
            float value = 0.92f - 0.06f * (i / 12);
            var bg = FromHsv(hue, 0.62f, value);
            list.Add(new BlockTheme
            {
                bgSpriteId = i % 4,
                overlay1SpriteId = i % 3,
                overlay2SpriteId = i % 2,
                bgColor = bg,
                overlay1Color = FromHsv(hue, 0.45f, MathF.Min(1f, value + 0.08f)) with { A = 120 },
                overlay2Color = new Rgba(255, 255, 255, 60),
                textColor = Theme.Luma(bg) > 0.6f ? new Rgba(30, 30, 30, 255) : new Rgba(250, 250, 250, 255),
            });
        }
        return list;
    }

    internal static Rgba FromHsv(float hue, float saturation, float value)
    {
        float c = value * saturation;
        float h = hue / 60f;
        float x = c * (1 - MathF.Abs(h % 2 - 1));
        (float r, float g, float b) = h switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        float m = value - c;
        return new Rgba(ToByte(r + m), ToByte(g + m), ToByte(b + m), 255);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
