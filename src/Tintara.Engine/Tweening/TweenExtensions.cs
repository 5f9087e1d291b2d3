using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Platform.Tweening;

/// <summary>Tweens of node properties. The start value is read when the tween starts (after its delay).</summary>
public static class TweenExtensions
{
    private static Tween Make(Node node, TweenKind kind, float duration, Vector4 end, byte axes = 0xF)
    {
        var t = Engine.Require().Tweens.Create(kind, node, duration);
        t.End = end;
        t.Axes = axes;
        return new Tween(t);
    }

    private static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0);

    public static Tween DOLocalMove(this Node n, Vector3 end, float duration) => Make(n, TweenKind.LocalMove, duration, V(end), 7);
    public static Tween DOLocalMoveX(this Node n, float x, float duration) => Make(n, TweenKind.LocalMove, duration, new Vector4(x, 0, 0, 0), 1);
    public static Tween DOLocalMoveY(this Node n, float y, float duration) => Make(n, TweenKind.LocalMove, duration, new Vector4(0, y, 0, 0), 2);
    /// <summary>Moves the node's world (canvas) position.</summary>
    public static Tween DOMove(this Node n, Vector3 end, float duration) => Make(n, TweenKind.Move, duration, V(end), 7);
    public static Tween DOMoveX(this Node n, float x, float duration) => Make(n, TweenKind.Move, duration, new Vector4(x, 0, 0, 0), 1);
    public static Tween DOMoveY(this Node n, float y, float duration) => Make(n, TweenKind.Move, duration, new Vector4(0, y, 0, 0), 2);

    public static Tween DOScale(this Node n, Vector3 end, float duration) => Make(n, TweenKind.Scale, duration, V(end), 7);
    public static Tween DOScale(this Node n, float end, float duration) => Make(n, TweenKind.Scale, duration, new Vector4(end, end, end, 0), 7);
    public static Tween DOScaleX(this Node n, float x, float duration) => Make(n, TweenKind.Scale, duration, new Vector4(x, 0, 0, 0), 1);
    public static Tween DOScaleY(this Node n, float y, float duration) => Make(n, TweenKind.Scale, duration, new Vector4(0, y, 0, 0), 2);

    /// <summary>Turns the node to the given local angles (degrees; y mirrors, z turns counter-clockwise).
    /// The angles are tweened as numbers, without wrapping to the shortest way.</summary>
    public static Tween DOLocalRotate(this Node n, Vector3 endEuler, float duration) => Make(n, TweenKind.Rotate, duration, V(endEuler), 6);
    /// <summary>Turns the node to the given world angles (the parents' turn about z is taken off).</summary>
    public static Tween DORotate(this Node n, Vector3 endEuler, float duration)
    {
        float parentZ = n.Parent?.WorldRotationZ ?? 0f;
        return Make(n, TweenKind.Rotate, duration, new Vector4(endEuler.X, endEuler.Y, endEuler.Z - parentZ, 0), 6);
    }

    /// <summary>Tweens the node's opacity (which multiplies down the tree).</summary>
    public static Tween DOFade(this Node n, float end, float duration) => Make(n, TweenKind.Opacity, duration, new Vector4(end, 0, 0, 0));
    public static Tween DOColor(this Node n, Rgba end, float duration) => Make(n, TweenKind.Color, duration, new Vector4(end.R, end.G, end.B, end.A));
    public static Tween DOSizeDelta(this Node n, Vector2 end, float duration) => Make(n, TweenKind.Size, duration, new Vector4(end.X, end.Y, 0, 0), 3);

    /// <summary>Shakes the local position by up to <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// half-waves, the swings back scaled by <paramref name="elasticity"/> (0..1).</summary>
    public static Tween DOPunchPosition(this Node n, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(n, TweenKind.PunchPosition, punch, duration, vibrato, elasticity);
    public static Tween DOPunchScale(this Node n, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(n, TweenKind.PunchScale, punch, duration, vibrato, elasticity);
    public static Tween DOPunchRotation(this Node n, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(n, TweenKind.PunchRotation, punch, duration, vibrato, elasticity);

    private static Tween Punch(Node n, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var h = Make(n, kind, duration, V(punch), kind == TweenKind.PunchRotation ? (byte)6 : (byte)7);
        return SetPunch(h, vibrato, elasticity);
    }

    private static Tween SetPunch(Tween h, int vibrato, float elasticity)
    {
        h.ConfigurePunch(vibrato, elasticity);
        return h;
    }

    /// <summary>Kills this node's tweens; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int DOKill(this Node n, bool complete = false) => Tweens.Kill(n, complete);
}
