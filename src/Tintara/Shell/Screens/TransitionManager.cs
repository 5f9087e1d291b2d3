using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;

namespace Tintara.Shell.Screens;

/// <summary>The screen stack's animations: full screens slide in from the right with an elastic settle and
/// slide back out; dialogs pop in by scaling; hidden screens are parked off the canvas.</summary>
public static class TransitionManager
{
    public const float exitTime = 0.25f;
    public const float enteryTime = 1.0f;
    public const float overShoot = 0.1f;
    public const float period = 0.5f;
    /// <summary>Duration of a dialog's pop-in.</summary>
    public const float dialogTime = 0.5f;
    /// <summary>Shape value of the dialog pop-in's back ease.</summary>
    public const float dialogPeriod = 0.35f;

    /// <summary>Horizontal parking position of hidden screens.</summary>
    public static float offScreenXPos = 1200f;
    /// <summary>Vertical position of screens (shown and parked).</summary>
    public static float onScreenYPos;

    static TransitionManager() => EngineStatics.Register(Reset);

    private static void Reset()
    {
        offScreenXPos = 1200f;
        onScreenYPos = 0f;
    }

    public static void setPosForDevice(float yPosOnScreen, float xPosOffScreen)
    {
        onScreenYPos = yPosOnScreen;
        offScreenXPos = xPosOffScreen;
    }

    /// <summary>Slides a full screen in from the parking place to x = 0.</summary>
    public static void pushIn(Node screen, Action? onComplete)
    {
        screen.DOKill();
        setOffScreenPos(screen);
        screen.DOLocalMoveX(0f, enteryTime).SetEase(Ease.OutElastic, overShoot, period).OnComplete(onComplete);
    }

    /// <summary>Pops a dialog in: centred, scaled up from nothing.</summary>
    public static void pushInDialog(Node screen, Action? onComplete)
    {
        screen.DOKill();
        setOffScreenPos(screen);
        screen.LocalScale = Vector3.Zero;
        var p = screen.LocalPosition;
        screen.LocalPosition = new Vector3(0f, p.Y, p.Z);
        screen.DOScale(1f, dialogTime).SetEase(Ease.OutBack, dialogPeriod).OnComplete(onComplete);
    }

    /// <summary>Slides a screen out to the parking place.</summary>
    public static void popOut(Node screen)
    {
        screen.DOKill();
        screen.DOLocalMoveX(offScreenXPos, exitTime);
    }

    /// <summary>Parks a screen at once.</summary>
    public static void setOffScreenPos(Node screen)
    {
        var p = screen.LocalPosition;
        screen.LocalPosition = new Vector3(offScreenXPos, onScreenYPos, p.Z);
    }
}
