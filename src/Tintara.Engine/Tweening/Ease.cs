namespace Tintara.Platform.Tweening;

/// <summary>Easing curves. <see cref="Punch"/> leaves the start value, reaches the end value and
/// springs back to the start.</summary>
public enum Ease : byte
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InSine, OutSine, InOutSine,
    InOutQuart,
    OutBack,
    OutElastic,
    Punch,
}

public enum LoopType : byte
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forth and back.</summary>
    Yoyo,
}

public static class Easing
{
    /// <summary>The curve used when a tween names none.</summary>
    public const Ease Default = Ease.OutQuad;
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Eased progress for linear progress <paramref name="t"/> in 0..1. <paramref name="overshoot"/>
    /// is the back overshoot or the elastic amplitude; <paramref name="period"/> the elastic period in
    /// seconds (0 = 0.3 of the duration).</summary>
    public static float Evaluate(Ease ease, float t, float duration = 1f, float overshoot = DefaultOvershoot, float period = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return ease == Ease.Punch ? 0f : 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InOutQuart:
            {
                if (t < 0.5f) return 8f * t * t * t * t;
                float u = t - 1f;
                return 1f - 8f * u * u * u * u;
            }
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
            }
            case Ease.OutElastic:
            {
                if (duration <= 0f) duration = 1f;
                float p = period > 0f ? period / duration : 0.3f;
                float a = overshoot;
                float s;
                if (a < 1f) { a = 1f; s = p / 4f; }
                else s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
            }
            case Ease.Punch:
                // three half-waves, decaying; peaks close to 1
                return 1.19f * (1f - t) * MathF.Sin(3f * MathF.PI * t);
            default: return t;
        }
    }

    /// <summary>The decaying oscillation of punch tweens: 0 at both ends, first towards +1.</summary>
    public static float PunchWave(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int halfWaves = Math.Max(1, vibrato);
        float w = MathF.Sin(MathF.PI * halfWaves * t) * (1f - t);
        if (w < 0f) w *= Math.Clamp(elasticity, 0f, 1f);
        return w;
    }
}
