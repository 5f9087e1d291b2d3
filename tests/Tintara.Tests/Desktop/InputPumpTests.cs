using Raylib_cs;
using Xunit;
using Tintara.Desktop;
using Tintara.Desktop.Input;

namespace Tintara.Tests.Desktop;

public sealed class InputPumpTests
{
    private sealed class FakeInput : IInputSource
    {
        public (float X, float Y) MousePosition { get; set; }
        public bool LeftPressed { get; set; }
        public bool LeftDown { get; set; }
        public float WheelMove { get; set; }
        public bool BackPressed { get; set; }
        public Queue<KeyboardKey> Keys { get; } = new();
        public HashSet<KeyboardKey> Held { get; } = new();
        public HashSet<KeyboardKey> Repeats { get; } = new();
        public Queue<int> Chars { get; } = new();
        public KeyboardKey NextKeyPressed() => Keys.Count > 0 ? Keys.Dequeue() : KeyboardKey.Null;
        public bool IsRepeated(KeyboardKey key) => Repeats.Contains(key);
        public bool IsDown(KeyboardKey key) => Held.Contains(key);
        public int NextChar() => Chars.Count > 0 ? Chars.Dequeue() : 0;

        public void EndFrame()
        {
            LeftPressed = false; WheelMove = 0; BackPressed = false; Repeats.Clear();
        }
    }

    // 1080 x 960 window: canvas scaled by 0.5, bars of 270 px left and right.
    private static readonly Letterbox Box = Letterbox.For(1080, 960);

    [Fact]
    public void A_drag_on_the_canvas_arrives_in_canvas_units()
    {
        var src = new FakeInput { MousePosition = (320, 100), LeftPressed = true, LeftDown = true };
        var game = new FakeGame(_ => { });
        var pump = new InputPump(src);
        pump.Poll(game, Box);
        src.EndFrame();
        pump.Poll(game, Box); // held, not moved: nothing
        src.MousePosition = (330, 120);
        pump.Poll(game, Box);
        src.MousePosition = (200, 120); // dragged out over the bar: still followed
        src.LeftDown = false;
        pump.Poll(game, Box);
        Assert.Equal(new[] { "down 100,200", "move 120,240", "move -140,240", "up -140,240" }, game.Events);
    }

    [Fact]
    public void Presses_in_the_bars_are_ignored()
    {
        var src = new FakeInput { MousePosition = (100, 100), LeftPressed = true, LeftDown = true };
        var game = new FakeGame(_ => { });
        var pump = new InputPump(src);
        pump.Poll(game, Box);
        src.EndFrame();
        src.MousePosition = (400, 100); // moved onto the canvas while held
        src.LeftDown = false;
        pump.Poll(game, Box);
        Assert.Empty(game.Events);
    }

    [Fact]
    public void Keys_wheel_back_button_and_text_reach_the_game_and_F11_stays_with_the_host()
    {
        var src = new FakeInput { WheelMove = -1.5f, BackPressed = true };
        src.Held.Add(KeyboardKey.RightControl);
        foreach (var k in new[] { KeyboardKey.Z, KeyboardKey.F11, KeyboardKey.Kp7, KeyboardKey.F3 }) src.Keys.Enqueue(k);
        src.Repeats.Add(KeyboardKey.Backspace);
        foreach (var c in new[] { 'h', '\b', 'é' }) src.Chars.Enqueue(c);
        var game = new FakeGame(_ => { });
        bool f11 = new InputPump(src).Poll(game, Box);
        Assert.True(f11);
        Assert.Equal(new[] { "wheel -1.5", "key Escape Control", "key Z Control", "key D7 Control", "key Backspace Control", "text h", "text é" }, game.Events);
    }

    [Fact]
    public void Arrows_and_backspace_repeat_while_held_other_keys_do_not()
    {
        var src = new FakeInput();
        src.Repeats.UnionWith(new[] { KeyboardKey.Left, KeyboardKey.Backspace, KeyboardKey.A, KeyboardKey.Enter });
        src.Held.Add(KeyboardKey.LeftShift);
        var game = new FakeGame(_ => { });
        new InputPump(src).Poll(game, Box);
        Assert.Equal(new[] { "key Backspace Shift", "key Left Shift" }, game.Events);
    }
}
