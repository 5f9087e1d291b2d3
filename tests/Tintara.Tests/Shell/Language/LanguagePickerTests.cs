/*
 * Drives a game that starts under a French system language from home through Settings to the
 * language picker. OpenPicker leaves the picker on top of Settings; each test then picks a
 * language or presses Escape, and the key Lang.PrefsKey in the host's store tells whether that
 * counted as a choice.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Language;
using Tintara.Shell.Options;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;
using Xunit;

namespace Tintara.Tests.Shell.Language;

/// <summary>The language row of Settings and its picker, in the whole game.</summary>
public sealed class LanguagePickerTests : IDisposable
{
    private readonly HeadlessHost _host;

    public LanguagePickerTests()
    {
        // Only the system language is given, no explicit Language, so French is followed without
        // being stored; the HasKey checks below depend on that.
        _host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = HomeScene.Name, SystemLanguage = "fr" });
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    private ScreensManager Screens => ScreensManager.instance!;
    /// <summary>
    /// Looked up anew at each use, and only valid while the screen is there: picking another
    /// language rebuilds the scene.
    /// </summary>
    private Settings SettingsScreen => Screens.getScreen(ScreenType.Settings)!.GetComponent<Settings>()!;
    private LanguageScreen Picker => Screens.getScreen(ScreenType.LanguageScreen)!.GetComponent<LanguageScreen>()!;

    private void OpenPicker()
    {
        _host.Tap(_host.Get("btnSettings"));
        _host.StepSeconds(1);
        Assert.True(Screens.isOnTop(ScreenType.Settings));
        // Single also fails if Settings has no language row or more than one.
        var row = SettingsScreen.items.Single(i => i.type == SettingsItemType.Language).button;
        Assert.Equal("Langue : Français", row.text);
        _host.Tap(row);
        _host.StepSeconds(1);
        Assert.True(Screens.isOnTop(ScreenType.LanguageScreen));
    }

    [Fact]
    public void The_game_follows_the_system_until_the_player_picks_a_language_which_rebuilds_the_scene_in_it_and_is_remembered()
    {
        Assert.Equal("fr", Lang.Code);
        Assert.Equal("JOUER", ((TextNode)_host.Get("btnPlay").FindDeep("PlayText")!).Text);
        OpenPicker();
        // Compares order as well as content: the buttons follow Lang.Codes.
        Assert.Equal(Lang.Codes, Picker.buttons.Select(b => b.Code));
        Assert.Equal(Tintara.Shell.Dialogs.ButtonColor.Green, Picker.buttons.Single(b => b.Code == "fr").Button.Style);
        _host.Tap(Picker.buttons.Single(b => b.Code == "de").Button);
        _host.StepSeconds(1);
        Assert.Equal("de", Lang.Code);
        Assert.Equal("de", _host.Store.GetString(Lang.PrefsKey));
        Assert.Equal(HomeScene.Name, SceneManager.CurrentSceneName);
        // A real change closes both the picker and Settings, whereas picking the current language
        // leaves Settings open.
        Assert.Equal(0, Screens.stackCount);
        Assert.Equal("SPIELEN", ((TextNode)_host.Get("btnPlay").FindDeep("PlayText")!).Text);
        Assert.Equal("de", Lang.Choose(null, Lang.Remembered(_host.Store), "fr")); // the next start keeps it
    }

    [Fact]
    public void Escape_closes_the_picker_and_leaves_settings_on_top_in_the_same_language()
    {
        OpenPicker();
        _host.Press(Key.Escape);
        _host.StepSeconds(1);
        Assert.True(Screens.isOnTop(ScreenType.Settings));
        Assert.Equal("fr", Lang.Code);
        // Leaving without a pick stores nothing, so the next start would still follow the system.
        Assert.False(_host.Store.HasKey(Lang.PrefsKey));
        _host.Press(Key.Escape);
        _host.StepSeconds(1);
        Assert.Equal(0, Screens.stackCount);
    }

    [Fact]
    public void Picking_the_language_in_use_only_closes_the_picker()
    {
        OpenPicker();
        _host.Tap(Picker.buttons.Single(b => b.Code == "fr").Button);
        _host.StepSeconds(1);
        Assert.True(Screens.isOnTop(ScreenType.Settings));
        // Tapping the language already followed is not stored as a choice either.
        Assert.False(_host.Store.HasKey(Lang.PrefsKey));
    }
}
