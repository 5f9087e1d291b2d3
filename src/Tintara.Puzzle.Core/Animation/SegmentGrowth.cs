using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Animation;

/// <summary>
/// How a destination grows its incoming segment when a stream starts (<c>runPourColorScaleAnim</c>).
/// <see cref="first"/> tweens to height 1 over <see cref="firstDuration"/>; when <see cref="second"/> is set it tweens to 1
/// over <see cref="secondDuration"/>, starting when the first has finished. The two together take exactly the given time.
/// </summary>
public readonly record struct SegmentGrowth(Liquid? first, float firstDuration, Liquid? second, float secondDuration)
{
    /// <summary>Segments at or below this height still count as growing from an earlier stream.</summary>
    public const float GrowingLimit = 0.85f;

    /// <summary>
    /// p = the lowest segment of zero height, q = the lowest segment of height at most 0.85. When they are the same,
    /// p grows over <paramref name="time"/>. Otherwise q (still growing from an earlier stream; cancel its tween) finishes
    /// over (1 − h) / b × time and p follows over time / b, with h = q's height and b = 2 − h.
    /// </summary>
    public static SegmentGrowth plan(Tube destination, float time)
    {
        var p = destination.getNextPourColor(0f);
        var q = destination.getNextPourColor(GrowingLimit);
        if (q is null) return new SegmentGrowth(p, p is null ? 0f : time, null, 0f);
        if (p is null || ReferenceEquals(p, q)) return new SegmentGrowth(q, time, null, 0f);
        float h = q.heightScale;
        float b = 2f - h;
        return new SegmentGrowth(q, (1f - h) / b * time, p, time / b);
    }
}
