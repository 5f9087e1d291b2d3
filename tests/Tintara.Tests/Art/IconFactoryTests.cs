/*
 * Checks the icon pictures by reading their RGBA bytes, mostly the alpha channel, rather than
 * comparing them with stored images. Kinds feeds each enum value to the theories, so a newly added
 * kind is tested without editing this class. The remaining tests compare icons with one another
 * and a cached icon with a fresh build.
 */
using Tintara.Shell.Art;
using Xunit;

namespace Tintara.Tests.Art;

public class IconFactoryTests
{
    public static TheoryData<IconKind> Kinds()
    {
        var d = new TheoryData<IconKind>();
        foreach (var k in Enum.GetValues<IconKind>()) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Icon_is_drawn_centred_and_inside_its_square(IconKind kind)
    {
        var tex = IconFactory.Get(kind);
        int size = kind == IconKind.Hand ? 192 : 128;
        Assert.Equal(size, tex.Width);
        Assert.Equal(size, tex.Height);

        double sum = 0;
        // The bounds start inverted. If no pixel reaches half alpha they stay at 128 and -1 for a
        // 128-pixel icon, and the size check below fails on -129 > 64.
        int minX = size, minY = size, maxX = -1, maxY = -1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int a = tex.Pixels[(y * size + x) * 4 + 3];
                sum += a / 255.0;
                if (a < 128) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        double fill = sum / (size * size);
        Assert.InRange(fill, 0.06, 0.75);
        // Not clipped by the edges, and its extent is centred.
        Assert.True(minX > 0 && minY > 0 && maxX < size - 1 && maxY < size - 1, $"{kind} touches the edge");
        Assert.InRange((minX + maxX) / 2.0, size * 0.38, size * 0.62);
        Assert.InRange((minY + maxY) / 2.0, size * 0.38, size * 0.62);
        Assert.True(maxX - minX > size / 2 || maxY - minY > size / 2, $"{kind} is too small");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Tintable_icons_are_white_and_the_others_carry_colour(IconKind kind)
    {
        var px = IconFactory.Get(kind).Pixels;
        bool allWhite = true;
        // Pixels with alpha of 16 or less are ignored, so the colour kept under nearly invisible
        // edges cannot decide the result.
        for (int i = 0; i < px.Length; i += 4)
            if (px[i + 3] > 16 && (px[i] < 250 || px[i + 1] < 250 || px[i + 2] < 250)) { allWhite = false; break; }
        Assert.Equal(IconFactory.IsTintable(kind), allWhite);
    }

    [Fact]
    public void Every_icon_looks_different_from_every_other()
    {
        // Hand is left out because it is 192 pixels wide: its buffer is longer, and equal offsets
        // would not mean equal positions.
        var kinds = Enum.GetValues<IconKind>().Where(k => k != IconKind.Hand).ToArray();
        var masks = kinds.Select(k => IconFactory.Get(k).Pixels).ToArray();
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i + 1; j < kinds.Length; j++)
            {
                int differing = 0;
                for (int p = 3; p < masks[i].Length; p += 4)
                    if (Math.Abs(masks[i][p] - masks[j][p]) > 128) differing++;
                // About 2% of the picture must differ by more than half alpha: 16384 / 50 is 327,
                // so at least 328 pixels.
                Assert.True(differing > 128 * 128 / 50, $"{kinds[i]} and {kinds[j]} are nearly the same picture");
            }
    }

    [Fact]
    public void Icons_are_cached_and_rebuilt_identically()
    {
        Assert.Same(IconFactory.Get(IconKind.Gift), IconFactory.Get(IconKind.Gift));
        Assert.Equal(IconFactory.Get(IconKind.Settings).Pixels, IconFactory.Create(IconKind.Settings, 128).Pixels);
        Assert.Equal(64, IconFactory.Create(IconKind.Star, 64).Width);
    }
}
