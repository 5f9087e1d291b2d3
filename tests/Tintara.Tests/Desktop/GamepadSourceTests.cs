/*
 * Drives GamepadSource with pads set by hand and a clock moved by hand, and reads the outcome from
 * the events FakeGame records. A test changes _pads and then calls Frame, which advances _now and
 * polls once; until that poll the source knows nothing of the change. xUnit creates a new instance
 * for each test, so pads, clock and events start fresh. The allocation test builds its own set,
 * because recording events would itself allocate.
 */
using Raylib_cs;
using Tintara.Desktop.Input;
using Tintara.Platform.Input;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>The desktop host's gamepad reading, on pads a test holds: what goes down reaches the game as its pad
/// button once, a held direction repeats, the stick has a dead zone, and pads come and go while the game runs.</summary>
public sealed class GamepadSourceTests
{
    /// <summary>
    /// A disconnected slot reads as released and centred whatever Down and Axes hold, so a test can
    /// press a button before plugging its pad in.
    /// </summary>
    private sealed class FakePads : IPadReader
    {
        public readonly bool[] Connected = new bool[GamepadSource.Slots];
        public readonly HashSet<(int, GamepadButton)> Down = new();
        public readonly Dictionary<(int, GamepadAxis), float> Axes = new();

        public bool IsAvailable(int pad) => Connected[pad];
        public bool IsDown(int pad, GamepadButton button) => Connected[pad] && Down.Contains((pad, button));
        public float Axis(int pad, GamepadAxis axis) => Connected[pad] && Axes.TryGetValue((pad, axis), out var v) ? v : 0f;
        public string Name(int pad) => "Test pad " + pad;
    }

    private readonly FakePads _pads = new();
    private readonly FakeGame _game = new(_ => { });
    private readonly GamepadSource _source;
    private double _now;

    public GamepadSourceTests()
    {
        // Pad 0 is connected and polled once with nothing held. A button already down when its pad
        // is first seen does not fire, so without this poll a test's first press would be lost.
        _source = new GamepadSource(_pads);
        _pads.Connected[0] = true;
        Frame(); // the pad is seen
    }

    /// <summary>
    /// The clock moves before the poll, so a long step such as 0.3 s is already over when the
    /// source looks.
    /// </summary>
    private void Frame(double seconds = 1.0 / 60.0)
    {
        _now += seconds;
        _source.Poll(_game, _now);
    }

    private void Hold(GamepadButton b, int pad = 0) => _pads.Down.Add((pad, b));
    private void Release(GamepadButton b, int pad = 0) => _pads.Down.Remove((pad, b));

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, "pad A")]
    [InlineData(GamepadButton.RightFaceRight, "pad B")]
    [InlineData(GamepadButton.RightFaceLeft, "pad X")]
    [InlineData(GamepadButton.RightFaceUp, "pad Y")]
    [InlineData(GamepadButton.MiddleRight, "pad Start")]
    [InlineData(GamepadButton.LeftFaceUp, "pad Up")]
    [InlineData(GamepadButton.LeftFaceLeft, "pad Left")]
    public void A_button_going_down_reaches_the_game_once_and_again_after_its_release(GamepadButton raw, string expected)
    {
        Hold(raw);
        Frame();
        Frame();
        // About 0.32 s after the press was seen (1/60 + 0.3), under the 0.4 s at which a direction
        // starts to repeat; a longer hold would add events to the Up and Left rows.
        Frame(0.3); // held, short of the repeat
        Release(raw);
        Frame();
        Hold(raw);
        Frame();
        Assert.Equal(new[] { expected, expected }, _game.Events);
    }

    [Fact]
    public void Face_buttons_do_not_repeat_while_a_held_direction_repeats_at_its_pace()
    {
        Hold(GamepadButton.RightFaceDown);
        Hold(GamepadButton.LeftFaceRight);
        Frame(0.01);
        // Ending at 0.89 s leaves 0.01 s beyond the fifth repeat, so rounding in the summed steps
        // cannot lose it, and the next is not due until 1.0 s.
        for (int i = 0; i < 89; i++) Frame(0.01); // 0.89 s held
        // the first at once, then from 0.4 s one each 0.12 s: at 0.4, 0.52, 0.64, 0.76 and 0.88
        Assert.Equal(6, _game.Events.Count(e => e == "pad Right"));
        Assert.Single(_game.Events, e => e == "pad A");
    }

    /// <summary>
    /// A push of 0.45 is still ignored while 0.6 points, and positive y is down. With -0.7 and 0.5
    /// only the stronger axis counts, so Left arrives without Down.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, null)]
    [InlineData(-0.45f, 0.2f, null)]
    [InlineData(0.8f, 0.1f, "pad Right")]
    [InlineData(-0.7f, 0.5f, "pad Left")]
    [InlineData(0.2f, -0.9f, "pad Up")]
    [InlineData(-0.3f, 0.6f, "pad Down")]
    public void The_left_stick_points_beyond_its_dead_zone_along_its_stronger_axis(float x, float y, string? expected)
    {
        _pads.Axes[(0, GamepadAxis.LeftX)] = x;
        _pads.Axes[(0, GamepadAxis.LeftY)] = y;
        Frame();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, _game.Events);
    }

    [Fact]
    public void A_stick_easing_back_a_little_keeps_pointing_until_it_is_nearly_centred()
    {
        _pads.Axes[(0, GamepadAxis.LeftX)] = 0.9f;
        Frame();
        _pads.Axes[(0, GamepadAxis.LeftX)] = 0.4f; // inside the dead zone, outside the release zone: still held
        Frame();
        _pads.Axes[(0, GamepadAxis.LeftX)] = 0.9f;
        Frame();
        // One event for two pushes to 0.9: the dip to 0.4 did not count as a release. Without that
        // margin, a stick trembling near the threshold would send a stream of presses.
        Assert.Equal(new[] { "pad Right" }, _game.Events);
        // 0.1 is inside the release zone, so the next push is a new press.
        _pads.Axes[(0, GamepadAxis.LeftX)] = 0.1f;
        Frame();
        _pads.Axes[(0, GamepadAxis.LeftX)] = 0.9f;
        Frame();
        Assert.Equal(new[] { "pad Right", "pad Right" }, _game.Events);
    }

    [Fact]
    public void A_pad_plugged_in_or_pulled_out_while_running_is_picked_up_and_dropped()
    {
        Assert.True(_source.AnyConnected);
        _pads.Connected[0] = false;
        Frame();
        Assert.False(_source.AnyConnected);

        // a second pad comes with A already held: nothing fires until it is pressed again
        Hold(GamepadButton.RightFaceDown, pad: 1);
        _pads.Connected[1] = true;
        Frame();
        Frame();
        Assert.True(_source.AnyConnected);
        Assert.Empty(_game.Events);
        Release(GamepadButton.RightFaceDown, pad: 1);
        // The release needs a poll of its own; released and pressed again between two polls, the
        // button would look held throughout.
        Frame();
        Hold(GamepadButton.RightFaceDown, pad: 1);
        Frame();
        Assert.Equal(new[] { "pad A" }, _game.Events);

        // the first pad back: it is read again alongside
        _pads.Connected[0] = true;
        // The returning pad is polled before B goes down, or B would count as held on arrival and
        // stay silent.
        Frame();
        Hold(GamepadButton.RightFaceRight, pad: 0);
        Frame();
        Assert.Equal(new[] { "pad A", "pad B" }, _game.Events);
    }

    [Fact]
    public void Polling_allocates_nothing_once_the_pads_are_known()
    {
        // Without RecordPads = false, the game would build an event string for each press and
        // spoil the byte count.
        var game = new FakeGame(_ => { }) { RecordPads = false };
        var pads = new FakePads();
        pads.Connected[0] = pads.Connected[2] = true;
        pads.Down.Add((0, GamepadButton.LeftFaceDown)); // a held direction, repeating
        var source = new GamepadSource(pads);
        double now = 0;
        // Ten polls get the first sight of the pads and other first-use allocations out of the way
        // before the count is taken.
        for (int i = 0; i < 10; i++) source.Poll(game, now += 1.0 / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) source.Poll(game, now += 1.0 / 60.0);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 600 polls are 10 s, roughly 80 repeats at one each 0.12 s. More than 50 shows that the
        // measured loop really sent presses and was not just idle.
        Assert.True(game.PadPresses > 50);
    }
}
