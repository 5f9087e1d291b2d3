using Tintara.Platform;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Home;

namespace Tintara.Ads;

/// <summary>
/// Where a house ad's "TAKE A LOOK" leads: the feature it promotes, opened the way its own button opens it.
/// On the home screen every feature can be opened (themes and wallpapers through the theme screen, the daily
/// reward, the wheel); on the board only the theme screen, and only while the level is being played.
/// Elsewhere the card shows no such button.
/// </summary>
public static class HousePromoLinks
{
    public static bool CanOpen(string promoId)
    {
        if (Behaviour.FindObjectOfType<HomeUIManager>() is { isActiveAndEnabled: true })
            return promoId is "themes" or "wallpapers" or "daily" or "wheel";
        return promoId is "themes" or "wallpapers" && GameUIManager.instance is { gameCompleted: false };
    }

    public static void Open(string promoId)
    {
        if (!CanOpen(promoId)) return;
        if (Behaviour.FindObjectOfType<HomeUIManager>() is { isActiveAndEnabled: true } home)
        {
            switch (promoId)
            {
                case "daily": home.OnBtnDailyDRClick(); break;
                case "wheel": home.OnBtnWheelClick(); break;
                default: home.onBtnThemesClick(); break;
            }
            return;
        }
        GameUIManager.instance?.onBtnThemesClick();
    }
}
