using Tintara.Platform;

namespace Tintara.Shell.Events;

/// <summary>The single-instance rule of the process-wide receivers: the first one becomes the instance,
/// renames its object and keeps it across scene loads; a later one destroys its own object.</summary>
internal static class ProcessWide
{
    /// <summary>Returns false when another live instance exists (and <paramref name="self"/>'s object was destroyed).</summary>
    public static bool Claim<T>(ref T? instance, T self, string objectName) where T : Behaviour
    {
        if (instance != null && !instance.IsDestroyed && instance != self)
        {
            self.node.Destroy();
            return false;
        }
        instance = self;
        self.node.Name = objectName;
        self.node.DontDestroyOnLoad();
        return true;
    }
}
