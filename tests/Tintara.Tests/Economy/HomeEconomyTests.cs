/*
 * Plays the home scene by key presses and checks that the wheel and the daily reward pay into the
 * stored balance. The constructor stores 300 diamonds, loads the home scene and closes the daily
 * reward if it opened, so every test starts from a known balance. A test then presses a key, steps
 * the host until the screen has settled and compares what is shown with the stored stars.
 */
using Tintara.Economy.Offers;
using Tintara.Economy.Wheel;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>The economy reached from the home screen with the keyboard, as a player does.</summary>
public sealed class HomeEconomyTests : EconomyFixture
{

    public HomeEconomyTests()
    {
        // The row is changed before the profile is read, so the stored balance and the profile
        // held in memory both start at 300.
        Tintara.Data.DatabaseManager.instance.dbConn.Execute("UPDATE UserProfile SET stars = 300");
        Globals.userProfile = Tintara.Data.DatabaseManager.instance.GetUserProfile();
        ThemeManager.SetWallpaperSource(2, _ => new Tintara.Platform.Rendering.TextureAsset(2, 2));
        SoundController.EnsureCreated();
        ThemeManager.EnsureCreated();
        SceneManager.Register(HomeScene.Name, HomeScene.Build);
        SceneManager.LoadScene(HomeScene.Name);
        Host.Step(2);
        Host.StepSeconds(1.2); // the daily reward may offer itself on entry
        // Escape is pressed only when the reward is up, because on a bare home screen it would
        // open the quit question.
        if (OnTop(ScreenType.DailyRewardManager)) Host.Press(Key.Escape);
        Host.StepSeconds(1.2);
    }

    [Fact]
    public void The_home_screen_carries_the_economy_s_server_gift_button_hidden_until_the_server_has_a_gift()
    {
        // The holder is in the scene from the start with its GiftManager; what stays hidden is the
        // button.
        var holder = Host.Get("ServerGift");
        Assert.NotNull(holder.GetComponent<Tintara.Economy.Daily.GiftManager>());
        Assert.Equal(new System.Numerics.Vector3(316, 882, 0), holder.LocalPosition);
        Assert.False(Host.IsShown("btnServerGift"));
    }

    [Fact]
    public void A_wheel_win_flies_into_the_home_counter_which_ends_on_the_stored_balance()
    {
        Host.Press(Key.W);
        Host.StepSeconds(1.2);
        Assert.True(OnTop(ScreenType.FortuneWheelScreen));
        Host.Press(Key.Enter); // spin
        Host.Step();
        EndVideo(true);
        // Read before the claim is pressed: the win is already in the balance once the video ends,
        // and the claim screen must then fly exactly this amount.
        int won = Stars - 300;
        var wheel = Screens.getScreen(ScreenType.FortuneWheelScreen)!.GetComponent<FortuneWheelScreen>()!;
        // Waits for the wheel to stop, at most 1,800 steps, so a wheel that never offers the claim
        // fails below instead of hanging.
        for (int i = 0; i < 60 * 30 && !wheel.btnClaim.ActiveSelf; i++) Host.Step();
        Host.Press(Key.Enter); // claim
        Host.Step();
        Assert.True(OnTop(ScreenType.DiamondsColletionScreen));
        var flight = Screens.getScreen(ScreenType.DiamondsColletionScreen)!.GetComponent<DiamondsColletionScreen>()!;
        Assert.Equal(won, flight.coinsAdded);
        Host.StepSeconds(3);
        Assert.False(Screens.isOnStack(ScreenType.DiamondsColletionScreen));
        Assert.Equal((300 + won).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Host.TextOf("diaText"));
    }

    [Fact]
    public void The_daily_reward_is_taken_with_the_keyboard()
    {
        Host.Press(Key.D);
        Host.StepSeconds(1.2);
        Assert.True(OnTop(ScreenType.DailyRewardManager));
        Host.Press(Key.Right); // the ring shows on the first button, x2
        Host.Press(Key.Right); // and goes on to the claim button
        Host.Press(Key.Enter);
        Host.StepSeconds(1);
        // 300 at the start plus the 50 named in the message.
        Assert.Equal(350, Stars);
        Assert.Equal("Congratulations!\n+50 Diamonds Rewarded!", Info.text.Text);
    }
}
