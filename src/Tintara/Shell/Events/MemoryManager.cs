/*
 * Keeps one live receiver across scene loads, whose only response to a memory warning is a log
 * line.
 */
using Tintara.Platform;

namespace Tintara.Shell.Events;

/// <summary>Receives the platform's low-memory message (delivered to the object named "MemoryManager") and logs it.</summary>
public sealed class MemoryManager : Behaviour, ILowMemoryReceiver
{
    private static MemoryManager? s_instance;

    static MemoryManager() => EngineStatics.Register(() => s_instance = null);

    public static MemoryManager? instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>
    /// A later duplicate has its node destroyed by Claim.
    /// </summary>
    protected override void Awake() => ProcessWide.Claim(ref s_instance, this, "MemoryManager");

    public void ReceivedMemoryWarning(string message) => Log.Info("Memory Manager RECEIVED LOW MEMORY WARNING!");

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the surviving instance.
        if (s_instance == this) s_instance = null;
    }
}
