namespace Tintara.Tests;

/// <summary>
/// Counts the managed bytes a piece of work allocates on the calling thread. The per-thread counter can
/// jump when a collection started by another thread (pictures painted in the background by an earlier
/// test) lands inside the measured span, so the work is measured a few times and the least is reported:
/// a real allocation shows in every attempt.
/// </summary>
internal static class AllocationProbe
{
    public static long Bytes(Action work, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
