using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Puzzle.Tutorial;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>The tutorial of levels 1 and 2 on the real game screen: what the player sees and what the keys do.</summary>
public class TutorialScreenTests
{
    private const float HalfWidth = Screen.CanvasWidth / 2f;

    private static bool Overlap((float MinX, float MinY, float MaxX, float MaxY) a, (float MinX, float MinY, float MaxX, float MaxY) b)
        => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    /// <summary>The laid-out text's box on the canvas (centred on the node, as the text is drawn).</summary>
    private static (float MinX, float MaxX) InkSpan(TextNode t)
    {
        var (w, _) = t.TextSize;
        float scale = MathF.Abs(t.LossyScale.X);
        float x = t.TransformPoint(Vector2.Zero).X;
        return (x - w * scale / 2f, x + w * scale / 2f);
    }

    [Theory]
    [InlineData(540, 960)]     // the default window
    [InlineData(100, 100)]     // the smallest the window may get
    [InlineData(1920, 1080)]   // wide
    [InlineData(400, 1000)]    // tall: the tall-screen layout
    public void Skip_stays_clear_of_the_diamond_counter_and_the_longest_line_fits_the_screen(int w, int h)
    {
        using var f = new PlayFixture(completed: 1, window: (w, h));   // level 2; a pour there shows its last line
        var t = f.core.tutorialManager;
        var diamonds = f.host.Get("DiamondButton");
        Assert.True(t.skipButton.ActiveInHierarchy);
        Assert.False(Overlap(t.skipButton.WorldBounds, diamonds.WorldBounds), $"SKIP {t.skipButton.WorldBounds} overlaps the diamonds {diamonds.WorldBounds}");
        Assert.Same(t.skipButton, Engine.Current!.HitTest(t.skipButton.TransformPoint(Vector2.Zero)));

        f.host.StepSeconds(1.1);
        f.Pour(2, 1);
        f.host.StepSeconds(3.5);
        Assert.Equal("Pour SAME COLOR water on top of each other", t.subTextOne.Text);
        foreach (var text in new[] { t.headText, t.subTextOne })
        {
            var (min, max) = InkSpan(text);
            Assert.True(min >= -HalfWidth && max <= HalfWidth, $"'{text.Text}' spans {min}..{max} on a canvas of ±{HalfWidth}");
        }
        Assert.False(Overlap(t.skipButton.WorldBounds, diamonds.WorldBounds));
    }

    [Fact]
    public void The_last_hint_of_level_one_goes_when_the_level_is_solved()
    {
        using var f = new PlayFixture();
        var t = f.core.tutorialManager;
        f.Click(0);
        Assert.Equal("Tap to pour into the right tube", t.subTextOne.Text);
        f.host.StepSeconds(1.2);
        Assert.True(t.subTextOne.Opacity > 0.9f);
        f.Click(1);
        for (int i = 0; i < 600 && !f.core.levelCompleted; i++) f.host.Step();
        f.host.StepSeconds(0.5);                      // the completion screen is still half a second away
        Assert.True(f.core.levelCompleted);
        Assert.Equal(0f, t.subTextOne.Opacity);
        Assert.Equal(0f, t.headText.Opacity);
        Assert.False(t.handLoopRunning);
    }

    [Fact]
    public void Ctrl_Z_and_H_do_what_a_click_on_their_buttons_would_do()
    {
        using var f = new PlayFixture(completed: 4, stars: 10, levels: new() { [5] = PlayFixture.OnePour });
        Assert.False(f.ui.btnUndo.Interactable);
        f.host.Press(Key.Z, KeyModifiers.Control);
        f.Seconds(1.2);
        Assert.False(f.screens.isOnStack(ScreenType.ShopManager));   // not opened for want of 50 diamonds

        f.ui.btnHint.SetActive(false);                // a hidden hint button: H does nothing either
        f.host.Press(Key.H);
        f.Seconds(1.2);
        Assert.False(f.screens.isOnStack(ScreenType.ShopManager));

        f.ui.btnHint.SetActive(true);                 // the hint button takes clicks: the short balance opens the shop
        f.host.Press(Key.H);
        f.Seconds(1.2);
        Assert.True(f.IsOnTop(ScreenType.ShopManager));
        Assert.Equal(10, f.storedStars);
    }
}
