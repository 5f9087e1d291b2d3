using Tintara.Platform;
using Tintara.Shell.Themes;

namespace Tintara.Shell.Art;

/// <summary>
/// Paints the icons and the chosen wallpaper on a worker thread while the splash is up, so the first
/// screens find them made. Both are pure pictures kept in locked caches; nothing of the game's state is
/// touched off the main thread.
/// </summary>
public static class ArtWarmup
{
    public static Task Start(int wallpaperIndex) => Task.Run(() =>
    {
        try
        {
            foreach (var kind in IconFactory.All) IconFactory.Get(kind);
            if (wallpaperIndex >= 0 && wallpaperIndex < WallpaperGenerator.Count) WallpaperGenerator.Get(wallpaperIndex);
        }
        catch (Exception e)
        {
            // the screens paint what is missing themselves
            Log.Error("art warm-up: " + e.Message);
        }
    });
}
