using System.Globalization;
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy;

/// <summary>Small builders and hooks the economy screens share: the diamond balance line, icons, amounts,
/// and where they meet the advertising layer.</summary>
public static class EconomyUi
{
    public static readonly Rgba Gold = new(255, 200, 60, 255);
    public static readonly Rgba SlotFill = new(255, 255, 255, 36);
    public static readonly Rgba Dim = new(0, 0, 0, 255);

    /// <summary>Whether a rewarded video can be offered now.</summary>
    public static bool IsRewardedVideoAvailable() => PlayAds.isRewardedVideoAvailable();

    /// <summary>Shows a rewarded video for <paramref name="placement"/>; <paramref name="onDone"/> hears whether
    /// it was watched to the end.</summary>
    public static void ShowRewardedVideo(string placement, Action<bool> onDone)
        => ScreensManager.instance?.pushScreen(ScreenType.VideoAd, new VideoAdData(onDone, placement));

    public static void Info(string title, string text, int alignment = 4, Action? onPop = null)
        => ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData(title, text, false, alignment, onPop));

    public static KitImage Icon(Node parent, string name, IconKind kind, float size, Vector2 pos) => new(name, parent, ImageShape.Texture, UiFill.None)
    {
        Texture = IconFactory.Get(kind),
        Size = new Vector2(size, size),
        LocalPosition = new Vector3(pos, 0),
    };

    /// <summary>A diamond icon with the balance beside it, centred at <paramref name="pos"/>.</summary>
    public static KitText Balance(Node parent, Vector2 pos)
    {
        var row = new Node("Balance", parent) { LocalPosition = new Vector3(pos, 0), Size = new Vector2(360, 80) };
        new KitImage("Pill", row, ImageShape.RoundedRect, UiFill.None) { Size = new Vector2(360, 84), CornerRadius = 42, Color = new Rgba(0, 0, 0, 60) };
        Icon(row, "DiaIcon", IconKind.Diamond, 70, new Vector2(-125, 0));
        var t = Kit.Text(row, "DiaText", "0", 50, UiRole.Title, new Vector2(230, 70), new Vector2(30, 0), wrap: false);
        return t;
    }

    public static string Diamonds(int n) => Lang.Number(n);

    public static string Int(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static int CurrentDiamonds() => AppManager.instance.getCurrency();
}
