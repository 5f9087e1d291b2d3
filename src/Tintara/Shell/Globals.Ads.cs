namespace Tintara.Shell;

public static partial class Globals
{
    /// <summary>An interstitial load was requested (since <see cref="INT_REQUEST_DT"/>).</summary>
    public static bool IS_INT_REQUESTED;
    /// <summary>A rewarded-video load was requested (since <see cref="RV_REQUEST_DT"/>).</summary>
    public static bool IS_RV_REQUESTED;
}
