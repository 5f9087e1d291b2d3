/*
 * Scripted input is run through InputPump and the calls that reach a recording game are compared
 * as text. Each array of events is one frame, handed over by FakeInput on one Poll, and the same
 * pump serves all frames of a test, so what it remembers about presses and the pointer carries
 * over. Every test uses one letterboxed window, in which a window point becomes the canvas point
 * ((x - 270) / 0.5, y / 0.5).
 */
using Raylib_cs;
using Xunit;
using Tintara.Desktop;
using Tintara.Desktop.Input;
using Tintara.Platform.Input;

namespace Tintara.Tests.Desktop;

public sealed class InputPumpTests
{
    /// <summary>Hands the pump one frame's events per <see cref="InputPump.Poll"/>.</summary>
    private sealed class FakeInput : IInputSource
    {
        /// <summary>
        /// Each Read takes one array off the queue; once it is empty, a frame simply has no events.
        /// </summary>
        public Queue<InputEvent[]> Frames { get; } = new();
        public void Read(List<InputEvent> into) { if (Frames.Count > 0) into.AddRange(Frames.Dequeue()); }
    }

    // 1080 x 960 window: canvas scaled by 0.5, bars of 270 px left and right.
    private static readonly Letterbox Box = Letterbox.For(1080, 960);

    private static List<string> Pump(params InputEvent[][] frames)
    {
        var src = new FakeInput();
        foreach (var f in frames) src.Frames.Enqueue(f);
        var game = new FakeGame(_ => { });
        var pump = new InputPump(src);
        // One Poll per frame: merging the frames would hide whatever depends on state kept between
        // polls.
        for (int i = 0; i < frames.Length; i++) pump.Poll(game, Box);
        return game.Events;
    }

    private static InputEvent Down(float x, float y) => InputEvent.Down(InputEvent.LeftButton, x, y);
    private static InputEvent Up(float x, float y) => InputEvent.Up(InputEvent.LeftButton, x, y);

    [Fact]
    public void A_drag_on_the_canvas_arrives_in_canvas_units()
    {
        var events = Pump(
            new[] { InputEvent.Move(320, 100), Down(320, 100) },
            new[] { InputEvent.Move(320, 100) }, // held, not moved: nothing
            new[] { InputEvent.Move(330, 120) },
            new[] { InputEvent.Move(200, 120), Up(200, 120) }); // dragged out over the bar: still followed
        // 320 becomes (320 - 270) / 0.5 = 100 and 330 becomes 120. 200 lies in the left bar and
        // becomes -140: a drag that began on the canvas is not clamped to it. The move before the
        // press is not passed on, since no button was held.
        Assert.Equal(new[] { "down 100,200", "move 120,240", "move -140,240", "up -140,240" }, events);
    }

    [Fact]
    public void Presses_and_releases_within_one_frame_are_taps_each()
    {
        var events = Pump(new[] { Down(320, 100), Up(320, 100), InputEvent.Move(400, 200), Down(400, 200), Up(400, 200) });
        // Both taps survive in order although the button is up again by the end of the frame. The
        // hover between them sends no move; 400 becomes 260.
        Assert.Equal(new[] { "down 100,200", "up 100,200", "down 260,400", "up 260,400" }, events);
    }

    [Fact]
    public void The_wheel_turns_what_is_under_the_pointer_where_it_hovers_not_where_it_last_pressed()
    {
        var events = Pump(
            new[] { Down(320, 100), Up(320, 100) },
            new[] { InputEvent.Move(540, 700), InputEvent.Turn(-1f) }, // hovering, no button held
            new[] { InputEvent.Turn(-1f) },                            // not moved since: no move again
            new[] { InputEvent.Move(100, 700), InputEvent.Turn(1f) }); // over the bar: nothing there to scroll
        // A hover position is sent only when the wheel turns, just before the turn and only if it
        // changed. Over the bar the turn arrives without a move, so the game is not given a point
        // outside the canvas.
        Assert.Equal(new[] { "down 100,200", "up 100,200", "move 540,1400", "wheel -1", "wheel -1", "wheel 1" }, events);
    }

    [Fact]
    public void Presses_in_the_bars_are_ignored()
    {
        // The press at x = 100 is left of the canvas, which starts at 270. The move and release
        // that follow are over the canvas but belong to that ignored press, so they are dropped
        // too.
        var events = Pump(new[] { Down(100, 100) }, new[] { InputEvent.Move(400, 100), Up(400, 100) });
        Assert.Empty(events);
    }

    [Fact]
    public void Keys_carry_the_modifiers_held_when_they_went_down_and_F11_stays_with_the_host()
    {
        var src = new FakeInput();
        src.Frames.Enqueue(new[]
        {
            InputEvent.Turn(-1.5f), InputEvent.Down(InputEvent.BackButton, 400, 100),
            InputEvent.Key((int)KeyboardKey.Z, KeyModifiers.Control), InputEvent.Key((int)KeyboardKey.Z),
            InputEvent.Key((int)KeyboardKey.F11), InputEvent.Key((int)KeyboardKey.Kp7, KeyModifiers.Shift), InputEvent.Key((int)KeyboardKey.F3),
            InputEvent.Typed('h'), InputEvent.Typed('\b'), InputEvent.Typed('é'),
        });
        var game = new FakeGame(_ => { });
        // F11 comes back as the result of Poll and not as a game key. F3 maps to nothing and '\b'
        // is not text, so neither shows up in the events.
        bool f11 = new InputPump(src).Poll(game, Box);
        Assert.True(f11);
        Assert.Equal(new[] { "wheel -1.5", "key Escape", "key Z Control", "key Z", "key D7 Shift", "text h", "text é" }, game.Events);
    }

    [Fact]
    public void Arrows_and_backspace_repeat_while_held_other_keys_do_not()
    {
        var events = Pump(new[]
        {
            InputEvent.Repeat((int)KeyboardKey.Left, KeyModifiers.Shift), InputEvent.Repeat((int)KeyboardKey.A),
            InputEvent.Repeat((int)KeyboardKey.Backspace), InputEvent.Repeat((int)KeyboardKey.Enter),
        });
        // A repeat keeps its modifiers, as Left with Shift shows, while the repeats of A and Enter
        // are dropped.
        Assert.Equal(new[] { "key Left Shift", "key Backspace" }, events);
    }
}
