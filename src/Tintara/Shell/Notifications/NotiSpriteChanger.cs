using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.Notifications;

/// <summary>The three backgrounds of a badge, by the length of its text.</summary>
public enum NotiBackground : byte
{
    /// <summary>One or two characters (or none): a round dot.</summary>
    Short,
    /// <summary>Exactly three characters: a short pill.</summary>
    Three,
    /// <summary>Four characters or more: a long pill.</summary>
    Long,
}

/// <summary>
/// A badge whose background fits its text: <see cref="updateText"/> picks the round background for one or
/// two characters, a short pill for exactly three and a long pill for four or more, and sets the text on
/// whichever of its text fields are present (the text and its shadow).
/// </summary>
public sealed class NotiSpriteChanger : Behaviour
{
    /// <summary>Width of each background as a share of the badge's height.</summary>
    public const float ThreeWidth = 1.55f, LongWidth = 2.3f;

    public ImageNode? background;
    public TextNode? text;
    public TextNode? textShadow;
    /// <summary>The badge's height; the backgrounds are this tall.</summary>
    public float height = 56f;

    public NotiBackground current { get; private set; }

    /// <summary>The background for a text of <paramref name="length"/> characters.</summary>
    public static NotiBackground backgroundFor(int length) => length >= 4 ? NotiBackground.Long : length == 3 ? NotiBackground.Three : NotiBackground.Short;

    /// <summary>The size of <paramref name="kind"/> for a badge <paramref name="height"/> tall.</summary>
    public static Vector2 sizeOf(NotiBackground kind, float height) => kind switch
    {
        NotiBackground.Long => new Vector2(height * LongWidth, height),
        NotiBackground.Three => new Vector2(height * ThreeWidth, height),
        _ => new Vector2(height, height),
    };

    /// <summary>Shows <paramref name="value"/> on the badge with the background that fits it.</summary>
    public void updateText(string? value)
    {
        value ??= "";
        current = backgroundFor(value.Length);
        var size = sizeOf(current, height);
        if (background != null)
        {
            background.Shape = current == NotiBackground.Short ? ImageShape.Circle : ImageShape.RoundedRect;
            background.CornerRadius = height / 2;
            background.Size = size;
        }
        var textSize = new Vector2(size.X - height * 0.3f, height * 0.8f);
        if (text != null)
        {
            text.Text = value;
            text.Size = textSize;
        }
        if (textShadow != null)
        {
            textShadow.Text = value;
            textShadow.Size = textSize;
        }
    }

    /// <summary>A badge named <paramref name="name"/> at <paramref name="at"/> on <paramref name="parent"/>,
    /// <paramref name="height"/> tall, showing <paramref name="value"/>. It takes no taps.</summary>
    public static NotiSpriteChanger Create(Node parent, string name, Vector2 at, float height, Rgba colour, string value)
    {
        var root = new Node(name, parent) { LocalPosition = new Vector3(at.X, at.Y, 0) };
        var bg = new ImageNode("Background", root, ImageShape.Circle) { Color = colour, BlocksRaycasts = false };
        float font = height * 0.56f;
        var shadow = new TextNode("TextShadow", root, value, font)
        {
            LocalPosition = new Vector3(0, -height * 0.05f, 0),
            Color = new Rgba(0, 0, 0, 70),
            ShrinkToFit = true,
            MinFontSize = font * 0.6f,
        };
        var label = new TextNode("Text", root, value, font) { Color = Rgba.White, ShrinkToFit = true, MinFontSize = font * 0.6f };
        var badge = root.AddComponent<NotiSpriteChanger>();
        badge.height = height;
        badge.background = bg;
        badge.text = label;
        badge.textShadow = shadow;
        badge.updateText(value);
        root.Size = sizeOf(badge.current, height);
        return badge;
    }
}
