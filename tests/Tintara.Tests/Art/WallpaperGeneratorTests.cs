/*
 * Checks the generated wallpapers by sampling their pixels, with Indices running the layout test
 * once per wallpaper. The main concern is the middle of the picture, which must stay dark and
 * smooth enough for the tubes drawn over it. Other tests cover the name list, differences between
 * wallpapers, repeatable output and smaller sizes.
 */
using Tintara.Platform.Rendering;
using Tintara.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Art;

public class WallpaperGeneratorTests
{
    public static TheoryData<int> Indices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < WallpaperGenerator.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Takes the byte offset of a pixel's red value and returns brightness from 0 to 1, using the
    /// Rec. 709 weights, which count green most.
    /// </summary>
    private static double Luma(byte[] px, int i) => (0.2126 * px[i] + 0.7152 * px[i + 1] + 0.0722 * px[i + 2]) / 255.0;

    [Fact]
    public void There_are_at_least_eight_named_wallpapers()
    {
        Assert.True(WallpaperGenerator.Count >= 8);
        Assert.Equal(WallpaperGenerator.Count, WallpaperGenerator.Names.Distinct().Count());
        Assert.All(WallpaperGenerator.Names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        // Valid indices end at Count - 1, so Count itself is the first one that must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => WallpaperGenerator.Create(WallpaperGenerator.Count));
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Wallpaper_is_opaque_with_a_calm_dim_centre(int index)
    {
        var tex = WallpaperGenerator.Get(index);
        Assert.Equal((540, 960), (tex.Width, tex.Height));
        var px = tex.Pixels;
        for (int i = 3; i < px.Length; i += 4) Assert.Equal(255, px[i]);

        // Where the tubes stand: not bright, little fine detail and a narrow range of light.
        var centre = new List<double>();
        double detail = 0;
        // Integer division makes the window rows 288 to 690 and columns 118 to 420, sampled at
        // every second pixel. The comparison 6 pixels right and down therefore reaches at most
        // column 426 and row 696, still inside the picture.
        for (int y = 960 * 30 / 100; y < 960 * 72 / 100; y += 2)
            for (int x = 540 * 22 / 100; x < 540 * 78 / 100; x += 2)
            {
                double l = Luma(px, (y * 540 + x) * 4);
                centre.Add(l);
                detail += Math.Abs(l - Luma(px, (y * 540 + x + 6) * 4)) + Math.Abs(l - Luma(px, ((y + 6) * 540 + x) * 4));
            }
        detail /= centre.Count;
        centre.Sort();
        double mean = centre.Average();
        // Takes the range between the 5th and 95th percentiles of the sorted values, so a few
        // bright or dark specks do not count. The list has to be sorted first.
        double spread = centre[(int)(centre.Count * 0.95)] - centre[(int)(centre.Count * 0.05)];
        Assert.True(mean is > 0.02 and < 0.35, $"centre brightness {mean:F3}");
        Assert.True(spread < 0.12, $"centre light range {spread:F4}");
        Assert.True(detail < 0.012, $"centre detail {detail:F4}");
    }

    [Fact]
    public void Wallpapers_differ_from_each_other()
    {
        int n = WallpaperGenerator.Count;
        var pics = Enumerable.Range(0, n).Select(i => WallpaperGenerator.Get(i).Pixels).ToArray();
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
            {
                double diff = 0;
                int count = 0;
                // Compares one pixel in 97 to keep the pairwise loop quick. As 97 shares no factor
                // with the width of 540, the samples spread over all columns instead of repeating
                // a few.
                for (int i = 0; i < pics[a].Length; i += 4 * 97)
                {
                    diff += Math.Abs(pics[a][i] - pics[b][i]) + Math.Abs(pics[a][i + 1] - pics[b][i + 1]) + Math.Abs(pics[a][i + 2] - pics[b][i + 2]);
                    count += 3;
                }
                // The average difference per colour channel must exceed 6 of 255 levels.
                Assert.True(diff / count > 6, $"{WallpaperGenerator.Name(a)} and {WallpaperGenerator.Name(b)} look alike");
            }
    }

    [Fact]
    public void Wallpapers_are_the_same_on_every_run_and_scale_for_thumbnails()
    {
        // Get returns the kept picture and Create draws a new one, so equal pixels show that
        // drawing does not depend on hidden random state.
        Assert.Equal(WallpaperGenerator.Get(6).Pixels, WallpaperGenerator.Create(6).Pixels);
        Assert.Same(WallpaperGenerator.Get(2), WallpaperGenerator.Get(2));
        TextureAsset thumb = WallpaperGenerator.Create(4, 135, 240);
        Assert.Equal((135, 240), (thumb.Width, thumb.Height));
    }
}
