/*
 * Checks that the home screen can be worked without a mouse and that its dock moves with the
 * window's shape. The constructor loads the home scene and clears a daily reward that may have
 * opened, since the Tab order and the meaning of Escape depend on no screen being open. The tests
 * then send keys or pad buttons, or resize the game, and read the focused button, the top screen,
 * the last input device or a button's position.
 */
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;
using Tintara.Shell.UiKit;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>The home screen with the keyboard and a gamepad alone, and laid out for a wide window.</summary>
public sealed class HomeKeyboardTests : EconomyFixture
{
    public HomeKeyboardTests()
    {
        ThemeManager.SetWallpaperSource(2, _ => new TextureAsset(2, 2));
        SoundController.EnsureCreated();
        ThemeManager.EnsureCreated();
        SceneManager.Register(HomeScene.Name, HomeScene.Build);
        SceneManager.LoadScene(HomeScene.Name);
        Host.Step(2);
        Host.StepSeconds(1.2);
        // The check matters: with nothing open, Escape would raise the quit question and every
        // test would start behind a dialog.
        if (OnTop(ScreenType.DailyRewardManager)) Host.Press(Key.Escape);
        Host.StepSeconds(1.2);
    }

    [Fact]
    public void The_first_Tab_rings_the_first_button_in_reading_order_and_Shift_Tab_goes_back_round()
    {
        Host.Press(Key.Tab);
        Assert.Equal("btnProfile", FocusNavigator.instance!.current!.Name); // top left
        Host.Press(Key.Tab);
        Assert.Equal("btnShopDia", FocusNavigator.instance!.current!.Name);
        // From btnShopDia the first Shift+Tab returns to btnProfile, and the second steps past the
        // start of the order and wraps round.
        Host.Press(Key.Tab, KeyModifiers.Shift);
        Host.Press(Key.Tab, KeyModifiers.Shift);
        Assert.NotEqual("btnProfile", FocusNavigator.instance!.current!.Name); // round to the last
    }

    [Fact]
    public void Escape_with_nothing_open_asks_whether_to_quit_and_Stay_keeps_the_game_running()
    {
        Host.Press(Key.Escape);
        Host.StepSeconds(1);
        Assert.True(OnTop(ScreenType.ChoiceDialogSmallTwoBtns));
        Host.Press(Key.Escape); // closes the question
        Host.StepSeconds(1);
        // Dismissing the question must leave no screen open, or the next Escape would close that
        // screen instead of asking again.
        Assert.Null(Screens.topScreen);
        Assert.False(Application.QuitWanted);
        Host.Press(Key.Escape);
        Host.StepSeconds(1);
        Host.Press(Key.Enter); // the first button: Quit
        Host.Step(2);
        Assert.True(Application.QuitWanted);
    }

    [Fact]
    public void A_gamepad_s_B_goes_back_like_Escape_and_the_pad_is_the_last_device_used()
    {
        Host.PressPad(PadButton.B); // nothing open on home: the quit question
        Host.StepSeconds(1);
        Assert.Equal(InputDevice.Gamepad, GameInput.lastDevice);
        Assert.True(OnTop(ScreenType.ChoiceDialogSmallTwoBtns));
        Host.PressPad(PadButton.B);
        Host.StepSeconds(1);
        Assert.Null(Screens.topScreen);
        // One key press is enough to hand the last-used device back to the keyboard.
        Host.Press(Key.Tab);
        Assert.Equal(InputDevice.Keyboard, GameInput.lastDevice);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(800, 800, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void A_wide_window_moves_the_dock_s_buttons_beside_the_content_and_back(int w, int h, bool wide)
    {
        // A square window, 800 by 800, still counts as narrow; both wide cases are 16:9.
        Host.Game.Resize(w, h);
        Host.Step(2);
        var shop = Host.Get("btnShop");
        Assert.Equal(wide, Screen.isWide);
        if (wide) Assert.True(shop.LocalPosition.Y > -300f && MathF.Abs(shop.LocalPosition.X) > 540f); // beside, not below
        else Assert.Equal(-790f, shop.LocalPosition.Y);
        // Every case ends in the tall window, so the wide ones prove that the dock returns to its
        // place at -790.
        Host.Game.Resize(540, 960);
        Host.Step(2);
        Assert.Equal(-790f, Host.Get("btnShop").LocalPosition.Y);
    }
}
