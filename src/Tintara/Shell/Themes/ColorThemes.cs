namespace Tintara.Shell.Themes;

/// <summary>The list of themes as configured (the "themes" member of the theme configuration).</summary>
public sealed class ColorThemes
{
    public List<Theme> themes { get; set; } = new();
}
