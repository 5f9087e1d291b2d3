/*
 * Starts the real game in its dialogs demo scene and works it as a player would, with taps and
 * keys. Each test opens screens through the demo buttons, waits for the transitions, then reads
 * the stack and the Status text, where the scene writes how a dialog was answered.
 */
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Shell.Screens;

public sealed class DialogsSceneTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = DialogsDemoScene.Name });

    public void Dispose()
    {
        // The data in Globals is static and outlives the host, so it is reset to keep one test
        // from leaking into the next.
        _host.Dispose();
        Globals.ResetDataState();
    }

    [Theory]
    [InlineData("BtnInfo", ScreenType.InfoDialog, "Info closed")]
    [InlineData("BtnChoice", ScreenType.ChoiceDialogSmallTwoBtns, "Confirmed")]
    [InlineData("BtnPrivacy", ScreenType.GDPRScreen, "Privacy accepted")]
    public void Each_demo_button_opens_its_dialog_and_Enter_answers_it(string button, ScreenType type, string status)
    {
        _host.Step();
        Assert.True(_host.Tap(_host.Get(button)));
        // Waits out the opening animation, so that Enter reaches a dialog that is fully shown.
        _host.StepSeconds(1.0);
        Assert.True(ScreensManager.instance!.isOnTop(type));
        _host.Press(Key.Enter);
        _host.StepSeconds(0.5);
        Assert.Equal(status, _host.TextOf("Status"));
        Assert.Equal(0, ScreensManager.instance.stackCount);
    }

    [Fact]
    public void The_full_screen_slides_in_keeps_showing_under_its_dialogs_and_closes_with_its_back_button()
    {
        _host.Step();
        _host.Tap(_host.Get("BtnFull screen"));
        _host.StepSeconds(1.2);
        var m = ScreensManager.instance!;
        var full = m.getScreen(ScreenType.DevDialogsTestScreen)!;
        Assert.Equal(0f, full.LocalPosition.X);

        // Searched for inside the full screen, because the demo scene behind it has a button of
        // the same name.
        _host.Tap(full.FindDeep("BtnInfo")!);
        _host.StepSeconds(1.0);
        Assert.True(m.isOnTop(ScreenType.InfoDialog));
        Assert.Equal(0f, full.LocalPosition.X);
        _host.Press(Key.Escape);
        // No step is needed in between: the stack changes at once on Escape, and only the
        // animation takes time.
        Assert.True(m.isOnTop(ScreenType.DevDialogsTestScreen));

        _host.Tap(full.FindDeep("BtnBack")!);
        _host.StepSeconds(0.5);
        Assert.Equal(0, m.stackCount);
        Assert.Equal("Full screen closed", _host.TextOf("Status"));
        // Closing parks the node off screen instead of destroying it, so the reference is still
        // good.
        Assert.Equal(m.offScreenXPos, full.LocalPosition.X);
    }
}
