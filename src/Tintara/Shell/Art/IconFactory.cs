/*
 * Turns an icon kind into a texture by playing a fixed list of shape calls on a Raster. Get is the
 * cached way in and Create the uncached one; both reach Draw, which picks the shapes for the kind.
 * Coordinates run from 0 to 100 with y pointing down, and the raster's scale turns them into
 * pixels. The order of calls within a drawing matters, because later shapes paint over or cut into
 * earlier ones. The drawings share the raster's Mode and Color, and those that change them put
 * back Over and white before they end.
 */
using Tintara.Platform.Rendering;

namespace Tintara.Shell.Art;

/// <summary>
/// Builds the game's icons from simple vector shapes, anti-aliased, on first use. Every icon is
/// drawn on a 100 x 100 design grid and scaled to its pixel size (128, or 192 for the hand).
/// </summary>
public static class IconFactory
{
    /// <summary>
    /// At 128 pixels one design unit is 1.28 pixels; at the hand's 192 it is 1.92.
    /// </summary>
    public const int IconSize = 128;
    public const int HandSize = 192;

    /// <summary>
    /// Keyed by kind alone, which is enough because SizeOf derives the pixel size from the kind.
    /// Read and written under s_gate.
    /// </summary>
    private static readonly Dictionary<IconKind, TextureAsset> s_cache = new();
    private static readonly object s_gate = new();

    /// <summary>Every icon kind, in declaration order.</summary>
    public static IReadOnlyList<IconKind> All { get; } = Enum.GetValues<IconKind>();

    /// <summary>Pixel size of an icon as <see cref="Get"/> builds it.</summary>
    public static int SizeOf(IconKind kind) => kind == IconKind.Hand ? HandSize : IconSize;

    /// <summary>Where the fingertip of <see cref="IconKind.Hand"/> is, as a fraction of its width and height
    /// (place this point on what the hand points at).</summary>
    public static (float X, float Y) HandFingertip { get; } = (0.47f, 0.075f);

    /// <summary>True for the plain white icons meant to be tinted; false for the diamond and the gift (their own
    /// colours) and the hand (white with a dark outline).</summary>
    public static bool IsTintable(IconKind kind) => kind is not (IconKind.Diamond or IconKind.Gift or IconKind.Hand);

    /// <summary>The icon at its standard size, built once and kept.</summary>
    public static TextureAsset Get(IconKind kind)
    {
        // Held while the icon is drawn too, so two threads asking for the same new kind cause one
        // drawing and get the same texture. The price is that a request for another icon waits
        // meanwhile.
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(kind, out var tex))
            {
                // If drawing throws, nothing is stored and the next call tries again.
                tex = Create(kind, SizeOf(kind));
                s_cache[kind] = tex;
            }
            return tex;
        }
    }

    /// <summary>A fresh (uncached) icon at any square size.</summary>
    public static TextureAsset Create(IconKind kind, int size)
    {
        // The scale makes 100 design units span the whole texture: at size 128, design x 50 lands
        // on pixel 64. A size of zero or less is refused by the Raster constructor.
        var r = new Raster(size, size, size / 100f);
        Draw(kind, r);
        return r.ToTexture();
    }

    /// <summary>
    /// A new IconKind needs a case here. Without one the default branch throws, and ArtWarmup would
    /// run into it because it walks the whole of All.
    /// </summary>
    private static void Draw(IconKind kind, Raster r)
    {
        switch (kind)
        {
            case IconKind.Undo: Undo(r); break;
            case IconKind.Hint: Hint(r); break;
            case IconKind.Shuffle: Shuffle(r); break;
            case IconKind.AddTube: AddTube(r); break;
            case IconKind.Pause:
                // The bars cover x 27 to 43 and 57 to 73, mirror images about the centre line at
                // 50.
                r.FillRoundedRect(27, 20, 16, 60, 5);
                r.FillRoundedRect(57, 20, 16, 60, 5);
                break;
            case IconKind.Play:
                r.FillPolygon(new[] { (36f, 24f), (76f, 50f), (36f, 76f) });
                // Stroking the same triangle 10 wide rounds its corners and grows it by 5 units on
                // all sides, so the painted shape reaches from x 31 to 81.
                r.Polyline(new[] { (36f, 24f), (76f, 50f), (36f, 76f) }, 10, closed: true);
                break;
            case IconKind.Home: Home(r); break;
            case IconKind.Restart:
                r.Arc(50, 52, 29, 10, -30, 265);
                // The arc starts at -30 and sweeps 265 degrees, so it ends at 235, the angle given
                // here. Change the two together or the head leaves the end of the stroke.
                ArrowHeadOnArc(r, 50, 52, 29, 235, 26, forward: true);
                break;
            case IconKind.Settings: Gear(r); break;
            case IconKind.SoundOn:
                Speaker(r);
                // Starting at -50 and sweeping 100 ends at +50, so both waves are centred on the
                // speaker's axis.
                r.Arc(50, 50, 17, 7, -50, 100);
                r.Arc(50, 50, 31, 7, -50, 100);
                break;
            case IconKind.SoundOff:
                Speaker(r);
                // The cross is centred on (75, 50), in the space the sound waves take in the other
                // icon.
                r.Line(64, 38, 86, 62, 8);
                r.Line(86, 38, 64, 62, 8);
                break;
            case IconKind.MusicOn: Note(r); break;
            case IconKind.MusicOff: Note(r); Slash(r); break;
            case IconKind.VibrationOn: Phone(r); break;
            case IconKind.VibrationOff: Phone(r); Slash(r); break;
            case IconKind.Shop: Cart(r); break;
            case IconKind.Diamond: Diamond(r); break;
            case IconKind.Gift: Gift(r); break;
            case IconKind.Trophy: Trophy(r); break;
            case IconKind.Leaderboard: Podium(r); break;
            case IconKind.Wheel: Wheel(r); break;
            case IconKind.Close:
                r.Line(27, 27, 73, 73, 11);
                r.Line(73, 27, 27, 73, 11);
                break;
            case IconKind.Back:
                r.Line(24, 50, 80, 50, 11);
                r.Polyline(new[] { (48f, 25f), (22f, 50f), (48f, 75f) }, 11);
                break;
            case IconKind.Check:
                r.Polyline(new[] { (17f, 53f), (39f, 74f), (83f, 28f) }, 15);
                break;
            case IconKind.Cross:
                r.Line(22, 22, 78, 78, 16);
                r.Line(78, 22, 22, 78, 16);
                break;
            case IconKind.Share: Share(r); break;
            case IconKind.Star:
                // The centre sits at 53 because a five-pointed star reaches less far down than up:
                // 42 units up to y 11, but 42 x cos 36°, about 34, down to y 87.
                var star = StarPoints(50, 53, 42, 18, 5);
                r.FillPolygon(star);
                r.Polyline(star, 5, closed: true);
                break;
            case IconKind.Lock: Lock(r); break;
            case IconKind.AdFree: AdFree(r); break;
            case IconKind.Video:
                r.StrokeRoundedRect(11, 20, 78, 54, 9, 7);
                // The triangle spans y 34 to 60, centred on 47, which is the middle of the frame
                // (20 to 74) and not of the icon.
                r.FillPolygon(new[] { (42f, 34f), (64f, 47f), (42f, 60f) });
                r.Polyline(new[] { (42f, 34f), (64f, 47f), (42f, 60f) }, 4, closed: true);
                r.Line(34, 86, 66, 86, 7);
                break;
            case IconKind.Theme: Palette(r); break;
            case IconKind.Wallpaper:
                r.StrokeRoundedRect(12, 18, 76, 64, 9, 7);
                // Two peaks at x 41 and 66 with a dip between them. The base at y 76 stays clear
                // of the frame, whose 7-wide stroke has its inner edge at 78.5.
                r.FillPolygon(new[] { (20f, 76f), (41f, 47f), (56f, 64f), (66f, 53f), (80f, 76f) });
                r.FillCircle(66, 35, 7);
                break;
            case IconKind.Info:
                r.FillCircle(50, 50, 42);
                // The letter is cut out of the disc, so the background shows through it whatever
                // tint the icon gets.
                r.Mode = PaintMode.Erase;
                r.FillCircle(50, 29, 6.5f);
                r.FillRoundedRect(44.5f, 42, 11, 34, 4);
                r.Mode = PaintMode.Over;
                break;
            case IconKind.SymbolsOn: Symbols(r); break;
            case IconKind.SymbolsOff: Symbols(r); Slash(r); break;
            case IconKind.Hand: Hand(r); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    // ---- helpers --------------------------------------------------------------------------

    /// <summary>A filled arrow head with its tip at (tx, ty) pointing along (dx, dy).</summary>
    private static void ArrowHead(Raster r, float tx, float ty, float dx, float dy, float size)
    {
        // Dividing by the length lets the direction have any length except zero. The callers here
        // pass unit vectors.
        float len = MathF.Sqrt(dx * dx + dy * dy);
        dx /= len; dy /= len;
        // The base lies size units behind the tip and is 1.24 x size wide. For the undo arrow,
        // with tip (14, 34), direction (-1, 0) and size 24, the base is at x 38 with corners at y
        // 19.12 and 48.88.
        float bx = tx - dx * size, by = ty - dy * size;
        float nx = -dy * size * 0.62f, ny = dx * size * 0.62f;
        var tri = new[] { (tx, ty), (bx + nx, by + ny), (bx - nx, by - ny) };
        r.FillPolygon(tri);
        // The thin outline rounds the corners and carries the painted tip 1.5 units past (tx, ty).
        r.Polyline(tri, 3, closed: true);
    }

    /// <summary>An arrow head at one end of an arc; <paramref name="forward"/> picks the end at from+sweep.</summary>
    private static void ArrowHeadOnArc(Raster r, float cx, float cy, float radius, float angleDeg, float size, bool forward)
    {
        // With y pointing down, growing angles turn clockwise, the same convention as Raster.Arc.
        float a = angleDeg * MathF.PI / 180f;
        float px = cx + radius * MathF.Cos(a), py = cy + radius * MathF.Sin(a);
        // Tangent in the direction of increasing angle (clockwise on screen).
        float tx = -MathF.Sin(a), ty = MathF.Cos(a);
        if (!forward) { tx = -tx; ty = -ty; }
        // The tip goes 0.55 x size ahead of the arc's end, which leaves the base 0.45 x size
        // behind it, so the head overlaps the stroke and hides its round cap. For size 26 that is
        // 14.3 ahead and 11.7 behind.
        ArrowHead(r, px + tx * size * 0.55f, py + ty * size * 0.55f, tx, ty, size);
    }

    private static void Symbols(Raster r)
    {
        r.FillCircle(31, 33, 17);
        r.FillPolygon(new[] { (70f, 14f), (90f, 50f), (50f, 50f) });
        r.FillRoundedRect(35, 58, 30, 30, 3);
    }

    /// <summary>
    /// Crosses out what is already drawn, so it has to come after the icon's own shapes.
    /// </summary>
    private static void Slash(Raster r)
    {
        r.Mode = PaintMode.Erase;
        // The cut is 18 wide and the bar drawn into it 7, which leaves a clear gap of 5.5 on both
        // sides. The gap keeps the bar readable where bar and icon share one colour.
        r.Line(14, 14, 86, 86, 18);
        r.Mode = PaintMode.Over;
        r.Line(16, 16, 84, 84, 7);
    }

    /// <summary>
    /// Returns the outline as points x 2 vertices, outer and inner by turns, ready for FillPolygon
    /// or a closed Polyline.
    /// </summary>
    private static (float X, float Y)[] StarPoints(float cx, float cy, float outer, float inner, int points)
    {
        var p = new (float, float)[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Starts straight up and steps by 180 / points degrees. With 5 points the angles run
            // -90 (outer), -54 (inner), -18 (outer) and so on, clockwise.
            float a = -MathF.PI / 2 + MathF.PI * i / points;
            float rad = i % 2 == 0 ? outer : inner;
            p[i] = (cx + rad * MathF.Cos(a), cy + rad * MathF.Sin(a));
        }
        return p;
    }

    // ---- icons ----------------------------------------------------------------------------

    private static void Undo(Raster r)
    {
        // A hook-shaped arrow: a line from the head going right, curving down and back.
        var path = new List<(float X, float Y)> { (34, 34), (58, 34) };
        int n = 24;
        // The half circle about (58, 55) with radius 21 begins at (58, 34), which the path already
        // holds, so the loop starts at 1. It ends at (58, 76), level with the tail point added
        // next.
        for (int i = 1; i <= n; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / n;
            path.Add((58 + 21 * MathF.Cos(a), 55 + 21 * MathF.Sin(a)));
        }
        path.Add((36, 76));
        r.Polyline(path, 10);
        // The head covers x 14 to 38 and the stroke starts at 34, so the stroke's round cap
        // disappears inside the head.
        ArrowHead(r, 14, 34, -1, 0, 24);
    }

    private static void Hint(Raster r)
    {
        r.FillCircle(50, 39, 26);
        // The trapezoid overlaps the lower part of the circle and narrows it into the neck of the
        // bulb. It stops at 68, leaving a 3-unit gap before the first band at 71.
        r.FillPolygon(new[] { (33f, 52f), (67f, 52f), (61f, 68f), (39f, 68f) });
        r.FillRoundedRect(37, 71, 26, 7, 3.5f);
        r.FillRoundedRect(39, 81, 22, 7, 3.5f);
        r.FillCircle(50, 90, 5);
        r.Mode = PaintMode.Erase;
        // A highlight cut out of the upper left of the bulb, from 190 to 260 degrees.
        r.Arc(50, 39, 16, 5, 190, 70);
        r.Mode = PaintMode.Over;
    }

    private static void Shuffle(Raster r)
    {
        // Each strand is two curves meeting at (50, 50). The control points (48, 30) and (52, 70)
        // lie opposite each other about that point, so the strand passes through it without a
        // kink.
        var a = new List<(float X, float Y)> { (12, 30), (30, 30) };
        Raster.Quad(a, (30, 30), (48, 30), (50, 50));
        Raster.Quad(a, (50, 50), (52, 70), (70, 70));
        a.Add((76, 70));
        var b = new List<(float X, float Y)> { (12, 70), (30, 70) };
        Raster.Quad(b, (30, 70), (48, 70), (50, 50));
        Raster.Quad(b, (50, 50), (52, 30), (70, 30));
        b.Add((76, 30));
        r.Polyline(a, 9);
        r.Mode = PaintMode.Erase;
        // Order makes one strand pass over the other: draw a, cut a wider track along b, then draw
        // b. The 19-wide cut around a 9-wide stroke leaves 5 clear units on both sides. Dropping
        // three points at both ends of b's 35 keeps the cut shorter than the strand.
        r.Polyline(b.GetRange(3, b.Count - 6), 19);
        r.Mode = PaintMode.Over;
        r.Polyline(b, 9);
        // The heads reach back to x 70 and the strands end at 76, so the strand ends lie under the
        // heads.
        ArrowHead(r, 90, 30, 1, 0, 20);
        ArrowHead(r, 90, 70, 1, 0, 20);
    }

    private static void AddTube(Raster r)
    {
        var tube = new List<(float X, float Y)> { (22, 12), (22, 72) };
        for (int i = 1; i <= 20; i++)
        {
            // The angle falls from 180 to 0 by way of 90, which is downwards on screen, so the
            // curve passes (36, 86) and forms the round bottom between the two walls.
            float a = MathF.PI - MathF.PI * i / 20;
            tube.Add((36 + 14 * MathF.Cos(a), 72 + 14 * MathF.Sin(a)));
        }
        tube.Add((50, 12));
        r.Polyline(tube, 7);
        r.Line(16, 12, 56, 12, 7);
        // A little liquid in it.
        r.FillRoundedRect(28, 56, 16, 26, 8);
        // Squares off the top corners of the rounded shape just drawn, giving the liquid a flat
        // surface at y 56 while its bottom stays round.
        r.FillRect(28, 56, 16, 14);
        // The plus.
        r.Line(76, 50, 76, 84, 10);
        r.Line(59, 67, 93, 67, 10);
    }

    private static void Home(Raster r)
    {
        r.FillRoundedRect(24, 44, 52, 44, 6);
        // Fills the space between the roof line and the walls.
        r.FillPolygon(new[] { (50f, 18f), (80f, 46f), (20f, 46f) });
        r.Polyline(new[] { (12f, 50f), (50f, 15f), (88f, 50f) }, 10);
        r.Mode = PaintMode.Erase;
        // The doorway runs to y 92, four units below the wall's end at 88. Its lower rounded
        // corners therefore fall outside the wall and the opening meets the ground square.
        r.FillRoundedRect(42, 62, 16, 30, 4);
        r.Mode = PaintMode.Over;
    }

    private static void Gear(Raster r)
    {
        const int teeth = 8;
        var pts = new List<(float X, float Y)>();
        for (int i = 0; i < teeth; i++)
        {
            float c = MathF.Tau * i / teeth;
            float step = MathF.Tau / teeth;
            void P(float angle, float rad) => pts.Add((50 + rad * MathF.Cos(angle), 50 + rad * MathF.Sin(angle)));
            // Five points make one tooth: the middle of the gap before it, then up one flank,
            // across the top and down the other. The gap after it needs no point of its own, since
            // the next tooth starts there. A step is 45 degrees, so the top is 0.3 of that, 13.5
            // degrees.
            P(c - step * 0.5f, 32);
            P(c - step * 0.22f, 33);
            P(c - step * 0.15f, 43);
            P(c + step * 0.15f, 43);
            P(c + step * 0.22f, 33);
        }
        r.FillPolygon(pts);
        r.Mode = PaintMode.Erase;
        r.FillCircle(50, 50, 13);
        r.Mode = PaintMode.Over;
    }

    private static void Speaker(Raster r)
    {
        var body = new[] { (14f, 38f), (28f, 38f), (48f, 20f), (48f, 80f), (28f, 62f), (14f, 62f) };
        r.FillPolygon(body);
        // The stroke rounds the corners and grows the body by 2.5 units.
        r.Polyline(body, 5, closed: true);
    }

    private static void Note(Raster r)
    {
        r.FillEllipse(30, 74, 13, 10, -20);
        r.FillEllipse(70, 66, 13, 10, -20);
        // The stems start a little below the beam's upper edge, so their square ends stay hidden
        // in the slanted beam painted last.
        r.FillRect(37.5f, 24, 7, 50);
        r.FillRect(77.5f, 16, 7, 50);
        r.FillPolygon(new[] { (37.5f, 22f), (84.5f, 12f), (84.5f, 26f), (37.5f, 36f) });
    }

    private static void Phone(Raster r)
    {
        r.StrokeRoundedRect(36, 17, 28, 66, 7, 7);
        r.Line(46, 73, 54, 73, 5);
        var left = new[] { (23f, 32f), (15f, 41f), (23f, 50f), (15f, 59f), (23f, 68f) };
        r.Polyline(left, 5.5f);
        // Mirrors the left zigzag about x 50: 23 becomes 77 and 15 becomes 85. The phone itself
        // spans 36 to 64, so the icon stays symmetrical.
        r.Polyline(left.Select(p => (100 - p.Item1, p.Item2)).ToArray(), 5.5f);
    }

    private static void Cart(Raster r)
    {
        // One stroke makes the handle, the post and the bottom rail. The rail's upper edge is at y
        // 60 and the outlined basket ends at 58.5, which leaves a thin gap between them.
        r.Polyline(new[] { (8f, 22f), (20f, 22f), (31f, 64f), (78f, 64f) }, 8);
        var basket = new[] { (25f, 32f), (88f, 32f), (80f, 56f), (31f, 56f) };
        r.FillPolygon(basket);
        r.Polyline(basket, 5, closed: true);
        r.FillCircle(37, 79, 8);
        r.FillCircle(73, 79, 8);
    }

    private static void Diamond(Raster r)
    {
        (float, float) a = (30, 20), b = (70, 20), c = (90, 40), d = (10, 40), m1 = (38, 40), m2 = (62, 40), tip = (50, 86);
        var outline = new[] { a, b, c, tip, d };
        r.Color = new Rgba(40, 150, 230);
        // A solid base under the facets. Two neighbours that each half cover a pixel on their
        // shared edge add up to 0.5 + 0.5 x 0.5 = 0.75, so without the base the seams would be
        // partly see-through.
        r.FillPolygon(outline);
        // Leaves Color at the facet's colour, so the strokes that follow set their own.
        void Facet(Rgba col, params (float, float)[] p) { r.Color = col; r.FillPolygon(p); }
        Facet(new Rgba(150, 230, 255), a, b, m2, m1);
        Facet(new Rgba(95, 200, 250), d, a, m1);
        Facet(new Rgba(70, 175, 240), b, c, m2);
        Facet(new Rgba(60, 170, 240), m1, m2, tip);
        Facet(new Rgba(35, 130, 215), d, m1, tip);
        Facet(new Rgba(25, 100, 195), m2, c, tip);
        r.Color = new Rgba(220, 245, 255, 230);
        r.Polyline(outline, 2.5f, closed: true);
        r.Color = new Rgba(255, 255, 255, 200);
        r.Polyline(new[] { d, c }, 1.8f);
        // A small sparkle.
        r.Color = Rgba.White;
        // Four points with a small inner radius, 1.8 against 7, give a thin cross-shaped glint on
        // the upper left facets.
        var spark = StarPoints(33, 29, 7, 1.8f, 4);
        r.FillPolygon(spark);
        r.Color = Rgba.White;
    }

    private static void Gift(Raster r)
    {
        var red = new Rgba(232, 64, 96);
        var darkRed = new Rgba(196, 44, 78);
        var gold = new Rgba(255, 204, 64);
        // Bow loops behind the lid.
        r.Color = gold;
        // The loops tilt 25 degrees in opposite directions so that their inner ends meet near (50,
        // 28), where the knot later covers the join.
        r.FillEllipse(37, 22, 15, 8, 25);
        r.FillEllipse(63, 22, 15, 8, -25);
        r.Color = new Rgba(230, 170, 40);
        r.FillEllipse(37, 22, 7, 3.2f, 25);
        r.FillEllipse(63, 22, 7, 3.2f, -25);
        r.Color = red;
        r.FillRoundedRect(16, 46, 68, 42, 5);
        r.Color = darkRed;
        // The lid ends at y 48 and the box starts at 46; the overlap keeps a gap from showing
        // between them.
        r.FillRoundedRect(10, 31, 80, 17, 4);
        r.Color = gold;
        // Painted after box and lid, as one strip running from the lid's top at 31 to the box's
        // bottom at 88.
        r.FillRect(43, 31, 14, 57);
        r.FillCircle(50, 28, 7);
        r.Color = new Rgba(255, 255, 255, 70);
        // A faint white strip just under the lid. It is painted last, so it crosses the ribbon as
        // well.
        r.FillRect(16, 48, 68, 3);
        r.Color = Rgba.White;
    }

    private static void Trophy(Raster r)
    {
        var cup = new List<(float X, float Y)> { (24, 14), (76, 14) };
        // Quad does not add its start point, so every curve has to begin at the last point already
        // in the list. Here that is (76, 14).
        Raster.Quad(cup, (76, 14), (76, 56), (50, 60));
        Raster.Quad(cup, (50, 60), (24, 56), (24, 14));
        r.FillPolygon(cup);
        // The handles are half circles centred on the cup's upper edges at x 24 and 76, one
        // bulging left and the other right.
        r.Arc(24, 30, 12, 6, 90, 180);
        r.Arc(76, 30, 12, 6, -90, 180);
        r.FillRect(45, 56, 10, 16);
        r.FillRoundedRect(32, 70, 36, 9, 3);
        r.FillRoundedRect(26, 80, 48, 9, 3);
        r.Mode = PaintMode.Erase;
        // The star is cut out of the cup and so stays transparent under a tint.
        r.FillPolygon(StarPoints(50, 33, 10, 4.2f, 5));
        r.Mode = PaintMode.Over;
    }

    private static void Podium(Raster r)
    {
        // Three steps of different heights that share a baseline at y 88, with one unit between
        // neighbours.
        r.FillRoundedRect(12, 52, 25, 36, 3);
        r.FillRoundedRect(38, 34, 24, 54, 3);
        r.FillRoundedRect(63, 62, 25, 26, 3);
        r.FillPolygon(StarPoints(50, 18, 12, 5, 5));
    }

    private static void Wheel(Raster r)
    {
        r.FillCircle(50, 53, 34);
        r.Mode = PaintMode.Erase;
        for (int i = 0; i < 8; i += 2)
        {
            // Every second one of eight 45-degree sectors is cut out, centred on 0, 90, 180 and
            // 270 degrees. For i = 2 the wedge runs from 67.5 to 112.5.
            float a0 = MathF.Tau * i / 8 - MathF.PI / 8, a1 = a0 + MathF.Tau / 8;
            var wedge = new List<(float X, float Y)> { (50, 53) };
            for (int k = 0; k <= 8; k++)
            {
                float a = a0 + (a1 - a0) * k / 8;
                // The wedge reaches radius 40, past the disc's 34, so its straight-sided rim
                // leaves no slivers. That is also why the outer ring, 36 to 42, is drawn after the
                // cuts.
                wedge.Add((50 + 40 * MathF.Cos(a), 53 + 40 * MathF.Sin(a)));
            }
            r.FillPolygon(wedge);
        }
        // Clears radius 11 around the hub; the hub drawn later fills 7 of it, which leaves a
        // 4-unit gap.
        r.FillCircle(50, 53, 11);
        r.Mode = PaintMode.Over;
        r.Ring(50, 53, 39, 6);
        r.FillCircle(50, 53, 7);
        var pointer = new[] { (41f, 6f), (59f, 6f), (50f, 21f) };
        r.Mode = PaintMode.Erase;
        // Cuts a margin into the rim before the pointer is painted. The cut reaches 4 units
        // outside the triangle and the pointer's own outline 1.5, so 2.5 units stay clear.
        r.Polyline(pointer, 8, closed: true);
        r.Mode = PaintMode.Over;
        r.FillPolygon(pointer);
        r.Polyline(pointer, 3, closed: true);
    }

    private static void Share(Raster r)
    {
        r.Line(72, 22, 28, 50, 6);
        r.Line(28, 50, 72, 78, 6);
        // The discs are centred on the line ends and cover them.
        r.FillCircle(72, 22, 12);
        r.FillCircle(28, 50, 12);
        r.FillCircle(72, 78, 12);
    }

    private static void Lock(Raster r)
    {
        // Butt caps end the half ring flat at y 40, spanning x 27.5 to 36.5 and 63.5 to 72.5. The
        // two rectangles continue exactly those spans and run into the body, which starts at 46.
        r.Arc(50, 40, 18, 9, 180, 180, roundCaps: false);
        r.FillRect(27.5f, 39.5f, 9, 10);
        r.FillRect(63.5f, 39.5f, 9, 10);
        r.FillRoundedRect(20, 46, 60, 44, 8);
        r.Mode = PaintMode.Erase;
        r.FillCircle(50, 63, 6.5f);
        r.FillPolygon(new[] { (47f, 64f), (53f, 64f), (55f, 78f), (45f, 78f) });
        r.Mode = PaintMode.Over;
    }

    private static void AdFree(Raster r)
    {
        r.StrokeRoundedRect(9, 25, 82, 50, 11, 7);
        // "A"
        r.Polyline(new[] { (20f, 63f), (31f, 36f), (42f, 63f) }, 8);
        r.Line(25, 54, 37, 54, 7);
        // "D"
        var d = new List<(float X, float Y)> { (53, 63), (53, 37), (60, 37) };
        for (int i = 1; i <= 16; i++)
        {
            // The bowl of the letter turns about (60, 50) with radius 13, from (60, 37), already
            // in the list, round to (60, 63).
            float a = -MathF.PI / 2 + MathF.PI * i / 16;
            d.Add((60 + 13 * MathF.Cos(a), 50 + 13 * MathF.Sin(a)));
        }
        d.Add((53, 63));
        r.Polyline(d, 8, closed: true);
        r.Mode = PaintMode.Erase;
        // Runs the other way from Slash, from bottom left to top right. The cut of 15 around a bar
        // of 6 leaves 4.5 clear units on both sides.
        r.Line(10, 90, 90, 10, 15);
        r.Mode = PaintMode.Over;
        r.Line(12, 88, 88, 12, 6);
    }

    private static void Palette(Raster r)
    {
        r.FillEllipse(50, 50, 42, 38, -10);
        r.Mode = PaintMode.Erase;
        r.FillCircle(30, 40, 7.5f);
        r.FillCircle(48, 28, 7.5f);
        r.FillCircle(68, 32, 7.5f);
        r.FillCircle(75, 52, 7.5f);
        r.FillCircle(44, 68, 10);
        // Centred close to the palette's edge, so it bites a notch out of the rim, while the other
        // circles make holes inside it.
        r.FillCircle(14, 66, 10);
        r.Mode = PaintMode.Over;
    }

    private static void Hand(Raster r)
    {
        // Drawn twice: a larger dark pass for the outline, then the white hand inside it.
        DrawHand(r, 4.2f, new Rgba(30, 30, 40, 170));
        // The same shapes without growth cover the middle of the dark pass, leaving a rim of 4.2
        // units, about 8 pixels at the hand's size of 192.
        DrawHand(r, 0, Rgba.White);
        // Creases between the folded fingers.
        r.Color = new Rgba(190, 190, 205);
        // 64.5 is midway between the finger lines at x 59 and 70.
        r.Line(64.5f, 50, 64.5f, 58, 1.5f);
        r.Line(75.5f, 53, 75.5f, 61, 1.5f);
        r.Color = Rgba.White;
    }

    private static void DrawHand(Raster r, float grow, Rgba colour)
    {
        r.Color = colour;
        // Growing by g on all sides means widths and sizes gain 2g, while corners move out by g
        // and radii gain g. The outline pass relies on this for an even rim.
        float g2 = grow * 2;
        // The round cap adds half the width above y 15, so the tip is at (47, 7.5). HandFingertip
        // states the same point as fractions; move the finger and that value has to follow.
        r.Line(47, 15, 47, 56, 15 + g2);                 // index finger, pointing up
        r.Line(59, 50, 59, 60, 14.5f + g2);              // folded fingers
        r.Line(70, 53, 70, 63, 13.5f + g2);
        r.Line(80.5f, 57, 80.5f, 66, 12 + g2);
        r.Line(40, 74, 27, 60, 14 + g2);                 // thumb
        r.FillRoundedRect(38 - grow, 52 - grow, 50 + g2, 36 + g2, 16 + grow);
        r.FillRoundedRect(46 - grow, 82 - grow, 34 + g2, 11 + g2, 4 + grow); // cuff
        r.Color = Rgba.White;
    }
}
