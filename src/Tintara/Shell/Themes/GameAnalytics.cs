using Tintara.Platform;

namespace Tintara.Shell.Themes;

/// <summary>The one door through which the home and theme screens report player actions to analytics.</summary>
internal static class GameAnalytics
{
    /// <summary>Reports <paramref name="evt"/>; with <paramref name="attribution"/> the attribution service hears it too.</summary>
    public static void Log(string evt, bool attribution)
    {
        // until the analytics service is part of the game the event is written to the log
        Platform.Log.Info("analytics event: " + evt + (attribution ? " (attribution)" : ""));
    }
}
