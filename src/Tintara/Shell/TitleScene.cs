/*
 * Builds the title card under the given root in one pass: backdrop first, then the drifting
 * shapes, the texts and the Play button, so later siblings draw over earlier ones. Nothing here
 * runs per frame; the motion comes from endless yoyo tweens started during the build. A click on
 * Play and the Enter key end in the same listener, which reveals the hidden status line and
 * punches its scale.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;

namespace Tintara.Shell;

/// <summary>The title card: "Tintara" bobbing gently and shifting colour over a few floating shapes,
/// and a "Play" button (mouse or Enter) that answers with "Let's go!".</summary>
public static class TitleScene
{
    public const string Name = "Title";

    /// <summary>
    /// The length sets how many shapes float, and the texts and button pick entries by position (up
    /// to index 6), so reordering recolours them and fewer than seven entries would throw.
    /// </summary>
    private static readonly Rgba[] s_palette =
    {
        Rgba.FromHex(0xE84A5F), Rgba.FromHex(0xFFB347), Rgba.FromHex(0xF9E55B), Rgba.FromHex(0x5BD28C),
        Rgba.FromHex(0x4AA3F0), Rgba.FromHex(0x9B6CF0), Rgba.FromHex(0xF06CC7), Rgba.FromHex(0x45D6D0),
    };

    public static void Build(Node root)
    {
        var screen = new Node("TitleScreen", root) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        new ImageNode("Background", screen) { Size = screen.Size, Color = Rgba.FromHex(0x1B1F2A), BlocksRaycasts = false, FillsView = true };

        // floating drops of colour, each bobbing at its own pace
        var shapes = new Node("Shapes", screen);
        for (int i = 0; i < s_palette.Length; i++)
        {
            // Spreads the shapes evenly round an ellipse centred on the title at (0, 380): with
            // eight colours the step is 45 degrees, so shape 2 sits at 90 degrees, at (0, 640).
            float angle = i * MathF.Tau / s_palette.Length;
            var shape = new ImageNode("Shape" + i, shapes, i % 3 == 0 ? ImageShape.Circle : ImageShape.RoundedRect)
            {
                Size = new Vector2(90 + 20 * (i % 3), 90 + 20 * (i % 3)),
                CornerRadius = 24,
                Color = s_palette[i].WithOpacity(0.85f),
                LocalPosition = new Vector3(MathF.Cos(angle) * 380, 380 + MathF.Sin(angle) * 260, 0),
                LocalEulerAngles = new Vector3(0, 0, i * 15),
                BlocksRaycasts = false,
            };
            // The duration grows with the index, from 1.6 s for shape 0 to 3 s for shape 7, which
            // keeps the shapes from moving in step.
            shape.DOLocalMoveY(shape.LocalPosition.Y + 40, 1.6f + 0.2f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            shape.DOLocalRotate(new Vector3(0, 0, i * 15 + 25), 2.4f + 0.3f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        var title = new TextNode("Title", screen, "Tintara", 180)
        {
            Size = new Vector2(900, 240),
            LocalPosition = new Vector3(0, 380, 0),
            Color = s_palette[4],
        };
        title.DOLocalMoveY(410, 1.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        title.DOColor(s_palette[6], 3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var subtitle = new TextNode("Subtitle", screen, "sort the colours", 56)
        {
            Size = new Vector2(900, 80),
            LocalPosition = new Vector3(0, 200, 0),
            Color = new Rgba(220, 224, 235),
        };

        var play = new ButtonNode("PlayButton", screen)
        {
            Size = new Vector2(460, 150),
            LocalPosition = new Vector3(0, -300, 0),
            CornerRadius = 75,
            Color = s_palette[3],
        };
        new TextNode("Label", play, "Play", 84) { Size = play.Size, Color = Rgba.White };

        var status = new TextNode("Status", screen, "", 72)
        {
            Size = new Vector2(900, 120),
            LocalPosition = new Vector3(0, -520, 0),
            Color = s_palette[1],
        };
        status.SetActive(false);

        play.onClick.AddListener(() =>
        {
            status.Text = "Let's go!";
            status.SetActive(true);
            // A second press can land within the 0.5 s punch, so the running tween is ended and
            // the scale reset first; otherwise the new punch would start from a stretched size.
            status.DOKill(true);
            status.LocalScale = Vector3.One;
            status.DOPunchScale(new Vector3(0.3f, 0.3f, 0), 0.5f, 6, 0.6f);
        });
        // Enter presses the default button of the screen on top
        GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, () => Engine.Current?.Tap(play), play);
        _ = subtitle;
    }
}
