using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The tutorial's dark mask with its cut-out (the mask node's own rect). While it shrinks in, every tap is swallowed; once it
/// has shrunk, its tap filter lets taps through only inside the cut-out.
/// </summary>
public sealed class TutorialMask
{
    public const float ShrinkFrom = 10f, ShrinkSeconds = 1f, FadeSeconds = 0.3f;

    private readonly Action _filterOn, _hidden;

    public TutorialMask(Node parent)
    {
        cutout = new MaskNode("TutorialMask", parent) { Color = new Rgba(8, 12, 28, 185), HoleCornerRadius = 28f };
        circularFrame = new ImageNode("CircularFrame", cutout, ImageShape.Ring)
        {
            Size = new Vector2(100f, 100f), Color = new Rgba(255, 255, 255, 160), BlocksRaycasts = false,
        };
        circularFrame.SetActive(false);
        cutout.SetActive(false);
        _filterOn = () => cutout.FilterTaps = true;
        _hidden = () => cutout.SetActive(false);
    }

    /// <summary>The mask node; its rect is the cut-out.</summary>
    public readonly MaskNode cutout;
    public readonly ImageNode circularFrame;

    public bool isShown => cutout.ActiveInHierarchy;
    public bool filterOn => cutout.FilterTaps;

    /// <summary>Puts the cut-out of <paramref name="size"/> at <paramref name="position"/> (parent space) and shrinks it in.</summary>
    public void Set(Vector3 position, Vector2 size, bool isCircular)
    {
        cutout.DOKill();
        cutout.SetActive(true);
        cutout.Opacity = 1f;
        cutout.Hole = isCircular ? MaskHole.Circle : MaskHole.Rect;
        circularFrame.SetActive(isCircular);
        circularFrame.Size = size;
        circularFrame.InnerRadius = MathF.Min(size.X, size.Y) / 2f - 6f;
        cutout.FilterTaps = false;
        cutout.Size = size;
        cutout.LocalPosition = position;
        cutout.LocalScale = new Vector3(ShrinkFrom, ShrinkFrom, 1f);
        cutout.DOScale(new Vector3(1f, 1f, 1f), ShrinkSeconds).SetEase(Ease.InSine).OnComplete(_filterOn);
    }

    public void Hide()
    {
        if (!cutout.ActiveSelf) return;
        cutout.DOKill();
        cutout.FilterTaps = false;
        cutout.DOFade(0f, FadeSeconds).OnComplete(_hidden);
    }
}
