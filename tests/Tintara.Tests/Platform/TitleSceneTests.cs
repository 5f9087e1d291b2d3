/*
 * Plays the game's own title scene through the host, with the start scene overridden to "Title".
 * Each test steps one frame before it looks up nodes by name, then presses Play by mouse or by
 * Enter and reads the status text that answers.
 */
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class TitleSceneTests : IDisposable
{
    // the game opens on the splash; the title card is asked for by name
    private readonly HeadlessHost _host = HeadlessHost.ForGame((s, o) => TintaraGame.Create(s, o with { StartScene = "Title" }));
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_title_opens_when_asked_for_and_Play_answers_the_mouse()
    {
        _host.Step();
        Assert.Equal("Title", SceneManager.CurrentSceneName);
        Assert.Contains("Tintara", _host.DrawnTexts());
        // Status must be hidden at first, or its being shown after the tap would prove nothing.
        Assert.False(_host.IsShown("Status"));
        var play = _host.Get("PlayButton");
        // The tap point is read from the button itself, so the test still holds if the layout
        // moves it.
        var at = play.Position;
        _host.TapAt(at.X, at.Y);
        Assert.True(_host.IsShown("Status"));
        Assert.Equal("Let's go!", _host.TextOf("Status"));
    }

    [Fact]
    public void Enter_presses_Play_and_the_title_keeps_moving()
    {
        _host.Step();
        var title = _host.Get("Title");
        float y0 = title.LocalPosition.Y;
        // Two samples are compared, so this relies on the title not being back at its starting
        // height after exactly 0.9 seconds.
        _host.StepSeconds(0.9);
        Assert.NotEqual(y0, title.LocalPosition.Y);
        _host.Press(Key.Enter);
        Assert.Equal(1, ((ButtonNode)_host.Get("PlayButton")).ClickCount);
        Assert.Equal("Let's go!", _host.TextOf("Status"));
    }
}
