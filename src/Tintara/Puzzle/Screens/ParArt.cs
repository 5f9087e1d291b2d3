using System.Globalization;
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Language;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// The par mark on the play screens: the badge of the completion screen (from the rosette of
/// <see cref="RosetteArt"/>), and the texts of par and pours made once, so that the counter on the game screen
/// changes text without allocating.
/// </summary>
public static class ParArt
{
    public static readonly Rgba Rosette = RosetteArt.Gold;
    public static readonly Rgba RosetteEdge = RosetteArt.GoldEdge;
    public static readonly Rgba Ribbon = PlayUi.Pink;
    public static readonly Rgba Spent = new(150, 146, 172);

    public static TextureAsset RosetteTexture => RosetteArt.RosetteTexture;
    public static TextureAsset TailsTexture => RosetteArt.TailsTexture;

    /// <summary>A small rosette (the counter on the game screen).</summary>
    public static (ImageNode rosette, ImageNode inner) SmallRosette(Node parent, string name, float size)
        => RosetteArt.Small(parent, name, size);

    /// <summary>The completion screen's badge: tails, rosette, a ring, "PAR" and the par under it. Returns the
    /// badge and its number's text.</summary>
    public static (Node badge, TextNode number) Badge(Node parent, string name, float size)
    {
        var badge = new Node(name, parent);
        var tails = new ImageNode("Tails", badge, ImageShape.Texture)
        {
            Size = new Vector2(size * 0.9f, size * 0.9f), Texture = TailsTexture, Color = Ribbon, BlocksRaycasts = false,
        };
        tails.LocalPosition = new Vector3(0, -size * 0.36f, 0);
        var shadow = new ImageNode("Shadow", badge, ImageShape.Texture)
        {
            Size = new Vector2(size, size), Texture = RosetteTexture, Color = new Rgba(0, 0, 0, 60), BlocksRaycasts = false,
        };
        shadow.LocalPosition = new Vector3(0, -size * 0.04f, 0);
        var rosette = new ImageNode("Rosette", badge, ImageShape.Texture)
        {
            Size = new Vector2(size, size), Texture = RosetteTexture, Color = Rosette, BlocksRaycasts = false,
        };
        rosette.LocalPosition = Vector3.Zero;
        var ring = new ImageNode("Ring", badge, ImageShape.Ring)
        {
            Size = new Vector2(size * 0.7f, size * 0.7f), InnerRadius = size * 0.3f, Color = new Rgba(255, 255, 255, 170),
            BlocksRaycasts = false,
        };
        ring.LocalPosition = Vector3.Zero;
        var inner = new ImageNode("Inner", badge, ImageShape.Circle)
        {
            Size = new Vector2(size * 0.6f, size * 0.6f), Color = RosetteEdge, BlocksRaycasts = false,
        };
        inner.LocalPosition = Vector3.Zero;
        var word = PlayUi.Label(badge, "ParWord", Lang.T("par.word"), size * 0.2f, PlayUi.Text, size * 0.56f, size * 0.22f);
        word.LocalPosition = new Vector3(0, size * 0.1f, 0);
        word.ShrinkToFit = true;
        var number = PlayUi.Label(badge, "ParNumber", "", size * 0.24f, PlayUi.Text, size * 0.5f, size * 0.26f);
        number.LocalPosition = new Vector3(0, -size * 0.12f, 0);
        number.ShrinkToFit = true;
        return (badge, number);
    }

    // ----- texts -----

    /// <summary>Counts up to this have a text made once; higher counts show this many with a plus.</summary>
    public const int MaxCountText = 999;

    private static string[]? s_par, s_pours;

    /// <summary>"PAR " and the par ("PAR -" without one).</summary>
    public static string parText(int par)
    {
        var texts = Texts(ref s_par, "par.value");
        return par <= 0 ? s_parNone ??= Lang.F("par.value", "-") : texts[Math.Min(par, MaxCountText + 1)];
    }

    private static string? s_parNone;

    /// <summary>"POURS " and the pours made.</summary>
    public static string poursText(int pours) => Texts(ref s_pours, "par.pours")[Math.Clamp(pours, 0, MaxCountText + 1)];

    private static string? s_cacheLanguage;

    // made once per language, so that a changing count allocates nothing
    private static string[] Texts(ref string[]? cache, string key)
    {
        if (!ReferenceEquals(s_cacheLanguage, Lang.Code)) { s_par = s_pours = null; s_parNone = null; s_cacheLanguage = Lang.Code; }
        if (cache != null) return cache;
        var all = new string[MaxCountText + 2];
        for (int i = 0; i <= MaxCountText; i++) all[i] = Lang.F(key, i.ToString(CultureInfo.InvariantCulture));
        all[MaxCountText + 1] = Lang.F(key, MaxCountText.ToString(CultureInfo.InvariantCulture) + "+");
        return cache = all;
    }
}
