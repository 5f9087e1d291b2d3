using Tintara.Platform.Input;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>The help screen's list of controls: the keyboard's keys, or the gamepad's buttons while the pad was the last
/// thing the player used.</summary>
public sealed class HelpControlsTests
{
    [Fact]
    public void The_help_lists_the_keys_and_turns_to_the_pad_s_buttons_when_the_pad_is_used_then_B_closes_it()
    {
        using var f = new PlayFixture();
        f.host.Press(Key.Tab); // the keyboard was used last
        f.screens.pushScreen(ScreenType.PowerupsHelpScreen, new PowerupsHelpScreenData(null));
        f.host.StepSeconds(0.6);
        var texts = f.host.DrawnTexts();
        Assert.Contains(ControlsGuide.KeyboardTitle, texts);
        foreach (var (keys, action) in ControlsGuide.Keyboard)
        {
            Assert.Contains(keys, texts);
            Assert.Contains(action, texts);
        }
        Assert.Contains("C", texts); // the colour symbols' key
        Assert.Contains("Colour symbols on or off", texts);

        f.host.PressPad(PadButton.Down); // the ring moves on the dialog; the list turns to the pad's buttons
        f.host.Step();
        texts = f.host.DrawnTexts();
        Assert.Contains(ControlsGuide.GamepadTitle, texts);
        Assert.DoesNotContain("Ctrl+Z", texts);
        foreach (var (keys, action) in ControlsGuide.Gamepad)
        {
            Assert.Contains(keys, texts);
            Assert.Contains(action, texts);
        }
        Assert.True(f.IsOnTop(ScreenType.PowerupsHelpScreen));

        f.host.PressPad(PadButton.B);
        f.host.StepSeconds(0.6);
        Assert.False(f.screens.isOnStack(ScreenType.PowerupsHelpScreen));
        Assert.Equal(0, f.screens.stackCount);
    }
}
