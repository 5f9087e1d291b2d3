namespace Tintara.Platform;

/// <summary>
/// The one place that tears down every piece of process-wide state: the running engine, its clock,
/// tweens, input registrations, and whatever game singletons registered a reset here.
/// Tests call <see cref="Reset"/> between runs (the headless host does it on Dispose).
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> s_resets = new();

    /// <summary>Adds a reset action (e.g. one that clears a singleton's static instance field).
    /// Registering the same delegate twice keeps one copy. Registrations survive <see cref="Reset"/>.</summary>
    public static void Register(Action reset)
    {
        if (!s_resets.Contains(reset)) s_resets.Add(reset);
    }

    public static void Reset()
    {
        foreach (var reset in s_resets.ToArray())
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, "static reset"); }
        }
        Engine.ResetCurrent();
        Time.Reset();
        Clock.Reset();
        Application.Reset();
        Services.Haptics.Reset();
        Services.DeviceInfo.Reset();
    }
}
