/*
 * Runs the pause screen, and the theme and power-ups help screens on the same screen stack, inside
 * a headless game. Each test builds its own PlayFixture, so stored settings, clipboard and stack
 * start afresh, and the pause tests go through OpenPause to reach the screen. Input is sent as
 * taps, key presses or direct handler calls, then the host is stepped before effects that need a
 * frame are read. Results are checked where a player or a later session would meet them: the
 * store, the textures, the drawn texts, the clipboard and the picture on disk.
 */
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class PauseScreenTests
{
    /// <summary>
    /// The step between click and lookup gives the stack a frame to open the screen. Screen throws
    /// when nothing was opened, so a failed opening stops the test here and not at a later null.
    /// </summary>
    private static PauseScreen OpenPause(PlayFixture f)
    {
        f.ui.onBtnPauseClick();
        f.host.Step();
        return f.Screen<PauseScreen>(ScreenType.PauseScreen);
    }

    [Theory]
    [InlineData("btnSound", "sounds")]
    [InlineData("btnMusic", "music")]
    [InlineData("btnVibration", "vibrate")]
    public void Each_switch_flips_its_setting_stores_it_and_shows_it(string button, string key)
    {
        using var f = new PlayFixture();
        var pause = OpenPause(f);
        int musicEvents = 0;
        EventBusManager.subscribe(EvtType.MusicSettingChange, () => musicEvents++);
        // A key that was never stored reads as -1 and so counts as off. With 1 stored, the first
        // tap must store 0 and show sprites[0], and the second must bring back 1 and sprites[1];
        // starting from off, the same steps run the other way round.
        bool before = f.host.Store.GetInt(key, -1) == 1;

        f.host.Tap(f.host.Get(button));
        Assert.Equal(before ? 0 : 1, f.host.Store.GetInt(key, -1));
        var (image, sprites) = key switch
        {
            "sounds" => (pause.soundImage, pause.spritesSound),
            "music" => (pause.musicImage, pause.spritesMusic),
            _ => (pause.vibrationImage, pause.spritesVibration),
        };
        Assert.Same(sprites[before ? 0 : 1], image.Texture);
        // Only the music switch announces its change on the event bus. The subscription is made
        // before the tap, and the count is read before the second tap would raise it again.
        Assert.Equal(key == "music" ? 1 : 0, musicEvents);

        f.host.Tap(f.host.Get(button));
        Assert.Equal(before ? 1 : 0, f.host.Store.GetInt(key, -1));
        Assert.Same(sprites[before ? 1 : 0], image.Texture);
    }

    [Theory]
    [InlineData(701)]
    [InlineData(702)]   // a dark card
    [InlineData(706)]   // a light card
    public void The_switch_captions_stand_out_from_the_card(int theme)
    {
        using var f = new PlayFixture();
        // The theme changes before pause opens, so the captions are judged as a newly opened
        // screen draws them, against the panel colour of the palette current at that time.
        Tintara.Shell.Themes.ThemeManager.OnThemeChanged(theme);
        OpenPause(f);
        var card = Tintara.Shell.UiKit.UiPalette.Current.panel;
        var drawn = new Dictionary<string, Tintara.Platform.Rendering.Rgba>();
        // The "or" parts belong to the pattern, so the text-kind test covers all three captions. A
        // caption drawn twice keeps the colour of its last drawing.
        foreach (ref readonly var c in f.host.BuildDrawList().Items)
            if (c.Kind == Tintara.Platform.Rendering.DrawKind.Text && c.Text is "Sound" or "Music" or "Vibration") drawn[c.Text!] = c.Color;
        // Without this count a missing caption would pass unnoticed, since the loop below checks
        // only what was found.
        Assert.Equal(3, drawn.Count);
        foreach (var (caption, colour) in drawn)
        {
            float a = Tintara.Shell.Themes.Theme.Luma(colour), b = Tintara.Shell.Themes.Theme.Luma(card);
            // The absolute difference accepts light on dark as well as dark on light: lumas 0.9
            // and 0.3 pass with 0.6, while 0.5 and 0.3 fail with 0.2.
            Assert.True(MathF.Abs(a - b) > 0.4f, $"'{caption}' ({colour}) on the card ({card}): lumas {a} and {b}");
        }
    }

    [Fact]
    public void Opening_pause_with_music_off_shows_the_music_switch_off()
    {
        using var f = new PlayFixture();
        // Set before opening, because no tap follows: the picture has to come from the setting as
        // the screen reads it when it opens.
        Globals.gameSettings.music = false;
        var pause = OpenPause(f);
        Assert.Same(pause.spritesMusic[0], pause.musicImage.Texture);
        Assert.False(pause.btnProfile.ActiveSelf);
    }

    [Fact]
    public void Share_copies_the_invitation_writes_the_picture_once_and_waits_two_seconds()
    {
        using var f = new PlayFixture();
        var pause = OpenPause(f);
        string image = Path.Combine(f.host.DataDir, "shareImage.jpg");
        Assert.False(File.Exists(image));

        f.host.Tap(pause.btnShare);
        Assert.Equal(GameShare.shareTextGame + GameShare.webPage, f.host.Clipboard.Text);
        Assert.True(File.Exists(image));
        Assert.True(pause.notice.ActiveSelf);
        Assert.False(pause.btnShare.Interactable);

        // One marker byte replaces the picture and the clipboard is emptied, so that a further
        // share leaves a trace: new text shows that it ran, and a lost marker would show that the
        // picture was written again.
        File.WriteAllBytes(image, new byte[] { 7 });
        f.host.Clipboard.SetText("");
        f.host.Tap(pause.btnShare); // within two seconds: nothing happens
        Assert.Equal("", f.host.Clipboard.Text);
        f.Seconds(2.1);
        Assert.True(pause.btnShare.Interactable);
        f.host.Tap(pause.btnShare);
        Assert.Equal(GameShare.shareTextGame + GameShare.webPage, f.host.Clipboard.Text);
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(image)); // the existing picture is reused
    }

    [Fact]
    public void Ad_free_players_are_told_so_and_others_are_asked_to_confirm_the_ad_free_item()
    {
        using var f = new PlayFixture();
        var pause = OpenPause(f);
        // On this profile 100 counts as ad-free and -100 does not. The value is read at each
        // click, so one open pause screen can give both answers.
        Globals.userProfile!.isAddFree = 100;
        pause.onBtnAdFreeClick();
        f.host.Step();
        Assert.True(f.IsOnTop(ScreenType.InfoDialog));
        Assert.Contains("You already are a VIP AdFree Player.", string.Join(" ", f.host.DrawnTexts()));

        // The first dialog is taken off so that the next check on the top screen concerns only the
        // second click.
        f.screens.popScreen(ScreenType.InfoDialog);
        Globals.userProfile!.isAddFree = -100;
        pause.onBtnAdFreeClick();
        f.host.StepSeconds(1);
        Assert.True(f.IsOnTop(ScreenType.ChoiceDialogSmallTwoBtns));
        Assert.Contains("no money is taken", string.Join(" ", f.host.DrawnTexts()));
    }

    /// <summary>A stand-in theme screen: returns through the record's handler when closed.</summary>
    private sealed class StandInThemes : Behaviour, IScreen
    {
        private Action? _onPop;

        public static Node Create(Node parent)
        {
            var root = new Node("ThemeSelector", parent);
            root.AddComponent<StandInThemes>();
            return root;
        }

        /// <summary>
        /// Data of another type, or null, leaves no handler, and closing then only pops the screen.
        /// </summary>
        public void Init(object? data) => _onPop = (data as ThemeSelectorData)?.onPop;
        public void CleanUp() => _onPop = null;

        public void OnBtnBack()
        {
            // The handler is copied before the pop because CleanUp clears the field; read
            // afterwards, it could already be gone and the pause screen would never hear of the
            // return.
            var onPop = _onPop;
            ScreensManager.instance?.popScreen(ScreenType.ThemeSelector);
            onPop?.Invoke();
        }
    }

    [Fact]
    public void The_themes_flow_closes_the_pause_screen_when_the_theme_screen_returns()
    {
        using var f = new PlayFixture();
        // The template must be in place before the themes button is clicked, since the stack
        // creates the screen from it.
        f.screens.SetTemplate(new ScreenTemplate(ScreenType.ThemeSelector, StandInThemes.Create));
        var pause = OpenPause(f);
        f.ui.userId = "";
        int refreshed = 0;
        pause.OnPop += () => refreshed++;
        pause.onBtnThemesClick();
        f.host.Step();
        Assert.True(f.IsOnTop(ScreenType.ThemeSelector));
        // Escape closes the theme screen, whose return handler then closes pause as well. The
        // stack ends empty and OnPop has run exactly once.
        f.host.Press(Key.Escape);
        f.host.Step();
        Assert.False(f.screens.isOnStack(ScreenType.PauseScreen));
        Assert.Equal(0, f.screens.stackCount);
        Assert.Equal(1, refreshed);
    }

    [Fact]
    public void The_power_ups_help_closes_with_its_button_and_runs_its_return()
    {
        using var f = new PlayFixture();
        int returned = 0;
        f.screens.pushScreen(ScreenType.PowerupsHelpScreen, new PowerupsHelpScreenData(() => returned++));
        f.host.Step();
        Assert.True(f.IsOnTop(ScreenType.PowerupsHelpScreen));
        Assert.Contains(PowerupsHelpScreen.Title, f.host.DrawnTexts());
        f.host.Press(Key.Enter);
        f.host.Step();
        Assert.False(f.screens.isOnStack(ScreenType.PowerupsHelpScreen));
        Assert.Equal(1, returned);
    }
}
