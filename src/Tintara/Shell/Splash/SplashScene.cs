/*
 * Builds the splash screen's node tree under a given root and starts its looping animations; what
 * happens on the screen afterwards is left to SplashScript. Build creates the full-canvas screen
 * node first, then the backdrop, glow, logo, loading indicator and update panel as its
 * descendants. The helpers return or pass out the nodes the script needs, and Wire hands them over
 * once they all exist. The looping tweens are set up here and repeat without end, so the logo and
 * tubes need no per-frame code in this class.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;

namespace Tintara.Shell.Splash;

/// <summary>
/// The splash: the "Tintara" logo drawn letter by letter in the liquid colours over the theme background,
/// each letter bobbing gently in turn, three small tubes filling and emptying as the loading indicator, and
/// the forced-update panel parked off the canvas to the right. <see cref="SplashScript"/> runs it.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>Where the forced-update panel waits (off the canvas, to the right).</summary>
    public const float PanelParkedX = 1080f;

    /// <summary>
    /// Shared by index: the logo takes the colours in order, while the glow, tubes, panel heading
    /// and update button pick fixed entries. Reordering recolours all of them, and fewer than six
    /// entries would put the button's or glow's fixed index at risk or make tubes repeat colours.
    /// </summary>
    internal static readonly Rgba[] Palette =
    {
        Rgba.FromHex(0xE84A5F), Rgba.FromHex(0xFFB347), Rgba.FromHex(0xF9E55B), Rgba.FromHex(0x5BD28C),
        Rgba.FromHex(0x4AA3F0), Rgba.FromHex(0x9B6CF0), Rgba.FromHex(0xF06CC7),
    };

    public static void Build(Node root)
    {
        // Without a running engine the dark fallback colour is used, so the tree can still be
        // built.
        var background = Engine.Current?.Background ?? Rgba.FromHex(0x1B1F2A);
        var screen = new Node("SplashScreen", root) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var backdrop = new ImageNode("Background", screen) { Size = screen.Size, Color = background, BlocksRaycasts = false, FillsView = true };

        // a soft glow behind the logo that breathes slowly
        var glow = new ImageNode("Glow", screen, ImageShape.Circle)
        {
            Size = new Vector2(980, 980), LocalPosition = new Vector3(0, 260, 0),
            Color = Palette[4].WithOpacity(0.06f), BlocksRaycasts = false,
        };
        // Yoyo with -1 loops runs back and forth endlessly: 2.6 s up to 1.08 and 2.6 s back, so
        // one breath takes 5.2 s.
        glow.DOScale(1.08f, 2.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        BuildLogo(screen);
        var loading = BuildLoadingIndicator(screen);

        var panel = BuildForceUpdatePanel(screen, out var message, out var update);

        Analytics.CrashlyticsInit.StartFrom(screen);
        Analytics.AppsFlyerInit.EnsureCreated();
        var script = screen.AddComponent<SplashScript>();
        // The script works on these exact nodes, so the builders above have to run before this
        // call.
        script.Wire(panel, message, update, loading, backdrop);

        // the scene's screen stack, built last; it knows the privacy notice among the shell's dialogs
        ScreensManager.Create();
    }

    /// <summary>
    /// Works in two passes: the letters are measured first because the total width must be known
    /// before the first one can be placed left of centre.
    /// </summary>
    private static void BuildLogo(Node screen)
    {
        const string word = "Tintara";
        const float fontSize = 210f, gap = 6f;
        var measurer = Engine.Current?.TextMeasurer;
        var widths = new float[word.Length];
        float total = 0;
        for (int i = 0; i < word.Length; i++)
        {
            // With no measurer each letter counts as 0.55 of the font size, 115.5 units, giving a
            // total of 7 × 115.5 + 6 × 6 = 844.5.
            widths[i] = measurer?.Measure(word[i].ToString(), fontSize).Width ?? fontSize * 0.55f;
            total += widths[i] + (i > 0 ? gap : 0);
        }
        var logo = new Node("Logo", screen) { LocalPosition = new Vector3(0, 300, 0), Size = new Vector2(total, 260) };
        // x is the left edge of the next letter. With the fallback widths it starts at -422.25,
        // the first centre is -364.5, and steps of 121.5 bring the fourth letter to exactly 0.
        float x = -total / 2f;
        for (int i = 0; i < word.Length; i++)
        {
            // The box is 40 wider than the measured letter but spacing uses the bare width, so
            // neighbouring boxes overlap by 34.
            var letter = new TextNode("Letter" + i, logo, word[i].ToString(), fontSize)
            {
                Size = new Vector2(widths[i] + 40, 260),
                LocalPosition = new Vector3(x + widths[i] / 2f, 0, 0),
                Color = Palette[i % Palette.Length],
            };
            // The target 26 is in the logo's space, where letters rest at 0. Each letter starts
            // 0.12 s after the previous one, the last at 0.72 s, which makes the bobbing travel
            // along the word.
            letter.DOLocalMoveY(26f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.12f);
            x += widths[i] + gap;
        }
        // the whole word, readable as one text for screen readers and tests
        var title = new TextNode("Title", logo, word, fontSize) { Size = logo.Size, Opacity = 0f };
        _ = title;

        new TextNode("Tagline", screen, Lang.T("splash.tagline"), 56)
        {
            Size = new Vector2(900, 80), LocalPosition = new Vector3(0, 110, 0), Color = new Rgba(200, 206, 222),
        };
    }

    private static Node BuildLoadingIndicator(Node screen)
    {
        var loading = new Node("Loading", screen) { LocalPosition = new Vector3(0, -420, 0), Size = new Vector2(400, 260) };
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -120, 0 and 120.
            float x = (i - 1) * 120f;
            // The pivot on the bottom edge keeps the base at -82 while the height changes, so the
            // liquid rises instead of growing both ways. The colour index gives entries 1, 3 and
            // 5.
            var liquid = new ImageNode("Liquid" + i, loading, ImageShape.RoundedRect)
            {
                Pivot = new Vector2(0.5f, 0f), Size = new Vector2(56, 20), CornerRadius = 22,
                LocalPosition = new Vector3(x, -82, 0), Color = Palette[(i * 2 + 1) % Palette.Length], BlocksRaycasts = false,
            };
            // At full height the top reaches -82 + 150 = 68, below the tube's upper edge at 90.
            // Width stays 56, inside the 76 wide outline.
            liquid.DOSizeDelta(new Vector2(56, 150), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.25f);
            new ImageNode("Tube" + i, loading, ImageShape.RoundedRectOutline)
            {
                Size = new Vector2(76, 180), CornerRadius = 30, Thickness = 6,
                LocalPosition = new Vector3(x, 0, 0), Color = new Rgba(230, 236, 248, 200), BlocksRaycasts = false,
            };
        }
        new TextNode("LoadingText", loading, "Loading", 44)
        {
            Size = new Vector2(400, 60), LocalPosition = new Vector3(0, -150, 0), Color = new Rgba(170, 178, 198),
        };
        return loading;
    }

    private static Node BuildForceUpdatePanel(Node screen, out TextNode message, out ButtonNode update)
    {
        // The panel is as wide as the canvas, so its parked offset must be at least one canvas
        // width; a wider canvas needs a larger PanelParkedX.
        var panel = new Node("ForceUpdatePanel", screen) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), LocalPosition = new Vector3(PanelParkedX, 0, 0) };
        new ImageNode("Dim", panel) { Size = panel.Size, Color = new Rgba(0, 0, 0, 170) };
        var card = new ImageNode("Card", panel, ImageShape.RoundedRect)
        {
            Size = new Vector2(880, 760), CornerRadius = 48, Color = Rgba.FromHex(0x2B3142),
        };
        new TextNode("Heading", card, Lang.T("splash.updateTitle"), 72)
        {
            Size = new Vector2(800, 110), LocalPosition = new Vector3(0, 270, 0), Color = Palette[2],
        };
        // Starts empty and is passed out so that the script can reach it; wrapping and shrinking
        // let longer text fit the box.
        message = new TextNode("ForceUpdateMessage", card, "", 48)
        {
            Size = new Vector2(760, 330), LocalPosition = new Vector3(0, 40, 0), Color = Rgba.White, Wrap = true, ShrinkToFit = true,
        };
        update = new ButtonNode("UpdateButton", card)
        {
            Size = new Vector2(460, 140), LocalPosition = new Vector3(0, -250, 0), CornerRadius = 70, Color = Palette[3],
        };
        new TextNode("Label", update, Lang.T("splash.update"), 72) { Size = new Vector2(420, 120), Color = Rgba.White, ShrinkToFit = true, MinFontSize = 40f };
        return panel;
    }
}
