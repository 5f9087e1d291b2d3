using Tintara.Platform;
using Tintara.Shell.Sound;

namespace Tintara.Shell.UiKit;

/// <summary>
/// The one place the shell's buttons play their click from: the sound service's click effect (with its
/// haptic pulse), or <see cref="clickHandler"/> when one is set (tests listen there).
/// </summary>
public static class UiSound
{
    /// <summary>Replaces the sound service's click when set.</summary>
    public static Action? clickHandler;

    static UiSound() => EngineStatics.Register(() => clickHandler = null);

    public static void Click()
    {
        try
        {
            if (clickHandler != null) clickHandler();
            else SoundController.instance?.playClickEffects();
        }
        catch (Exception e) { Log.Exception(e, "click sound"); }
    }
}
