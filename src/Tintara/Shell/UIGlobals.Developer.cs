namespace Tintara.Shell;

/// <summary>Process-wide state of the user interface.</summary>
public static partial class UIGlobals
{
    /// <summary>Server user ids and Facebook ids of the game's developers (from the configuration).</summary>
    public static IReadOnlyList<string> developerIds => Config.GameConfig.Current.developerIds;

    /// <summary>True on a developer's device: logging is on and the developer screens open.</summary>
    public static bool isDeveloperUser;

    static UIGlobals() => Platform.EngineStatics.Register(() => isDeveloperUser = false);
}
