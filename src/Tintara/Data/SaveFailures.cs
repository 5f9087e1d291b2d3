using Tintara.Platform;

namespace Tintara.Data;

/// <summary>
/// Saves of the player's progress that can fail (a full disk, a file made read-only while the game runs).
/// A failed save is logged every time; the first failure after a working save raises <see cref="Failed"/>
/// once, so the player is told once. The progress stays in memory and goes to disk with the next save.
/// </summary>
public static class SaveFailures
{
    static SaveFailures() => EngineStatics.Register(() =>
    {
        Failing = false;
        Failed = null;
    });

    /// <summary>True from a failed save until a save works again.</summary>
    public static bool Failing { get; private set; }

    /// <summary>Raised at the first failure after a working save, with what could not be saved.</summary>
    public static event Action<string>? Failed;

    /// <summary>Runs <paramref name="save"/>; answers whether it worked. A failure is logged and reported.</summary>
    public static bool Run(Action save, string what)
    {
        try
        {
            save();
        }
        catch (Exception e)
        {
            Log.Exception(e, "saving " + what);
            if (!Failing)
            {
                Failing = true;
                Failed?.Invoke(what);
            }
            return false;
        }
        if (Failing)
        {
            Failing = false;
            Log.Info("Saving works again: " + what + " saved");
        }
        return true;
    }
}
