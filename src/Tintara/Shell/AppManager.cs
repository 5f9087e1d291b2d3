using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Shell;

/// <summary>
/// The central singleton: start-up and the services the screens call (currency, rewards, profile
/// save and upload, sessions, prompts, power-up prices, analytics, purchases). Created on first use
/// and kept for the whole run. Its services live in partial files by subject.
/// </summary>
public sealed partial class AppManager
{
    private static AppManager? s_instance;

    private AppManager() { }

    static AppManager() => EngineStatics.Register(ResetInstance);

    /// <summary>The singleton, created on first use.</summary>
    public static AppManager instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new AppManager();
                s_instance.OnCreated();
            }
            return s_instance;
        }
    }

    /// <summary>True once the singleton exists (used by teardown paths that must not create it).</summary>
    public static bool HasInstance => s_instance != null;

    /// <summary>First-use work: logging switch and the database upgrade.</summary>
    partial void OnCreated();

    /// <summary>
    /// Switches the platform log off (developers switch it on again, <see cref="isDeveloper"/>) and upgrades
    /// the database before anything reads it. An upgrade that fails is logged; the game goes on with the file
    /// as it is.
    /// </summary>
    partial void OnCreated()
    {
        Log.Enabled = false;
        try { DatabaseManager.instance.UpgradeDB(); }
        catch (Exception e) { Log.Exception(e, "database upgrade"); }
    }

    /// <summary>Forgets the singleton (tests and engine teardown).</summary>
    public static void ResetInstance() => s_instance = null;
}
