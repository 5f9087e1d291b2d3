using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell.Art;

/// <summary>The rosette of the par mark, drawn in code: a scalloped disc and two ribbon tails (white textures,
/// tinted where they are shown), and a small rosette with a star made of them.</summary>
public static class RosetteArt
{
    public static readonly Rgba Gold = new(255, 200, 56);
    public static readonly Rgba GoldEdge = new(232, 150, 26);

    private static TextureAsset? s_rosette, s_tails;

    /// <summary>The rosette: a disc with 16 scallops round its edge (white, 128 x 128).</summary>
    public static TextureAsset RosetteTexture => s_rosette ??= DrawRosette();

    /// <summary>Two ribbon tails hanging down and out from the middle, with notched ends (white, 128 x 128).</summary>
    public static TextureAsset TailsTexture => s_tails ??= DrawTails();

    private static TextureAsset DrawRosette()
    {
        var r = new Raster(128, 128) { Color = Rgba.White };
        const float c = 64f, rim = 50f;
        r.FillCircle(c, c, rim);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            r.FillCircle(c + MathF.Cos(a) * rim, c + MathF.Sin(a) * rim, 11.5f);
        }
        return r.ToTexture();
    }

    private static TextureAsset DrawTails()
    {
        var r = new Raster(128, 128) { Color = Rgba.White };
        // raster y grows downwards: the tails start at the middle and hang to the bottom edge
        r.FillPolygon(new (float, float)[] { (50, 40), (72, 48), (50, 124), (38, 108), (22, 116) });
        r.FillPolygon(new (float, float)[] { (78, 40), (56, 48), (78, 124), (90, 108), (106, 116) });
        return r.ToTexture();
    }

    /// <summary>A small gold rosette with a white star on a darker disc, under a node of its own named
    /// <paramref name="name"/>. Returns the two parts that change colour.</summary>
    public static (ImageNode rosette, ImageNode inner) Small(Node parent, string name, float size)
    {
        var holder = new Node(name, parent);
        var rosette = new ImageNode("Rosette", holder, ImageShape.Texture)
        {
            Size = new Vector2(size, size), Texture = RosetteTexture, Color = Gold, BlocksRaycasts = false,
        };
        rosette.LocalPosition = Vector3.Zero;
        var inner = new ImageNode("Inner", holder, ImageShape.Circle)
        {
            Size = new Vector2(size * 0.6f, size * 0.6f), Color = GoldEdge, BlocksRaycasts = false,
        };
        inner.LocalPosition = Vector3.Zero;
        var star = new ImageNode("Star", holder) { Size = new Vector2(size * 0.42f, size * 0.42f), Color = Rgba.White, BlocksRaycasts = false };
        star.Texture = IconFactory.Get(IconKind.Star);
        star.LocalPosition = Vector3.Zero;
        return (rosette, inner);
    }
}
