using Tintara.Platform;
using Tintara.Platform.UI;

namespace Tintara.Shell.Home;

/// <summary>
/// Where the home screen takes pieces of the features above the shell: the economy places its server-gift button
/// on the screen as it is built. The features plug in at start (<c>EconomyScreens.Register</c>); until they do, the
/// home screen has only its own buttons.
/// </summary>
public static class HomeHooks
{
    /// <summary>Builds the features' widgets on a new home screen (its root node).</summary>
    public static Action<Node>? addWidgets;

    /// <summary>Shares the game as the pause screen does (the play screens set it); answers the notice to show.</summary>
    public static Func<string>? share;

    static HomeHooks() => EngineStatics.Register(() => { addWidgets = null; share = null; });

    internal static void AddWidgets(Node screen)
    {
        try { addWidgets?.Invoke(screen); }
        catch (Exception e) { Log.Exception(e, "adding the features' home widgets"); }
    }
}
