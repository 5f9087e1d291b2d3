/*
 * Builds the visual parts of the home screen as small node trees under a parent the caller
 * supplies. Nodes that should follow the theme are registered with the shared painter under a
 * role, often with an alpha, and get no colour here; nodes with a fixed Color, such as the title
 * letters and the liquids, stay outside it. Positions are relative to the parent and measured from
 * centres, with negative y pointing down. Within a tree the creation order matters, because
 * backgrounds come first and outlines or highlights last.
 */
using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Themes;

namespace Tintara.Shell.Home;

/// <summary>The building blocks of the home screen: round icon buttons with a caption, pills and the
/// decorative title, all themed through one <see cref="ThemePainter"/>.</summary>
internal sealed class HomeWidgets
{
    // deep enough that the white PLAY and "+" read on it (3:1 for large text)
    public static readonly Rgba PlayGreen = new(31, 157, 87);
    public static readonly Rgba PlayGreenDark = new(28, 132, 72);
    public static readonly Rgba ChallengeViolet = new(115, 86, 240);
    public static readonly Rgba BadgeRed = new(235, 64, 72);

    private readonly ThemePainter _painter;

    public HomeWidgets(ThemePainter painter) => _painter = painter;

    public ThemePainter Painter => _painter;

    /// <summary>A round button with an icon slot ("Icon") and a caption under it.</summary>
    public ButtonNode RoundButton(Node parent, string name, float x, float y, string caption, IconKind? iconKind, float diameter = 150f)
    {
        // The button is the node meant to take the tap; ring, icon and plate switch BlocksRaycasts
        // off so that they do not catch it instead.
        var button = new ButtonNode(name, parent)
        {
            Shape = ImageShape.Circle,
            Size = new Vector2(diameter, diameter),
            LocalPosition = new Vector3(x, y, 0),
        };
        _painter.Add(button, ThemeRole.Button, 235);
        // The ring is 5 units wide at any diameter: for 150 it runs from radius 70 to 75.
        var ring = new ImageNode("Ring", button, ImageShape.Ring)
        {
            Size = new Vector2(diameter, diameter),
            InnerRadius = diameter / 2 - 5,
            BlocksRaycasts = false,
        };
        _painter.Add(ring, ThemeRole.Outline, 70);
        // With null the slot stays empty, which leaves room for a drawn figure such as the one
        // PersonGlyph adds.
        if (iconKind is { } kind)
        {
            var icon = new ImageNode("Icon", button, ImageShape.Texture)
            {
                Size = new Vector2(diameter * 0.58f, diameter * 0.58f),
                Texture = IconFactory.Get(kind),
                BlocksRaycasts = false,
            };
            // Icons that are not tintable keep the colours of their texture, so they are not
            // registered with the painter.
            if (IconFactory.IsTintable(kind)) _painter.Add(icon, ThemeRole.Text);
        }
        // An empty caption builds neither plate nor label. Otherwise both share one centre: for
        // diameter 150 it is -75 - 32 = -107, and the 46 high plate starts 9 units below the
        // circle.
        if (caption.Length > 0)
        {
            // a plate of the theme's own background behind the caption: its text colour reads on any wallpaper
            var plate = new ImageNode("CaptionPlate", button, ImageShape.RoundedRect)
            {
                Size = new Vector2(diameter + 40, 46), CornerRadius = 23, LocalPosition = new Vector3(0, -diameter / 2 - 32, 0), BlocksRaycasts = false,
            };
            _painter.Add(plate, ThemeRole.GameBackground, 225);
            var label = new TextNode("Caption", button, caption, 34f)
            {
                Size = new Vector2(diameter + 70, 44),
                LocalPosition = new Vector3(0, -diameter / 2 - 32, 0),
                ShrinkToFit = true,
            };
            _painter.Add(label, ThemeRole.Text, 225);
        }
        return button;
    }

    /// <summary>A rounded, outlined pill.</summary>
    public ImageNode Pill(Node parent, string name, float x, float y, float w, float h, ThemeRole role = ThemeRole.Button, int alpha = 235)
    {
        // A corner radius of half the height makes the ends semicircles, so w should not be
        // smaller than h. The outline repeats size and radius and must change together with them.
        var pill = new ImageNode(name, parent, ImageShape.RoundedRect)
        {
            Size = new Vector2(w, h),
            CornerRadius = h / 2,
            LocalPosition = new Vector3(x, y, 0),
        };
        _painter.Add(pill, role, alpha);
        var outline = new ImageNode("Outline", pill, ImageShape.RoundedRectOutline)
        {
            Size = new Vector2(w, h),
            CornerRadius = h / 2,
            Thickness = 4,
            BlocksRaycasts = false,
        };
        _painter.Add(outline, ThemeRole.Outline, 60);
        return pill;
    }

    /// <summary>A small red dot for "something new here".</summary>
    public static ImageNode Badge(Node parent, float x, float y, string name = "Badge")
    {
        // The colour is fixed and not registered with a painter, which is why this method can be
        // static and the dot is red in every theme.
        var dot = new ImageNode(name, parent, ImageShape.Circle)
        {
            Size = new Vector2(34, 34),
            LocalPosition = new Vector3(x, y, 0),
            Color = BadgeRed,
            BlocksRaycasts = false,
        };
        return dot;
    }

    /// <summary>"Tintara" in big letters, each letter in a colour of the liquids.</summary>
    public static Node Title(Node parent, float y, Func<string, float, float> measure)
    {
        var title = new Node("Title", parent) { LocalPosition = new Vector3(0, y, 0) };
        const string word = "Tintara";
        // Used for measuring and for drawing alike; different values would spoil the letter
        // spacing. The plate below has its own fixed size and does not grow with the word or this
        // number.
        const float size = 200f;
        // a dark plate behind the letters: their colours read on light themes and on any wallpaper (3:1)
        _ = new ImageNode("Plate", title, ImageShape.RoundedRect)
        {
            Size = new Vector2(880, 250), CornerRadius = 70, Color = new Rgba(20, 16, 40, 185), BlocksRaycasts = false,
        };
        // One colour for each of the seven letters; the modulo below would start over for a longer
        // word.
        Rgba[] colours =
        {
            new(229, 57, 53), new(251, 140, 0), new(253, 216, 53), new(77, 208, 225),
            new(90, 138, 242), new(179, 136, 255), new(244, 143, 177),
        };
        // The total width is needed before the first letter can be placed, because the word is
        // centred on 0. Widths of 100, 60 and 40 give a total of 200, a start at -100 and centres
        // at -50, 30 and 80.
        float total = 0;
        var widths = new float[word.Length];
        for (int i = 0; i < word.Length; i++) { widths[i] = measure(word[i].ToString(), size); total += widths[i]; }
        float xPos = -total / 2;
        for (int i = 0; i < word.Length; i++)
        {
            float cx = xPos + widths[i] / 2;
            // a soft shadow under each letter keeps the colours readable on light themes and wallpapers
            new TextNode("Shadow" + i, title, word[i].ToString(), size)
            {
                // The extra 20 only widens the box; xPos advances by the measured width, so the
                // letters do not move apart.
                Size = new Vector2(widths[i] + 20, size * 1.3f),
                LocalPosition = new Vector3(cx + 6, -8, 0),
                Color = new Rgba(0, 0, 0, 110),
            };
            new TextNode("Letter" + i, title, word[i].ToString(), size)
            {
                Size = new Vector2(widths[i] + 20, size * 1.3f),
                LocalPosition = new Vector3(cx, 0, 0),
                Color = colours[i % colours.Length],
            };
            xPos += widths[i];
        }
        return title;
    }

    /// <summary>A row of small glass tubes with liquid in them, almost sorted: the game in one picture.</summary>
    public Node TubeRow(Node parent, float y)
    {
        var row = new Node("Tubes", parent) { LocalPosition = new Vector3(0, y, 0) };
        // One array per tube, listed from the bottom up; each number is an index into the liquid
        // colours below and must stay within 0 to 10. Four segments are the limit: they end 274
        // above the tube's bottom, while a fifth would reach 340 in a tube 330 high.
        int[][] content =
        {
            new[] { 0, 0, 0, 0 }, new[] { 7, 7, 10, 7 }, new[] { 10, 10, 10 }, new[] { 2, 2, 2, 2 }, new[] { 5, 5 },
        };
        Rgba[] liquid =
        {
            new(229, 57, 53), new(251, 140, 0), new(253, 216, 53), new(165, 214, 58), new(46, 125, 50),
            new(0, 150, 136), new(77, 208, 225), new(30, 88, 230), new(26, 35, 126), new(123, 31, 162), new(179, 136, 255),
        };
        const float w = 104, h = 330, gap = 58, seg = 66;
        // Centre of the first tube, with the row centred on 0: five tubes and four gaps take 5 *
        // 104 + 4 * 58 = 752, so it is -376 + 52 = -324. Each further tube is 162 to the right,
        // which puts the third at 0.
        float start = -(content.Length * w + (content.Length - 1) * gap) / 2 + w / 2;
        for (int t = 0; t < content.Length; t++)
        {
            // The middle tube is raised by 40, as if picked up; the index 2 is fixed and does not
            // follow the number of tubes.
            var tube = new Node("Tube" + t, row) { LocalPosition = new Vector3(start + t * (w + gap), t == 2 ? 40 : 0, 0) };
            var glass = new ImageNode("Glass", tube, ImageShape.RoundedRect)
            {
                Size = new Vector2(w, h), CornerRadius = w / 2, BlocksRaycasts = false,
            };
            _painter.Add(glass, ThemeRole.Lane, 36);
            for (int s = 0; s < content[t].Length; s++)
            {
                bool bottom = s == 0;
                // The lowest segment alone is rounded, to follow the glass; the others are plain
                // rectangles so that they join without gaps. Centres start at -165 + 10 + 33 =
                // -122 and rise by 66, so a fourth one sits at 76.
                new ImageNode("Liquid" + s, tube, bottom ? ImageShape.RoundedRect : ImageShape.Rect)
                {
                    Size = new Vector2(w - 16, seg),
                    CornerRadius = (w - 16) / 2,
                    Corners = CornerFlags.Bottom,
                    LocalPosition = new Vector3(0, -h / 2 + 10 + seg / 2 + s * seg, 0),
                    Color = liquid[content[t][s]],
                    BlocksRaycasts = false,
                };
            }
            // Created after the liquid so that the outline lies over its edges; the shine follows
            // for the same reason.
            var rim = new ImageNode("Rim", tube, ImageShape.RoundedRectOutline)
            {
                Size = new Vector2(w, h), CornerRadius = w / 2, Thickness = 6, BlocksRaycasts = false,
            };
            _painter.Add(rim, ThemeRole.Outline, 150);
            var shine = new ImageNode("Shine", tube, ImageShape.RoundedRect)
            {
                Size = new Vector2(12, h * 0.62f), CornerRadius = 6,
                LocalPosition = new Vector3(-w / 2 + 22, 30, 0),
                Color = new Rgba(255, 255, 255, 70), BlocksRaycasts = false,
            };
            _ = shine;
        }
        return row;
    }

    /// <summary>A simple head-and-shoulders figure for the profile button.</summary>
    public void PersonGlyph(Node button)
    {
        // Sizes are fixed and do not scale with the button. The head spans y from -4 to 36 and the
        // body from -41 to -7, which leaves a gap of 3 between them. Both use the Text role, like
        // the tintable icons, and let taps through to the button.
        var head = new ImageNode("Head", button, ImageShape.Circle)
        {
            Size = new Vector2(40, 40), LocalPosition = new Vector3(0, 16, 0), BlocksRaycasts = false,
        };
        _painter.Add(head, ThemeRole.Text);
        var body = new ImageNode("Body", button, ImageShape.RoundedRect)
        {
            Size = new Vector2(68, 34), CornerRadius = 17, Corners = CornerFlags.Top,
            LocalPosition = new Vector3(0, -24, 0), BlocksRaycasts = false,
        };
        _painter.Add(body, ThemeRole.Text);
    }
}
