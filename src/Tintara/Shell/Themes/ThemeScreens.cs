using Tintara.Shell.Screens;

namespace Tintara.Shell.Themes;

/// <summary>Makes the theme and wallpaper screens known to every screen stack.</summary>
public static class ThemeScreens
{
    public static void Register()
    {
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.ThemeSelector, ThemeSelector.Create));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.BackgroundSelectorScreen, BackgroundSelectorScreen.Create));
    }
}
