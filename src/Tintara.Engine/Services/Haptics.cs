namespace Tintara.Platform.Services;

/// <summary>The light haptic pulse. Desktops have none: pulses are only counted, so tests can see them.</summary>
public static class Haptics
{
    public static int PulseCount { get; private set; }

    public static void Pulse() => PulseCount++;

    internal static void Reset() => PulseCount = 0;
}
