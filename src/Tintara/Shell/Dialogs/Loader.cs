/*
 * Builds a backdrop and a card with a row of dots and a label, then animates the dots while a
 * caller waits. Create assembles the nodes once, Init takes the caller's record and starts the
 * dots, and CleanUp drops the callback and stops them.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Dialogs;

/// <summary>The modal loading spinner. Callers close it with <c>popScreen(ScreenType.Loader)</c> when their
/// wait is over; the back key abandons the wait: it calls the record's pop callback and closes.</summary>
public sealed class Loader : Behaviour, IScreen
{
    public const int DotCount = 5;

    public DotsAnimation dots = null!;
    /// <summary>
    /// Run only by OnBtnBack; CleanUp drops it uncalled.
    /// </summary>
    private Action? _onPop;

    public static Node Create(Node parent)
    {
        var root = new Node("Loader", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var card = new KitImage("Card", root, ImageShape.RoundedRect, UiFill.LoaderCard)
        {
            Size = new Vector2(440f, 250f),
            CornerRadius = 48f,
        };
        var list = new List<Node>(DotCount);
        for (int i = 0; i < DotCount; i++)
        {
            // Centred on the card: with five dots, i - 2 times 66 gives x = -132, -66, 0, 66, 132.
            list.Add(new KitImage("Dot" + i, card, ImageShape.Circle, UiFill.LoaderDot)
            {
                Size = new Vector2(46f, 46f),
                LocalPosition = new Vector3((i - (DotCount - 1) / 2f) * 66f, 30f, 0),
                BlocksRaycasts = false,
            });
        }
        new KitText("Label", card, Texts.LoaderTexts.loading, 40f, UiRole.None)
        {
            Size = new Vector2(400f, 60f),
            LocalPosition = new Vector3(0, -60f, 0),
            Color = new Platform.Rendering.Rgba(255, 255, 255, 235),
        };
        var loader = root.AddComponent<Loader>();
        loader.dots = new DotsAnimation(list);
        return root;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<LoaderData>(data, out var rec)) return;
        _onPop = rec.onPop;
        // Start resets every dot, so a second Init during a wait must not restart a running
        // animation.
        if (!dots.IsRunning) dots.Start();
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        // Copied before the pop, because CleanUp clears the field.
        var onPop = _onPop;
        ScreensManager.instance?.popScreen(ScreenType.Loader);
        onPop?.Invoke();
    }

    public void CleanUp()
    {
        _onPop = null;
        // Also resets IsRunning, without which the next Init would leave the dots still.
        dots.Stop();
    }
}
