using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.Dialogs;

/// <summary>The loading dots embedded in a screen (the rank boxes of the profile, for instance).</summary>
public sealed class DotsLoaderController : Behaviour
{
    private DotsAnimation? _dots;

    public DotsAnimation? animation => _dots;

    /// <summary>A row of <paramref name="count"/> dots under <paramref name="parent"/>, hidden until shown.</summary>
    public static DotsLoaderController Create(Node parent, int count = 3, float dotSize = 26f, float spacing = 40f, Rgba? color = null)
    {
        var root = new Node("DotsLoader", parent) { Size = new Vector2(spacing * count, dotSize) };
        var list = new List<Node>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(new ImageNode("Dot" + i, root, ImageShape.Circle)
            {
                Size = new Vector2(dotSize, dotSize),
                LocalPosition = new Vector3((i - (count - 1) / 2f) * spacing, 0, 0),
                Color = color ?? Rgba.White,
                BlocksRaycasts = false,
            });
        }
        var c = root.AddComponent<DotsLoaderController>();
        c._dots = new DotsAnimation(list);
        root.SetActive(false);
        return c;
    }

    /// <summary>Uses the given dots (children laid out by the screen).</summary>
    public void setDots(IReadOnlyList<Node> dots) => _dots = new DotsAnimation(dots);

    public void showLoader()
    {
        node.SetActive(true);
        if (_dots != null && !_dots.IsRunning) _dots.Start();
    }

    public void hideLoader()
    {
        _dots?.Stop();
        node.SetActive(false);
    }
}
