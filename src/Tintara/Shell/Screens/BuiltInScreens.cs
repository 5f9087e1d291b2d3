/*
 * Supplies the templates that ScreenCatalog loads on first use and again after a reset, before any
 * registration is applied, so a later one for the same type replaces the entry here.
 */
using Tintara.Shell.Dialogs;
using Tintara.Shell.Privacy;

namespace Tintara.Shell.Screens;

/// <summary>The shell's own dialogs, known to every screen manager.</summary>
internal static class BuiltInScreens
{
    /// <summary>
    /// List each type once: the catalogue adds these without a duplicate check, and lookups stop at
    /// the first match.
    /// </summary>
    public static IEnumerable<ScreenTemplate> Templates()
    {
        // With destroyIt left false, a popped dialog's node is kept and gets Init again on the
        // next push.
        yield return new ScreenTemplate(ScreenType.InfoDialog, InfoDialog.Create, isSmallScreen: true);
        yield return new ScreenTemplate(ScreenType.ChoiceDialogSmallTwoBtns, ChoiceDialogSmallTwoBtns.Create, isSmallScreen: true);
        yield return new ScreenTemplate(ScreenType.InputDialogSmall, InputDialogSmall.Create, isSmallScreen: true);
        yield return new ScreenTemplate(ScreenType.Loader, Loader.Create, isSmallScreen: true);
        yield return new ScreenTemplate(ScreenType.GDPRScreen, GDPRScreen.Create, isSmallScreen: true);
        yield return new ScreenTemplate(ScreenType.LanguageScreen, Options.LanguageScreen.Create, isSmallScreen: true);
    }
}
