namespace Tintara.Puzzle.Animation;

/// <summary>The easing of the pour's tweens: quadratic out for every tween that names no curve.</summary>
public static class PourEasing
{
    /// <summary>Progress of a tween that runs from <paramref name="start"/> for <paramref name="length"/> seconds, eased, clamped to 0..1.</summary>
    public static float progress(float t, float start, float length)
    {
        if (length <= 0f) return t >= start ? 1f : 0f;
        float u = (t - start) / length;
        if (u <= 0f) return 0f;
        if (u >= 1f) return 1f;
        return 1f - (1f - u) * (1f - u);
    }

    public static float lerp(float a, float b, float p) => a + (b - a) * p;
}
