/*
 * Drives the home scene on a headless host and reads its nodes back to check texts, buttons, theme
 * colours, player changes and the daily gift wait. xUnit builds a new instance for each test case,
 * so the constructor runs before each one: it puts the shared profile, sound, theme and scene
 * registrations in place and only then loads home. Tests change that static state, mostly
 * Globals.userProfile, then call updateCurrentScreen or step the host and look at the result.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Audio;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;
using Tintara.Tests.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Shell.Home;

public sealed class HomeScreenTests : ShellHost
{
    public HomeScreenTests()
    {
        // 126 zeros before "41" make a 128-digit score, so the badge test also shows that leading
        // zeros don't upset the parse: 41 becomes "LEVEL 42".
        Globals.userProfile = new UserProfile { userId = "u-1", stars = 12345, maxScore = new string('0', 126) + "41" };
        // Answers whatever clip name is asked for with three samples, so a click can be recorded
        // as played without a sound file.
        SoundController.ClipLookup = name => new AudioClip(name, new short[] { 0, 50, 0 }, 44100);
        SoundController.EnsureCreated();
        ThemeManager.EnsureCreated();
        ThemeManager.LoadTheme();
        SceneManager.Register(HomeScene.Name, HomeScene.Build);
        // A bare node is enough here: the Play test checks the name of the loaded scene, not the
        // board.
        SceneManager.Register("Game", root => new Node("GameScreen", root));
        OpenHome();
    }

    /// <summary>
    /// The two steps let the scene load and build before a node is looked up. Also used to come
    /// back to home after Play has left it.
    /// </summary>
    private void OpenHome()
    {
        SceneManager.LoadScene(HomeScene.Name);
        Host.Step(2);
    }

    /// <summary>
    /// Looks the component up afresh on each read, because a reload replaces it; a test that needs
    /// the old one has to keep its own reference.
    /// </summary>
    private HomeUIManager Home => Host.Get("HomeScreen").GetComponent<HomeUIManager>()!;

    [Fact]
    public void Home_shows_the_balance_the_next_level_and_its_buttons()
    {
        Assert.Equal("12,345", Host.TextOf("diaText"));
        Assert.Equal("LEVEL 42", Host.TextOf("userLevelText"));
        Assert.Equal("u-1", Home.userId);
        Assert.True(Host.IsShown("btnPlay"));
        Assert.True(Host.IsShown("dailyReward"));
        Assert.True(Host.IsShown("dailyQuest")); // the day's quests can be claimed
        Assert.False(Host.IsShown("specialOfferBtn"));
        Assert.False(Host.IsShown("wheelBtnNoti"));
        Assert.False(Host.IsShown("btnVideo")); // no rewarded video to offer
        Assert.Equal("+50", Home.videoAdRewardText.Text); // the seeded video reward
    }

    /// <summary>
    /// Empty and unreadable scores count as nothing completed and give level 1. The twenty nines
    /// overflow an int, yet the badge shows 1000000000, which is 999999999 + 1, so the score is
    /// capped before the one is added.
    /// </summary>
    [Theory]
    [InlineData("", "LEVEL 1")]
    [InlineData("0", "LEVEL 1")]
    [InlineData("not a number", "LEVEL 1")]
    [InlineData("000000000000000000000000000000000000000099999999999999999999", "LEVEL 1000000000")]
    public void The_level_badge_names_the_level_after_the_highest_completed_one(string maxScore, string shown)
    {
        Globals.userProfile!.maxScore = maxScore;
        Home.updateCurrentScreen();
        Assert.Equal(shown, Host.TextOf("userLevelText"));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Diamonds_show_with_thousands_separators(int stars, string shown)
    {
        Globals.userProfile!.stars = stars;
        Home.updateCurrentScreen();
        Assert.Equal(shown, Host.TextOf("diaText"));
    }

    [Fact]
    public void Play_clicks_and_loads_the_game_and_Enter_presses_play()
    {
        Assert.True(Host.Tap(Host.Get("btnPlay")));
        Host.Step();
        Assert.Equal("Game", SceneManager.CurrentSceneName);
        Assert.Contains("click", Host.Audio.Played);

        OpenHome();
        Host.Press(Key.Enter);
        Host.Step();
        Assert.Equal("Game", SceneManager.CurrentSceneName);
    }

    /// <summary>
    /// The refresh notices that the profile's id differs from the one home was built for and loads
    /// the scene again. The old component must be destroyed and the new one must carry "u-2".
    /// </summary>
    [Fact]
    public void Another_player_signed_in_reloads_home_with_the_tutorial_finished()
    {
        var before = Home;
        Globals.userProfile!.userId = "u-2";
        before.updateCurrentScreen();
        Host.Step(2);
        Assert.Equal(10, Store.GetInt("TutorialState"));
        Assert.Equal(HomeScene.Name, SceneManager.CurrentSceneName);
        Assert.True(before.IsDestroyed);
        Assert.Equal("u-2", Home.userId);
    }

    [Fact]
    public void A_theme_change_restyles_the_home_screen()
    {
        // Kept from before the switch, so the test proves that the colour really changed and
        // doesn't merely match the new theme.
        var before = Host.Get("diaText").Color;
        ThemeManager.OnThemeChanged(706); // the light theme
        var theme = ThemeManager.CurrentTheme;
        Assert.Equal("PAPER", theme.themeName);
        Assert.Equal(theme.textColor, Host.Get("diaText").Color);
        Assert.NotEqual(before, Host.Get("diaText").Color);
        Assert.Equal(theme.gameBgColor, Host.Get("Background").Color);
        Assert.Equal(theme.gameBgColor, Host.Engine.Background);
    }

    [Fact]
    public void An_idle_home_screen_allocates_nothing_per_frame_once_warm()
    {
        // Thirty frames and one draw list get first-use allocations out of the way; the 120 frames
        // measured after that must add no bytes at all.
        Host.Step(30);
        Host.BuildDrawList();
        Assert.Equal(0, AllocationProbe.Bytes(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                Host.Step();
                Host.BuildDrawList();
            }
        }));
    }

    /// <summary>
    /// The wait is the whole hours left plus one. At 22:30, 1.5 hours remain, cut to 1, giving 2;
    /// at 23:30 it is 0 + 1, with "hour" in the singular; at 9:15, 14.75 hours give 14 + 1 = 15.
    /// </summary>
    [Theory]
    [InlineData(22, 30, "Please, come back after 2 hours to claim another Gift.")]
    [InlineData(23, 30, "Please, come back after 1 hour to claim another Gift.")]
    [InlineData(9, 15, "Please, come back after 15 hours to claim another Gift.")]
    public void The_daily_gift_wait_counts_whole_hours_to_midnight_plus_one(int hour, int minute, string text)
        => Assert.Equal(text, HomeUIManager.DailyGiftWaitText(new DateTime(2026, 3, 14, hour, minute, 0)));
}
