/*
 * Holds the state of one tween and turns progress into a written value, while TweenManager decides
 * when. CaptureStart runs once, before the first Apply; Apply then computes a value from Start and
 * End and writes it to the node or the setter. Instances are reused, so Clear has to reset every
 * setting that a later tween could inherit.
 */
using System.Numerics;
using Tintara.Platform.UI;

namespace Tintara.Platform.Tweening;

/// <summary>
/// A new kind needs a case in both CaptureStart and Apply; otherwise its start stays at the default
/// and nothing is written.
/// </summary>
internal enum TweenKind : byte
{
    LocalMove, Move, Scale, Rotate, Opacity, Color, Size, Float, FloatFrom,
    PunchPosition, PunchScale, PunchRotation, Delayed,
}

/// <summary>The pooled state of one tween. Game code holds a <see cref="Tween"/> handle instead.</summary>
internal sealed class Tweener
{
    /// <summary>
    /// Compared with the number stored in each handle. Clear must not reset it, or stale handles
    /// could match again.
    /// </summary>
    public int Version;
    public bool Alive;          // in the running list and not killed
    public TweenKind Kind;
    public Node? Target;
    public object? Id;
    /// <summary>
    /// In seconds. Elapsed counts within the current loop only, since finished loops are
    /// subtracted.
    /// </summary>
    public float Duration, Elapsed, Delay, DelayElapsed;
    public Ease Ease;
    public float Overshoot, Period;
    public int Loops, CompletedLoops;
    public LoopType LoopType;
    public bool IgnoreTimeScale, Started, Relative;
    /// <summary>
    /// For punch kinds End is the size of the swing, not a destination. Colours use 0 to 255 per
    /// component.
    /// </summary>
    public Vector4 Start, End;
    public byte Axes;           // bit per component that the tween writes (x=1, y=2, z=4, w=8)
    public int Vibrato;
    public float Elasticity;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Action? OnComplete;
    public Action? OnUpdate;

    /// <summary>
    /// Also runs when a tween is retired, so that pooled objects don't keep nodes and closures
    /// alive.
    /// </summary>
    public void Clear()
    {
        Alive = false; Target = null; Id = null;
        Duration = Elapsed = Delay = DelayElapsed = 0;
        Ease = Easing.Default; Overshoot = Easing.DefaultOvershoot; Period = 0;
        Loops = 1; CompletedLoops = 0; LoopType = LoopType.Restart;
        IgnoreTimeScale = Started = Relative = false;
        Start = End = default; Axes = 0xF; Vibrato = 10; Elasticity = 1f;
        Getter = null; Setter = null; OnComplete = null; OnUpdate = null;
    }

    public void CaptureStart()
    {
        Started = true;
        var t = Target;
        switch (Kind)
        {
            // Node kinds need a target; only Float, FloatFrom and Delayed are created without one.
            case TweenKind.LocalMove: case TweenKind.PunchPosition: Start = V(t!.LocalPosition); break;
            case TweenKind.Move: Start = V(t!.Position); break;
            case TweenKind.Scale: case TweenKind.PunchScale: Start = V(t!.LocalScale); break;
            case TweenKind.Rotate: case TweenKind.PunchRotation: Start = V(t!.LocalEulerAngles); break;
            case TweenKind.Opacity: Start = new Vector4(t!.Opacity, 0, 0, 0); break;
            case TweenKind.Color: Start = new Vector4(t!.Color.R, t.Color.G, t.Color.B, t.Color.A); break;
            case TweenKind.Size: Start = new Vector4(t!.Size.X, t.Size.Y, 0, 0); break;
            case TweenKind.Float: Start = new Vector4(Getter!(), 0, 0, 0); break;
            default: break; // FloatFrom and Delayed carry their start already
        }
        // Makes End absolute: start 10 with offset 5 gives 15. A second call would add the start
        // again.
        if (Relative) End += Start;
        // components not animated keep following the target's own value
    }

    private static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0);

    /// <summary>Writes the value for linear progress <paramref name="p"/> (0..1) of the current loop.</summary>
    public void Apply(float p)
    {
        Vector4 value;
        switch (Kind)
        {
            case TweenKind.PunchPosition:
            case TweenKind.PunchScale:
            case TweenKind.PunchRotation:
                // The wave is 0 at progress 0 and 1, so the node returns exactly to Start. Ease
                // plays no part here.
                value = Start + End * Easing.PunchWave(p, Vibrato, Elasticity);
                break;
            case TweenKind.Delayed:
                return;
            default:
                float e = Easing.Evaluate(Ease, p, Duration, Overshoot, Period);
                // From 10 to 20 with OutQuad at p = 0.5, e is 0.75 and the value 17.5. OutBack and
                // OutElastic can push e past 1, hence the clamps on opacity and colour.
                value = Start + (End - Start) * e;
                break;
        }
        var t = Target;
        switch (Kind)
        {
            case TweenKind.LocalMove: case TweenKind.PunchPosition: t!.LocalPosition = Mix(t.LocalPosition, value); break;
            case TweenKind.Move: t!.Position = Mix(t.Position, value); break;
            case TweenKind.Scale: case TweenKind.PunchScale: t!.LocalScale = Mix(t.LocalScale, value); break;
            case TweenKind.Rotate: case TweenKind.PunchRotation: t!.LocalEulerAngles = Mix(t.LocalEulerAngles, value); break;
            case TweenKind.Opacity: t!.Opacity = Math.Clamp(value.X, 0f, 1f); break;
            case TweenKind.Color:
                t!.Color = new Rendering.Rgba(B(value.X), B(value.Y), B(value.Z), B(value.W));
                break;
            case TweenKind.Size:
                t!.Size = new Vector2((Axes & 1) != 0 ? value.X : t.Size.X, (Axes & 2) != 0 ? value.Y : t.Size.Y);
                break;
            case TweenKind.Float: case TweenKind.FloatFrom: Setter!(value.X); break;
        }
    }

    /// <summary>
    /// Components outside Axes are read back at the moment of writing, so separate X and Y tweens
    /// can run on one node without undoing each other.
    /// </summary>
    private Vector3 Mix(Vector3 current, Vector4 value) => new(
        (Axes & 1) != 0 ? value.X : current.X,
        (Axes & 2) != 0 ? value.Y : current.Y,
        (Axes & 4) != 0 ? value.Z : current.Z);

    /// <summary>
    /// Clamping comes before the cast because an overshoot such as 262 would otherwise wrap to 6.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
