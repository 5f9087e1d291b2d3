using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The tutorial's dark mask with its cut-out (the mask's cut-out node). The mask's tap filter lets taps through only inside
/// the cut-out; while the cut-out shrinks in, taps are judged against the cut-out it is shrinking to.
/// </summary>
public sealed class TutorialMask
{
    public const float ShrinkFrom = 10f, ShrinkSeconds = 1f, FadeSeconds = 0.3f;

    private readonly Action _hidden;

    public TutorialMask(Node parent)
    {
        mask = new MaskNode("TutorialMask", parent)
        {
            Color = new Rgba(8, 12, 28, 185), HoleCornerRadius = 28f, Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), FilterAtRestingScale = true,
        };
        cutout = mask.Cutout;
        circularFrame = new ImageNode("CircularFrame", cutout, ImageShape.Ring)
        {
            Size = new Vector2(100f, 100f), Color = new Rgba(255, 255, 255, 160), BlocksRaycasts = false,
        };
        circularFrame.SetActive(false);
        mask.SetActive(false);
        _hidden = () => mask.SetActive(false);
    }

    /// <summary>The dark layer (it covers the view and no more) and its cut-out, whose rect is the window that stays clear.</summary>
    public readonly MaskNode mask;
    public readonly Node cutout;
    public readonly ImageNode circularFrame;

    public bool isShown => mask.ActiveInHierarchy;
    public bool filterOn => mask.FilterTaps;

    /// <summary>Puts the cut-out of <paramref name="size"/> at <paramref name="position"/> (parent space) and shrinks it in.</summary>
    public void Set(Vector3 position, Vector2 size, bool isCircular)
    {
        mask.DOKill();
        cutout.DOKill();
        mask.SetActive(true);
        mask.Opacity = 1f;
        FitColumn();
        mask.Hole = isCircular ? MaskHole.Circle : MaskHole.Rect;
        circularFrame.SetActive(isCircular);
        circularFrame.Size = size;
        circularFrame.InnerRadius = MathF.Min(size.X, size.Y) / 2f - 6f;
        mask.FilterTaps = true;
        cutout.Size = size;
        cutout.LocalPosition = position;
        cutout.LocalScale = new Vector3(ShrinkFrom, ShrinkFrom, 1f);
        cutout.DOScale(new Vector3(1f, 1f, 1f), ShrinkSeconds).SetEase(Ease.InSine);
    }

    /// <summary>Moves the cut-out to a new place and size (the board was laid out again) without shrinking it in anew.</summary>
    public void Move(Vector3 position, Vector2 size)
    {
        cutout.Size = size;
        cutout.LocalPosition = position;
        circularFrame.Size = size;
        circularFrame.InnerRadius = MathF.Min(size.X, size.Y) / 2f - 6f;
    }

    /// <summary>The dimmed area is centred on the view, whatever the tutorial layer's place (its size follows the
    /// view at each layout).</summary>
    private void FitColumn() => mask.Position = Vector3.Zero;

    public void Hide()
    {
        if (!mask.ActiveSelf) return;
        mask.DOKill();
        cutout.DOKill();
        mask.FilterTaps = false;
        mask.DOFade(0f, FadeSeconds).OnComplete(_hidden);
    }
}
