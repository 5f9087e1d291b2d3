using Tintara.Shell.Options;
using Tintara.Shell.Screens;
using Tintara.Shell.Themes;

namespace Tintara.Shell;

/// <summary>Registers the shell's own screens besides its dialogs (which every screen stack has from the start):
/// the settings and the theme and wallpaper lists. The features register theirs (<c>OnlineScreens</c>,
/// <c>EconomyScreens</c>, <c>AdsLayer</c>, the play scenes).</summary>
public static class ShellScreens
{
    public static void Register()
    {
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.Settings, Settings.Create));
        ThemeScreens.Register();
    }
}
