using Tintara.Shell.Notifications;

namespace Tintara.Shell;

public static partial class Globals
{
    /// <summary>The highest block value of the number-block game this shell came from; always 1 here. It is
    /// reported with attribution events as "maxExp".</summary>
    public const int maxExpValue = 1;

    /// <summary>The in-app notice being shown (an empty one when none).</summary>
    public static InAppNotification CurInAppNotification = new();
}
