/*
 * Checks how ThemeManager picks the current theme and wallpaper, stores the choice and tells the
 * rest of the game. The usual path is to set the configuration row or the stored id, call
 * LoadTheme, then compare CurrentTheme with the settings, the store and the palette. ThemeManager
 * and Globals hold static state, so the tests lean on the ShellHost base class, which resets the
 * data layer and opens a new store for each test. Changes made through OnThemeChanged and
 * OnWallpaperChanged are also followed to their listeners and to the stored analytics lines.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Themes;
using Tintara.Shell.UiKit;
using Xunit;

namespace Tintara.Tests.Shell.Themes;

public sealed class ThemeManagerTests : ShellHost
{
    /// <summary>
    /// Theme 703 stands before 701 on purpose, so a test can tell sorting by id from the order of
    /// the list. The second theme has no textColor, which a list may leave out.
    /// </summary>
    private const string TwoThemes =
        "{\"themes\":[{\"themeId\":703,\"themeName\":\"FOREST\",\"gameBgColor\":{\"r\":20,\"g\":40,\"b\":26,\"a\":255}," +
        "\"textColor\":{\"r\":232,\"g\":248,\"b\":232,\"a\":255}}," +
        "{\"themeId\":701,\"themeName\":\"DEFAULT\",\"gameBgColor\":{\"r\":22,\"g\":22,\"b\":22,\"a\":255}}]}";

    [Fact]
    public void The_seeded_list_is_read_and_the_stored_choice_becomes_current()
    {
        // The id must be set before LoadTheme, which looks it up in the list. Loading also paints
        // the engine background with the theme's gameBgColor, hence the same colour twice below.
        Globals.gameSettings.selectedThemeId = 702;
        ThemeManager.LoadTheme();
        Assert.Equal(6, ThemeManager.GameColorThemes.themes.Count);
        Assert.Equal(702, ThemeManager.CurrentTheme.themeId);
        Assert.Equal("OCEAN", ThemeManager.CurrentTheme.themeName);
        Assert.Equal(new Rgba(12, 34, 56, 255), ThemeManager.CurrentTheme.gameBgColor);
        Assert.Equal(new Rgba(12, 34, 56, 255), Host.Engine.Background);
    }

    /// <summary>
    /// Four ways to have no list: no row, text that is not JSON, valid JSON with no themes, and a
    /// themeId of the wrong type. They must all end in the same built-in theme.
    /// </summary>
    [Theory]
    [InlineData(null)]                  // no row
    [InlineData("not json at all")]
    [InlineData("{\"themes\":[]}")]     // an empty list
    [InlineData("{\"themes\":[{\"themeId\":\"x\"}]}")] // a list that does not read
    public void Without_a_usable_list_the_built_in_default_is_used_and_stored(string? tag1)
    {
        SetThemeConfig(tag1);
        // 705 is not the id of the built-in theme, so the checks for 701 at the end show that
        // loading rewrote both the setting and the store.
        Globals.gameSettings.selectedThemeId = 705;
        ThemeManager.LoadTheme();
        var theme = Assert.Single(ThemeManager.GameColorThemes.themes);
        Assert.Same(theme, ThemeManager.CurrentTheme);
        Assert.Equal(701, theme.themeId);
        Assert.Equal("DEFAULT", theme.themeName);
        Assert.Equal(new Rgba(29, 29, 29, 255), theme.boardColor);
        Assert.Equal(new Rgba(255, 255, 255, 30), theme.laneBgColor);
        Assert.Equal(60, theme.blockThemes.Count);
        Assert.Equal(701, Globals.gameSettings.selectedThemeId);
        Assert.Equal(701, Store.GetInt("themeId"));
    }

    [Fact]
    public void A_stored_id_missing_from_the_list_falls_back_to_the_default_and_stores_it()
    {
        SetThemeConfig(TwoThemes);
        // 999 is in neither entry. The list itself is usable, so both themes stay and only the
        // choice moves to 701.
        Globals.gameSettings.selectedThemeId = 999;
        ThemeManager.LoadTheme();
        Assert.Equal(2, ThemeManager.GameColorThemes.themes.Count);
        Assert.Equal(701, ThemeManager.CurrentTheme.themeId);
        Assert.Equal(701, Store.GetInt("themeId"));
        // The list was given as 703, 701; ThemesById returns it in ascending order.
        Assert.Equal(new[] { 701, 703 }, ThemeManager.ThemesById().Select(t => t.themeId));
    }

    [Fact]
    public void Choosing_a_theme_stores_it_resets_the_wallpaper_and_announces_the_change()
    {
        ThemeManager.LoadTheme();
        // Starts from a wallpaper other than the first, so that the reset to 0 can be seen.
        ThemeManager.CurrentWallpaperId = 4;
        int heard = 0, onBus = 0;
        // The change is announced in two ways, by the static event and on the event bus, and each
        // must fire exactly once.
        ThemeManager.ThemeChanged += () => heard++;
        EventBusManager.subscribe(EvtType.ThemeChange, () => onBus++);

        ThemeManager.OnThemeChanged(704);

        Assert.Equal(704, ThemeManager.CurrentTheme.themeId);
        Assert.Equal(704, Globals.gameSettings.selectedThemeId);
        Assert.Equal(704, Store.GetInt("themeId"));
        // The default of -5 tells a stored 0 from a missing key: the reset has to write the value,
        // not remove it.
        Assert.Equal(0, Store.GetInt(ThemeManager.WallpaperKey, -5));
        Assert.Equal(1, heard);
        Assert.Equal(1, onBus);
        Assert.Contains(Tintara.Tests.Analytics.StoredLine.OfThisRun(), l => l.Event == "Theme_704");

        // the choice is what the next start loads
        DeviceSettings.loadSettings(Store);
        ThemeManager.LoadTheme();
        Assert.Equal(704, ThemeManager.CurrentTheme.themeId);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)] // beyond the pictures: nothing to show
    public void The_wallpaper_follows_the_stored_id(int id, bool shown)
    {
        // Three pictures give the valid ids 0 to 2. With id 2 the last one is returned; -1 means
        // no wallpaper and 3 is past the end, and both give null. The id is kept and announced in
        // every case, even when there is nothing to show.
        var pictures = Enumerable.Range(0, 3).Select(_ => new TextureAsset(2, 2)).ToArray();
        ThemeManager.SetWallpaperSource(3, i => pictures[i]);
        int heard = 0;
        ThemeManager.ThemeChanged += () => heard++;

        ThemeManager.OnWallpaperChanged(id);

        Assert.Equal(id, ThemeManager.CurrentWallpaperId);
        Assert.Equal(1, heard);
        Assert.Contains(Tintara.Tests.Analytics.StoredLine.OfThisRun(), l => l.Event == "Wallpaper_" + id);
        var picture = ThemeManager.getGameWallpaper();
        if (shown) Assert.Same(pictures[id], picture);
        else Assert.Null(picture);
    }

    [Fact]
    public void A_wallpaper_never_chosen_is_the_first_picture()
    {
        var first = new TextureAsset(2, 2);
        ThemeManager.SetWallpaperSource(2, i => i == 0 ? first : new TextureAsset(2, 2));
        // Guards the premise: no id is stored, so the first picture comes from the default and not
        // from an earlier choice.
        Assert.False(Store.HasKey(ThemeManager.WallpaperKey));
        Assert.Same(first, ThemeManager.getGameWallpaper());
        Assert.False(ThemeManager.wallpaperSprites.IsMade(1)); // pictures are made only when wanted
    }

    [Fact]
    public void Colours_read_loosely_and_write_back_as_channel_objects()
    {
        // Property names are matched whatever their case ("Themes", "R"). Channels are rounded and
        // clamped to 0-255: 300 becomes 255, 10.4 becomes 10, -3 becomes 0, and the missing alpha
        // becomes 255.
        SetThemeConfig("{\"Themes\":[{\"themeId\":710,\"themeName\":\"X\",\"boardColor\":{\"R\":300,\"g\":10.4,\"b\":-3}}]}");
        Globals.gameSettings.selectedThemeId = 710;
        ThemeManager.LoadTheme();
        Assert.Equal(new Rgba(255, 10, 0, 255), ThemeManager.CurrentTheme.boardColor);
        string json = System.Text.Json.JsonSerializer.Serialize(ThemeManager.CurrentTheme);
        // Writing uses lower-case names and includes the alpha, so a colour that was read loosely
        // leaves in one fixed form.
        Assert.Contains("\"boardColor\":{\"r\":255,\"g\":10,\"b\":0,\"a\":255}", json);
    }

    [Fact]
    public void One_theme_service_lives_across_scenes_and_a_second_removes_itself()
    {
        var first = ThemeManager.EnsureCreated();
        Assert.Same(first, ThemeManager.EnsureCreated());
        // The second component finds an instance already in place and destroys its own node,
        // leaving the first untouched.
        var second = new Tintara.Platform.UI.Node("another").AddComponent<ThemeManager>();
        Assert.True(second.node.IsDestroyed);
        SceneManager.Register("Somewhere", _ => { });
        SceneManager.LoadScene("Somewhere");
        // A step is run after the load so that the scene change has taken effect before the
        // survivor is checked.
        Host.Step();
        Assert.False(first.node.IsDestroyed);
        Assert.Same(first, ThemeManager.instance);
    }

    [Fact]
    public void The_dialogs_take_the_look_of_the_chosen_theme()
    {
        ThemeManager.LoadTheme();
        // UiPalette.Current is replaced along with the theme, so it is read again after each
        // change. The luma limits of 0.8 and 0.3 ask only for a clearly light or clearly dark
        // panel, not for an exact colour.
        ThemeManager.OnThemeChanged(706); // light paper
        var paper = ThemeManager.CurrentTheme;
        Assert.Equal(paper.textColor, UiPalette.Current.title);
        Assert.True(Theme.Luma(UiPalette.Current.panel) > 0.8f);
        Assert.Equal(paper.gameBgColor, UiPalette.Current.screenBackground);

        ThemeManager.OnThemeChanged(702); // dark ocean: a dark card under a blue ribbon
        Assert.True(Theme.Luma(UiPalette.Current.panel) < 0.3f);
        var ribbon = UiPalette.Current.header;
        Assert.True(ribbon.B > ribbon.R && ribbon.B > ribbon.G);
    }
}
