using Tintara.Platform;

namespace Tintara.Shell.UiKit;

/// <summary>
/// The one place the shell's buttons play their click from. The sound service hooks itself in with
/// <see cref="clickHandler"/>; without it a click is silent.
/// </summary>
public static class UiSound
{
    /// <summary>Plays the click effect (and its haptic pulse); set by the sound service.</summary>
    public static Action? clickHandler;

    static UiSound() => EngineStatics.Register(() => clickHandler = null);

    public static void Click()
    {
        try { clickHandler?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "click sound"); }
    }
}
