using System.Collections;
using Tintara.Shell.Themes;

namespace Tintara.Shell.Art;

/// <summary>
/// Paints the chosen wallpaper and the icons while the splash waits, one picture a frame, so the first
/// screens find them made instead of painting them all in their first frame.
/// </summary>
public static class ArtWarmup
{
    public static IEnumerator Run(int wallpaperIndex)
    {
        if (wallpaperIndex >= 0 && wallpaperIndex < WallpaperGenerator.Count)
        {
            WallpaperGenerator.Get(wallpaperIndex);
            yield return null;
        }
        foreach (var kind in IconFactory.All)
        {
            IconFactory.Get(kind);
            yield return null;
        }
    }
}
