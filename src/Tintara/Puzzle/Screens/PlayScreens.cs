using Tintara.Shell.Screens;

namespace Tintara.Puzzle.Screens;

/// <summary>The overlay screens of play, known to every scene's screen stack (the settings list opens the
/// power-ups help from the home screen too).</summary>
public static class PlayScreens
{
    public static void Register()
    {
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.PauseScreen, PauseScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.LevelCompletionScreen, LevelCompletionScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.PowerupsHelpScreen, PowerupsHelpScreen.Create, isSmallScreen: true));
        // the home screen's share button shares like the pause screen's: the same text, link and picture
        Shell.Home.HomeHooks.share = static () => GameShare.share(s_card ??= ShareCard.Create());
    }

    private static Tintara.Platform.Rendering.TextureAsset? s_card;
}
