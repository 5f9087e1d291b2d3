namespace Tintara.Platform;

/// <summary>The game clock, advanced once per frame by the engine. Game time (<see cref="time"/>,
/// <see cref="deltaTime"/>) runs at <see cref="timeScale"/> (which may be 0); the unscaled values
/// follow real time.</summary>
public static class Time
{
    /// <summary>Longest real time a single frame may advance the clock, so that a stalled window does not
    /// make everything jump (1/3 s unless changed).</summary>
    public static double maximumDeltaTime { get; set; } = 1.0 / 3.0;

    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the engine started.</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; private set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; private set; }
    public static int frameCount { get; private set; }

    private static float s_timeScale = 1f;
    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal static void Advance(double realDelta) => Advance(realDelta, maximumDeltaTime);

    /// <summary>Advances by at most <paramref name="maxDelta"/> (more than <see cref="maximumDeltaTime"/> only
    /// for the frame after a rest the engine allowed, when nothing was due in between).</summary>
    internal static void Advance(double realDelta, double maxDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > maxDelta) realDelta = maxDelta;
        unscaledDeltaTime = (float)realDelta;
        double scaled = realDelta * s_timeScale;
        deltaTime = (float)scaled;
        timeAsDouble += scaled;
        unscaledTimeAsDouble += realDelta;
        frameCount++;
    }

    internal static void Reset()
    {
        deltaTime = 0;
        unscaledDeltaTime = 0;
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        frameCount = 0;
        s_timeScale = 1f;
        maximumDeltaTime = 1.0 / 3.0;
    }
}
