/*
 * Pins down the rules of the screen stack: what is created, shown, parked or destroyed on push and
 * pop, who gets the back key, and when the banner and the block screen appear. The fixture
 * supplies a fresh headless host for each test, and Start builds the manager with its templates;
 * anything the manager reads while starting, such as the player's ad status or placed screens,
 * must be set up before that call. Stack changes show at once, whereas positions are checked after
 * Settle has let the transitions finish.
 */
using Tintara.Data;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Shell.Screens;

public sealed class ScreensManagerTests : ScreenFixture
{
    [Fact]
    public void A_push_creates_the_screen_once_hands_it_the_record_and_slides_it_in()
    {
        Start();
        var data = new SettingsData(12, null);
        M.pushScreen(Full, data);
        var screen = Screen(Full);
        Assert.Same(data, Fake(Full).inits.Single());
        Assert.Equal(1, M.stackCount);
        // Checked before Settle on purpose: right after the push the screen is still to the right
        // of its place at 0.
        Assert.True(screen.LocalPosition.X > 0, "starts parked and slides in");

        Settle();
        Assert.True(Visible(Full));

        M.popScreen(Full);
        Settle();
        Assert.True(Parked(Full));
        Assert.Equal(1, Fake(Full).cleanUps);

        // The second push must reuse the parked node, yet Init runs again, so a screen has to
        // refill itself from the record each time.
        M.pushScreen(Full, data);
        Assert.Same(screen, Screen(Full));
        Assert.Equal(2, Fake(Full).inits.Count);
    }

    [Fact]
    public void A_dialog_over_a_full_screen_leaves_it_visible_and_a_full_screen_over_them_parks_both()
    {
        Start();
        M.pushScreen(Full, null);
        Settle();
        M.pushScreen(ScreenType.InfoDialog, new InfoData("T", "x"));
        Settle();
        Assert.True(Visible(Full));
        Assert.True(Visible(ScreenType.InfoDialog));

        // A full screen hides what lies below it, dialogs included, while a dialog leaves the
        // screen under it in view. Popping it must bring back both, not just the topmost.
        M.pushScreen(Instant, null);
        Settle();
        Assert.True(Visible(Instant));
        Assert.True(Parked(Full));
        Assert.True(Parked(ScreenType.InfoDialog));

        M.popScreen(Instant);
        Settle();
        Assert.True(Visible(Full));
        Assert.True(Visible(ScreenType.InfoDialog));
    }

    [Fact]
    public void Popping_from_the_middle_keeps_the_screens_above_in_their_order()
    {
        Start();
        M.pushScreen(Full, null);
        M.pushScreen(ScreenType.Loader, new LoaderData());
        M.pushScreen(Instant, null);
        M.pushScreen(ScreenType.InfoDialog, new InfoData("T", "x"));
        M.popScreen(ScreenType.Loader);

        // The stack lists its screens from bottom to top; this is checked before Settle because
        // the order must be right straight after the pop.
        Assert.Equal(new[] { Screen(Full), Screen(Instant), Screen(ScreenType.InfoDialog) }, M.screenStack);
        Settle();
        Assert.True(Visible(ScreenType.InfoDialog));
        Assert.True(Visible(Instant));
        // Parked for different reasons: Full is still on the stack but covered by Instant, whereas
        // the loader has been popped.
        Assert.True(Parked(Full));
        Assert.True(Parked(ScreenType.Loader));
    }

    [Fact]
    public void A_screen_pushed_twice_sits_twice_and_one_pop_removes_only_the_upper_entry()
    {
        Start();
        M.pushScreen(Full, null);
        M.pushScreen(Instant, null);
        // Both entries refer to the same node, since a type has one screen. After the pop it must
        // be parked although its lower entry remains, because Instant now covers it.
        M.pushScreen(Full, null);
        Settle();
        Assert.Equal(3, M.stackCount);
        Assert.True(Visible(Full));

        M.popScreen(Full);
        Settle();
        Assert.Equal(new[] { Screen(Full), Screen(Instant) }, M.screenStack);
        Assert.True(Visible(Instant));
        Assert.True(Parked(Full));
    }

    [Fact]
    public void A_screen_marked_destroyIt_goes_0_3_s_after_its_pop_and_comes_back_new()
    {
        Start();
        M.pushScreen(OtherFull, null);
        Settle();
        var first = Screen(OtherFull);
        M.popScreen(OtherFull);
        // The manager forgets the screen at once, but the node lives on for 0.3 s. The two checks
        // bracket that moment, at 0.2 s and at 0.4 s.
        Assert.Null(M.getScreen(OtherFull));
        Host.StepSeconds(0.2);
        Assert.False(first.IsDestroyed);
        Host.StepSeconds(0.2);
        Assert.True(first.IsDestroyed);

        M.pushScreen(OtherFull, null);
        Assert.NotSame(first, Screen(OtherFull));
    }

    [Fact]
    public void Popping_a_type_never_pushed_does_nothing_and_pushing_one_without_template_logs_and_does_nothing()
    {
        Start();
        M.pushScreen(Full, null);
        M.popScreen(ScreenType.PauseScreen);
        Assert.Equal(1, M.stackCount);

        // LeaderBoard has no template here, so the push must leave the stack as it was and write a
        // log line naming the type.
        M.pushScreen(ScreenType.LeaderBoard, new LeaderboardData(10, null));
        Assert.Equal(1, M.stackCount);
        Assert.Null(M.getScreen(ScreenType.LeaderBoard));
        Assert.Contains("No template set for screen: LeaderBoard", Logged);
    }

    [Fact]
    public void The_back_key_goes_to_the_top_screen_only_and_does_nothing_on_an_empty_stack()
    {
        Start();
        int sceneBacks = 0;
        // Counts the presses that get past the screens. It must stand still at 1 while the two
        // screens are popped one by one, and move to 2 once the stack is empty again.
        GameInput.PushBackHandler(() => sceneBacks++);
        Host.Press(Key.Escape);
        Assert.Equal(1, sceneBacks); // nothing pushed: the scene hears it

        M.pushScreen(Full, null);
        M.pushScreen(Instant, null);
        Host.Press(Key.Escape);
        Assert.Equal(1, Fake(Instant).backs);
        Assert.Equal(0, Fake(Full).backs);
        Assert.Equal(1, M.stackCount);

        Host.Press(Key.Escape);
        Assert.Equal(1, Fake(Full).backs);
        Assert.Equal(0, M.stackCount);
        Assert.Equal(1, sceneBacks);

        Host.Press(Key.Escape);
        Assert.Equal(2, sceneBacks);
    }

    [Fact]
    public void A_locked_stack_ignores_pushes_pops_and_the_back_key()
    {
        Start();
        M.pushScreen(Full, null);
        // Locking affects calls and keys alike: nothing is queued either, as the ignored push
        // doesn't turn up after unlocking and the next Escape simply pops Full.
        M.isScreenLocked = true;
        M.pushScreen(Instant, null);
        M.popScreen(Full);
        Host.Press(Key.Escape);
        Assert.Equal(new[] { Screen(Full) }, M.screenStack);
        Assert.Equal(0, Fake(Full).backs);

        M.isScreenLocked = false;
        Host.Press(Key.Escape);
        Assert.Equal(0, M.stackCount);
    }

    [Fact]
    public void A_record_of_the_wrong_type_is_logged_and_the_dialog_shows_unfilled()
    {
        Start();
        // The push itself still goes through: the dialog is on top with an empty text, and the
        // mismatch shows in the log instead of as an exception.
        M.pushScreen(ScreenType.InfoDialog, new LoaderData());
        Assert.Contains("The passed object is not of expected type", Logged);
        Assert.True(M.isOnTop(ScreenType.InfoDialog));
        Assert.Equal("", Screen(ScreenType.InfoDialog).GetComponent<InfoDialog>()!.text.Text);
    }

    [Fact]
    public void A_screen_placed_in_the_scene_is_adopted_by_its_class_name_and_parked()
    {
        // Must exist before Start, which looks for placed screens. The component's class name
        // matches the ScreenType, and the node is renamed from "SomePanel" to that name.
        var placed = new Node("SomePanel");
        placed.AddComponent<PauseScreen>();
        Start();
        Assert.Same(placed, M.getScreen(ScreenType.PauseScreen));
        Assert.Equal("PauseScreen", placed.Name);
        Assert.True(Parked(ScreenType.PauseScreen));

        M.pushScreen(ScreenType.PauseScreen, new PauseScreenData(null, 5));
        Settle();
        Assert.True(Visible(ScreenType.PauseScreen));
    }

    [Fact]
    public void The_banner_shows_while_the_stack_is_empty_for_a_player_who_is_not_ad_free()
    {
        // The profile has to be set before Start, since the banner is shown as soon as the manager
        // starts with an empty stack.
        Globals.userProfile = new UserProfile { isAddFree = Status.NO };
        Start();
        Assert.True(M.isBannerAdVisible);
        Assert.Equal(1, BannerShows);

        M.pushScreen(Full, null);
        Settle();
        Assert.False(M.isBannerAdVisible);
        Assert.Equal(1, BannerDestroys);

        M.popScreen(Full);
        // The banner returns with the pop itself, without waiting for the screen to slide out, and
        // is requested anew, hence the second show.
        Assert.True(M.isBannerAdVisible);
        Assert.Equal(2, BannerShows);
    }

    [Fact]
    public void An_ad_free_player_never_gets_the_banner()
    {
        Globals.userProfile = new UserProfile { isAddFree = Status.YES };
        Start();
        M.pushScreen(Full, null);
        Settle();
        M.popScreen(Full);
        // Passes through both moments at which another player would get the banner, an empty stack
        // at the start and again after a pop.
        Settle();
        Assert.False(M.isBannerAdVisible);
        Assert.Equal(0, BannerShows);
    }

    [Fact]
    public void The_block_screen_stays_on_every_later_launch_and_switches_the_stack_off()
    {
        Start();
        M.showGameBlockScreen();
        // The mark goes into the store, not just into memory; that is how a later manager knows to
        // block again.
        Assert.Equal(Status.YES, Host.Store.GetInt(ScreensManager.BlockingScreenKey));
        Assert.True(Host.IsShown("BlockingScreen"));
        Assert.Equal(Texts.PolicyContents.noDataText, Host.TextOf("BlockingScreen/Box/Message"));
        M.pushScreen(Full, null);
        Assert.Equal(0, M.stackCount);

        // the next scene's manager finds the stored mark
        Tintara.Platform.SceneManager.Register("Again", _ => { });
        // The scene has an empty builder, so the block screen found after this Start can come only
        // from the stored mark. The new manager also switches its own node off.
        Tintara.Platform.SceneManager.LoadScene("Again");
        Host.Step();
        Start();
        Assert.True(Host.IsShown("BlockingScreen"));
        Assert.False(M.node.ActiveSelf);

        Host.Tap(Host.Get("BlockingScreen/Box/BtnOk"));
        // Going through Uri gives the configured address its normalized form, so a missing
        // trailing slash, for instance, doesn't fail the comparison. The same tap must also ask
        // the game to quit.
        Assert.Equal(new Uri(Tintara.Shell.Config.GameConfig.Current.storePageUrl).AbsoluteUri, Host.OpenedUrls.Single());
        Assert.True(Tintara.Platform.Application.QuitWanted);
    }
}

/// <summary>Stands for a pause screen placed in a scene (adopted by its class name).</summary>
public sealed class PauseScreen : Tintara.Platform.Behaviour, IScreen
{
    /// <summary>
    /// Does nothing with the record, since the adoption test looks just at the node's name and
    /// position.
    /// </summary>
    public void Init(object? data) { }
    public void CleanUp() { }
    public void OnBtnBack() => ScreensManager.instance?.popScreen(ScreenType.PauseScreen);
}
