/*
 * Taps the share button of the home screen in a running game and checks, on the host's stepped
 * time, the copied text, the saved picture, the notice and the button's cooldown.
 */
using Tintara.Platform.UI;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Home;
using Tintara.Tests.Online;
using Xunit;

namespace Tintara.Tests.Shell.Home;

public sealed class HomeShareTests
{
    [Fact]
    public void Home_share_copies_the_link_shows_the_notice_and_waits_two_seconds_like_pause()
    {
        using var run = new OnlineRun(null);
        var home = Tintara.Platform.Behaviour.FindObjectOfType<HomeUIManager>()!;
        var button = (ButtonNode)run.Host.Get("btnShare");
        Assert.True(run.Host.Tap(button));
        run.Host.Step();
        Assert.Equal(GameShare.shareTextGame + GameShare.webPage, run.Host.Clipboard.Text);
        Assert.True(File.Exists(Path.Combine(run.Dir, "shareImage.jpg")));
        Assert.Equal(GameShare.CopiedNotice, home.shareNotice!.text.Text);
        Assert.True(home.shareNotice.panel.ActiveInHierarchy);
        // Read after a single step, so the cooldown has begun but not run out; the longer step
        // below passes ShareCooldown by 0.2 seconds before the button must be live again.
        Assert.False(button.Interactable);
        run.Host.StepSeconds(HomeUIManager.ShareCooldown + 0.2);
        Assert.True(button.Interactable);
        // the notice goes by itself and the home screen takes taps again
        run.Host.StepSeconds(3);
        Assert.Null(run.Screens.topScreen);
        Assert.True(run.Host.Tap(run.Host.Get("btnSettings")));
        run.Host.StepSeconds(1);
        Assert.True(run.Screens.isOnTop(Tintara.Shell.Screens.ScreenType.Settings));
    }
}
