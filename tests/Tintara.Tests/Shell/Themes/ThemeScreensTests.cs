/*
 * Drives the theme list and the wallpaper screen over the home scene with taps, key presses and
 * stepped frames, then checks the stored choice, the widgets and the log. xUnit builds a new
 * instance for each test, so the constructor lays the screens over the fresh data layer of
 * ShellHost before the test body runs. The helpers chain: OpenWallpapers needs the selector that
 * OpenThemes returns, since it taps that screen's button. The choices live in process-wide statics
 * such as ThemeManager and Globals, so a starting wallpaper or feature flag is set before the
 * screen that reads it is opened.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Shell.Themes;

public sealed class ThemeScreensTests : ShellHost
{
    public ThemeScreensTests()
    {
        Globals.userProfile = new UserProfile { userId = "u-1", stars = 300, maxScore = "0" };
        // Ten blank 4x4 textures stand for the pictures, giving wallpaper ids 0 to 9; the item
        // counts and indexes below depend on this ten.
        ThemeManager.SetWallpaperSource(10, _ => new TextureAsset(4, 4));
        SoundController.EnsureCreated();
        ThemeManager.EnsureCreated();
        ThemeManager.LoadTheme();
        ThemeScreens.Register();
        SceneManager.Register(HomeScene.Name, HomeScene.Build);
        SceneManager.LoadScene(HomeScene.Name);
        Host.Step(2);
    }

    private ThemeSelector OpenThemes()
    {
        // Asserting the tap makes a covered or missing button fail here instead of at the later
        // lookup.
        Assert.True(Host.Tap(Host.Get("btnThemes")));
        Host.StepSeconds(1.2);
        return Host.Get("ThemeSelector").GetComponent<ThemeSelector>()!;
    }

    /// <summary>
    /// Expects the theme list to be open with its wallpapers button active.
    /// </summary>
    private BackgroundSelectorScreen OpenWallpapers(ThemeSelector themes)
    {
        Assert.True(Host.Tap(themes.btnWallpapers));
        Host.StepSeconds(1.2);
        return Host.Get("BackgroundSelectorScreen").GetComponent<BackgroundSelectorScreen>()!;
    }

    [Fact]
    public void The_theme_list_is_ordered_by_id_and_marks_the_theme_in_use()
    {
        var screen = OpenThemes();
        // Inactive nodes are filtered out, so only rows the player can see are compared.
        var shown = screen.Items.Where(i => i.node.ActiveSelf).ToList();
        Assert.Equal(new[] { 701, 702, 703, 704, 705, 706 }, shown.Select(i => i.themeId));
        Assert.Equal(new[] { "IN USE", "SELECT", "SELECT", "SELECT", "SELECT", "SELECT" }, shown.Select(i => i.label.Text));
        var ocean = shown[1];
        Assert.Equal("OCEAN", ocean.nameText.Text);
        Assert.Equal(new Rgba(18, 52, 82, 255), ocean.background.Color); // the theme's own board colour
        Assert.True(screen.btnWallpapers.ActiveInHierarchy);
    }

    [Fact]
    public void Tapping_a_theme_chooses_it_relabels_the_list_and_restyles_home()
    {
        var screen = OpenThemes();
        var paper = screen.Items.Single(i => i.themeId == 706);
        Assert.True(Host.Tap(paper.button));
        Assert.Equal(706, ThemeManager.CurrentTheme.themeId);
        // A tapped theme is stored at once, whereas a tapped wallpaper waits for the back button.
        Assert.Equal(706, Store.GetInt("themeId"));
        Assert.Equal("IN USE", paper.label.Text);
        Assert.All(screen.Items.Where(i => i != paper && i.node.ActiveSelf), i => Assert.Equal("SELECT", i.label.Text));
        // Home is restyled while the theme list still covers it.
        Assert.Equal(ThemeManager.CurrentTheme.textColor, Host.Get("diaText").Color);
        Assert.Contains("click", Host.Audio.Played);

        Host.Press(Tintara.Platform.Input.Key.Escape); // back: the pop callback refreshes home, the screen leaves
        Host.StepSeconds(1);
        Assert.Equal(0, ScreensManager.instance!.stackCount);
        Assert.False(Globals.blockInterstitialAds);
    }

    [Fact]
    public void The_wallpapers_button_follows_the_wallpaper_feature()
    {
        Globals.isWallpaperFeatureActive = false;
        var screen = OpenThemes();
        Assert.False(screen.btnWallpapers.ActiveInHierarchy);
    }

    [Fact]
    public void A_record_of_another_type_is_refused()
    {
        ScreensManager.instance!.pushScreen(ScreenType.ThemeSelector, new SettingsData(0, null));
        // The refusal shows as a captured log line; pushScreen must not throw.
        Assert.Contains(Logged, l => l.Contains("The passed object is not of expected type"));
    }

    [Fact]
    public void The_wallpaper_screen_opens_on_the_stored_choice_and_scrolls_to_it()
    {
        // Item 0 means no wallpaper, so id n sits at index n + 1: id 4 opens on index 5.
        ThemeManager.CurrentWallpaperId = 4;
        var wallpapers = OpenWallpapers(OpenThemes());
        Assert.Equal(11, wallpapers.Items.Count(i => i.ActiveSelf)); // no wallpaper + ten pictures
        Assert.Equal(5, wallpapers.currentIndex);
        Assert.Equal(BackgroundSelectorScreen.SelectedTint, wallpapers.Items[5].Find("Frame")!.Color);
        Assert.NotEqual(BackgroundSelectorScreen.SelectedTint, wallpapers.Items[0].Find("Frame")!.Color);
        // Five rows lie above the selected one, each taking the item height plus 50.
        Assert.Equal((BackgroundSelectorScreen.ItemHeight + 50) * 5, wallpapers.List.ScrollOffset);
        Assert.Equal(Rgba.White, wallpapers.Items[5].Find("Picture")!.Color);
    }

    [Fact]
    public void Choosing_no_wallpaper_and_going_back_leaves_no_picture()
    {
        var wallpapers = OpenWallpapers(OpenThemes());
        Assert.True(Host.Tap(wallpapers.Items[0]));
        Assert.Equal(0, Store.GetInt(ThemeManager.WallpaperKey, 0)); // nothing stored before going back
        // Going back commits the highlighted item; index 0 becomes id -1.
        wallpapers.OnBtnBack();
        Assert.Equal(-1, ThemeManager.CurrentWallpaperId);
        Assert.Null(ThemeManager.getGameWallpaper());
        Assert.False(Host.Get("Wallpaper").ActiveSelf); // home shows the theme colour alone
    }

    [Fact]
    public void Cancelling_keeps_the_previous_wallpaper_after_other_taps()
    {
        ThemeManager.CurrentWallpaperId = 2;
        var wallpapers = OpenWallpapers(OpenThemes());
        // Neither tap may survive the cancel: item 7 would be id 6, and item 0 would be -1.
        Host.Tap(wallpapers.Items[7]);
        Host.Tap(wallpapers.Items[0]);
        Assert.True(Host.Tap(Host.Get("btnCancel")));
        Assert.Equal(2, ThemeManager.CurrentWallpaperId);
        Host.StepSeconds(1);
        Assert.True(ScreensManager.instance!.isOnTop(ScreenType.ThemeSelector));
    }

    [Fact]
    public void The_keyboard_walks_both_lists_and_Enter_chooses()
    {
        var themes = OpenThemes();
        Host.Press(Key.Down);
        Host.Press(Key.Down);
        // Two presses end on index 1, so the first press enters the list at index 0.
        Assert.Equal(1, themes.focusIndex);
        Host.Press(Key.Enter);
        Assert.Equal(702, ThemeManager.CurrentTheme.themeId);

        // Seven stops and ten presses from index 1: the focus must halt at the button, as wrapping
        // would land on index 4.
        for (int i = 0; i < 10; i++) Host.Press(Key.Down); // past the last theme: the wallpapers button
        Host.Press(Key.Enter);
        Host.StepSeconds(1.2);
        var wallpapers = Host.Get("BackgroundSelectorScreen").GetComponent<BackgroundSelectorScreen>()!;
        Assert.Equal(1, wallpapers.currentIndex); // the theme choice reset the wallpaper to the first picture
        Host.Press(Key.Down);
        Host.Press(Key.Down);
        // Index 1 plus two presses is 3, hence id 2. Enter commits and closes the screen, so a
        // single Escape then empties the stack.
        Host.Press(Key.Enter);
        Assert.Equal(2, ThemeManager.CurrentWallpaperId);
        Host.StepSeconds(1);

        Host.Press(Key.Escape); // the theme list again, then home, where the arrows no longer reach the list
        Host.StepSeconds(1);
        Assert.Equal(0, ScreensManager.instance!.stackCount);
        // The closed screen's object is kept to show that its focus no longer moves.
        int focus = themes.focusIndex;
        Host.Press(Key.Up);
        Assert.Equal(focus, themes.focusIndex);
        var home = Host.Get("HomeScreen");
        var ringed = Tintara.Shell.UiKit.FocusNavigator.instance!.current!;
        Assert.True(ringed.IsChildOf(home), "the arrow rang " + ringed.Name + " of the closed theme list"); // a home button
        // The cap of 40 turns an unreachable Play button into a failed assertion below instead of
        // an endless loop.
        for (int i = 0; i < 40 && Tintara.Shell.UiKit.FocusNavigator.instance!.current?.Name != "btnPlay"; i++) Host.Press(Key.Tab);
        // A bare scene is enough here, because only the scene's name is checked after Play.
        SceneManager.Register("Game", root => new Node("GameScreen", root));
        Host.Press(Key.Enter); // with the overlays gone the ring's Play plays again
        Host.Step();
        Assert.Equal("Game", SceneManager.CurrentSceneName);
    }
}
