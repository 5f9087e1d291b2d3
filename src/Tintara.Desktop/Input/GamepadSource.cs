using Raylib_cs;
using Tintara.Platform;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;

namespace Tintara.Desktop.Input;

/// <summary>What the host reads of the gamepads once a frame (Raylib's state, or a test's).</summary>
public interface IPadReader
{
    bool IsAvailable(int pad);
    bool IsDown(int pad, GamepadButton button);
    /// <summary>-1..1; the left stick's Y grows downwards.</summary>
    float Axis(int pad, GamepadAxis axis);
    string Name(int pad);
}

/// <summary>The gamepads as Raylib reads them (its state is renewed when it polls the window's events).</summary>
public sealed class RaylibPads : IPadReader
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public bool IsDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
    public string Name(int pad) => Raylib.GetGamepadName_(pad);
}

/// <summary>
/// Every connected gamepad, polled once a frame and turned into the game's pad buttons (the same path the headless
/// host's <c>PressPad</c> takes): the D-pad or the left stick moves the focus, repeating while held; A presses, B goes
/// back, X undoes, Y plays a hint, Start pauses. A button counts when it goes down; a pad plugged in or pulled out
/// while the game runs is picked up or dropped at the next frame. Fixed arrays: a frame allocates nothing.
/// </summary>
public sealed class GamepadSource
{
    /// <summary>Pads looked at (Raylib's limit).</summary>
    public const int Slots = 4;
    /// <summary>The stick counts as a direction beyond this deflection...</summary>
    public const float DeadZone = 0.5f;
    /// <summary>...and lets go of it below this one (no flicker at the edge).</summary>
    public const float ReleaseZone = 0.3f;
    /// <summary>A direction held this long starts repeating...</summary>
    public const double RepeatDelay = 0.4;
    /// <summary>...once every this many seconds.</summary>
    public const double RepeatInterval = 0.12;

    private static readonly (GamepadButton Raw, PadButton Button)[] s_buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start),
    };

    private readonly IPadReader _reader;
    private readonly bool[] _available = new bool[Slots];
    private readonly bool[,] _held = new bool[Slots, 5];
    private readonly PadButton?[] _direction = new PadButton?[Slots];
    private readonly bool[] _fromStick = new bool[Slots];
    private readonly double[] _nextRepeat = new double[Slots];

    public GamepadSource(IPadReader reader) => _reader = reader;

    /// <summary>True while at least one pad is connected: the frame loop then keeps polling (a pad wakes no wait).</summary>
    public bool AnyConnected { get; private set; }

    /// <summary>Pad buttons handed to the game by the last <see cref="Poll"/>.</summary>
    public int LastEventCount { get; private set; }

    /// <summary>Reads every pad and hands the game what went down; <paramref name="now"/> is the host's clock in seconds.</summary>
    public void Poll(IHostedGame game, double now)
    {
        int events = 0;
        bool any = false;
        for (int pad = 0; pad < Slots; pad++)
        {
            bool available = _reader.IsAvailable(pad);
            if (available != _available[pad])
            {
                _available[pad] = available;
                Forget(pad);
                // what a pad holds as it comes is taken as held, so nothing fires by itself
                if (available) { Log.Info("input: gamepad " + pad + " connected (" + _reader.Name(pad) + ")"); Settle(pad, now); }
                else Log.Info("input: gamepad " + pad + " disconnected");
                continue;
            }
            if (!available) continue;
            any = true;
            for (int i = 0; i < s_buttons.Length; i++)
            {
                bool down = _reader.IsDown(pad, s_buttons[i].Raw);
                if (down && !_held[pad, i]) { game.PadButtonDown(s_buttons[i].Button); events++; }
                _held[pad, i] = down;
            }
            var dir = Direction(pad);
            if (dir != _direction[pad])
            {
                _direction[pad] = dir;
                if (dir is { } d) { game.PadButtonDown(d); events++; _nextRepeat[pad] = now + RepeatDelay; }
            }
            else if (dir is { } held && now >= _nextRepeat[pad])
            {
                game.PadButtonDown(held);
                events++;
                _nextRepeat[pad] = Math.Max(now, _nextRepeat[pad]) + RepeatInterval;
            }
        }
        AnyConnected = any || Array.IndexOf(_available, true) >= 0;
        LastEventCount = events;
    }

    private void Forget(int pad)
    {
        for (int i = 0; i < s_buttons.Length; i++) _held[pad, i] = false;
        _direction[pad] = null;
        _fromStick[pad] = false;
    }

    private void Settle(int pad, double now)
    {
        for (int i = 0; i < s_buttons.Length; i++) _held[pad, i] = _reader.IsDown(pad, s_buttons[i].Raw);
        _direction[pad] = Direction(pad);
        _nextRepeat[pad] = now + RepeatDelay;
    }

    /// <summary>The direction the pad points: the D-pad first, else the left stick along its stronger axis.</summary>
    private PadButton? Direction(int pad)
    {
        bool stick = _fromStick[pad];
        _fromStick[pad] = false;
        if (_reader.IsDown(pad, GamepadButton.LeftFaceUp)) return PadButton.Up;
        if (_reader.IsDown(pad, GamepadButton.LeftFaceDown)) return PadButton.Down;
        if (_reader.IsDown(pad, GamepadButton.LeftFaceLeft)) return PadButton.Left;
        if (_reader.IsDown(pad, GamepadButton.LeftFaceRight)) return PadButton.Right;
        float x = _reader.Axis(pad, GamepadAxis.LeftX), y = _reader.Axis(pad, GamepadAxis.LeftY);
        // a stick already pointing keeps pointing until it comes back inside the release zone
        float zone = stick && _direction[pad] != null ? ReleaseZone : DeadZone;
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (MathF.Max(ax, ay) < zone) return null;
        _fromStick[pad] = true;
        if (ax > ay) return x < 0 ? PadButton.Left : PadButton.Right;
        return y < 0 ? PadButton.Up : PadButton.Down;
    }
}
