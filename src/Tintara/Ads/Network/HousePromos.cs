using Tintara.Platform.Rendering;
using Tintara.Shell.Art;

namespace Tintara.Ads.Network;

/// <summary>One creative of the house network: a feature of the game with its picture, words and colour.</summary>
public sealed record HousePromo(string id, IconKind icon, string title, string message, string banner, Rgba accent);

/// <summary>The creatives the house network shows: the game's own themes, wallpapers, daily reward and wheel.</summary>
public static class HousePromos
{
    private static readonly HousePromo[] s_all =
    {
        new("themes", IconKind.Theme, "FRESH THEMES", "Dress your tubes in new colours.\nPick a theme from the home screen.", "New colour themes for your tubes", Rgba.FromHex(0x7356F0)),
        new("wallpapers", IconKind.Wallpaper, "WALLPAPERS", "Calm skies, bright patterns:\nchoose the wallpaper behind your puzzles.", "Pick a wallpaper for your puzzles", Rgba.FromHex(0x2AA7C9)),
        new("daily", IconKind.Star, "DAILY REWARD", "Come back every day.\nYour streak grows your diamonds.", "Claim your daily reward", Rgba.FromHex(0xF0A030)),
        new("wheel", IconKind.Wheel, "SPIN THE WHEEL", "A free spin of the fortune wheel\nis waiting for you.", "Spin the wheel for diamonds", Rgba.FromHex(0xE0567A)),
    };

    public static int Count => s_all.Length;

    public static HousePromo Get(int index) => s_all[(uint)index % (uint)s_all.Length];
}
