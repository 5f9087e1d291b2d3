/*
 * Builds the home screen's node tree in one pass from code and leaves behaviour to a controller.
 * `Build` makes the backdrop, top bar, title, play area, side columns and dock in turn, storing in
 * a `HomeRefs` what must be reached later. `ArrangeForWideWindows` then registers second positions
 * for the movable buttons, the feature hooks add their widgets, and `HomeUIManager` is bound to
 * the finished references. Positions are offsets from the parent's centre with y pointing up, so
 * the top bar sits at 842 and the dock at -812.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Language;
using Tintara.Shell.Themes;

namespace Tintara.Shell.Home;

/// <summary>Builds the "Home" scene: the wallpaper, the diamond counter, the title, the level badge, the
/// play button and the buttons that open the other screens, driven by <see cref="HomeUIManager"/>.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    /// <summary>On a wide window the title, the tubes, the level and PLAY stay in the middle; the side buttons move out
    /// beside them, the dock's buttons become two more columns beyond those, and the top bar spreads to the window's edges.</summary>
    private static void ArrangeForWideWindows(Node screen, HomeRefs ui, Node dock)
    {
        // The placements read the buttons out of `ui`, so this may run only after all of them, and
        // the dock, have been created.
        var wide = screen.AddComponent<UiKit.WideArrangement>();
        // Centre distance of the outermost columns: 130 units inside the window's edge, but never
        // beyond 1130. A half-width of 1200 gives 1070; from 1260 upwards the result stays 1130,
        // so the columns don't drift away from the middle on very wide windows.
        static float Outer(float half) => MathF.Min(1130f, half - 130f);
        // Each function turns the half-width h into the button's centre. Those using h follow the
        // window's edges, while the inner columns stay at 780 either side whatever the width.
        // Daily quest and special offer get the same spot, as they do in the narrow layout.
        wide.Place(ui.BtnProfile, h => new Vector2(-h + 130f, 842f))
            .Place(ui.BtnSettings, h => new Vector2(h - 130f, 842f))
            .Place(ui.BtnShopDia, h => new Vector2(h - 440f, 842f))
            .Place(ui.DailyReward, _ => new Vector2(-780f, 150f))
            .Place(ui.BtnDailyGift, _ => new Vector2(-780f, -110f))
            .Place(ui.BtnWheel, _ => new Vector2(-780f, -370f))
            .Place(ui.BtnAdfree, _ => new Vector2(780f, 150f))
            .Place(ui.BtnVideo, _ => new Vector2(780f, -110f))
            .Place(ui.DailyQuest, _ => new Vector2(780f, -370f))
            .Place(ui.SpecialOfferBtn, _ => new Vector2(780f, -370f))
            .Place(ui.BtnLeaderboard, h => new Vector2(-Outer(h), 150f))
            .Place(ui.BtnShop, h => new Vector2(-Outer(h), -110f))
            .Place(ui.BtnThemes, h => new Vector2(Outer(h), 150f))
            .Place(ui.BtnShare, h => new Vector2(Outer(h), -110f))
            .Switch(on => dock.SetActive(!on));
        // Applied once here so that the first layout already matches the window.
        wide.Apply();
    }

    /// <summary>
    /// Adds the whole screen under `root`. The order matters near the end: the wide arrangement
    /// needs every button, and the controller needs every reference.
    /// </summary>
    public static void Build(Node root)
    {
        if (!ThemeManager.IsLoaded) ThemeManager.LoadTheme(); // opened straight from the command line
        var screen = new Node("HomeScreen", root) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        // One painter is shared by the widgets, this method and the controller. Elements passed to
        // it are coloured by theme role; those given a `Color` directly, such as the green play
        // button, are not registered with it here.
        var painter = new ThemePainter();
        var w = new HomeWidgets(painter);
        var ui = new HomeRefs { Painter = painter };

        // backdrop: theme colour, the chosen wallpaper and a light shade so the buttons stay readable
        painter.Add(new ImageNode("Background", screen) { Size = screen.Size, BlocksRaycasts = false, FillsView = true }, ThemeRole.GameBackground);
        // No texture is set here: the node is only kept in `ui` for the controller.
        ui.Wallpaper = new ImageNode("Wallpaper", screen, ImageShape.Texture) { Size = screen.Size, BlocksRaycasts = false, FillsView = true, CoverTexture = true };
        ui.WallpaperShade = new ImageNode("WallpaperShade", screen) { Size = screen.Size, Color = new Rgba(0, 0, 0, 70), BlocksRaycasts = false, FillsView = true };

        // top bar
        ui.BtnProfile = w.RoundButton(screen, "btnProfile", -440, 842, "", null, 124);
        // The profile button was made without an icon kind, so its picture is drawn on separately.
        w.PersonGlyph(ui.BtnProfile);
        ui.BtnSettings = w.RoundButton(screen, "btnSettings", 440, 842, "", IconKind.Settings, 124);

        // The whole capsule is the shop button; the icon and the plus circle let presses through
        // to it.
        var counter = new ButtonNode("btnShopDia", screen)
        {
            Size = new Vector2(380, 108), CornerRadius = 54, LocalPosition = new Vector3(0, 842, 0),
        };
        painter.Add(counter, ThemeRole.Button, 235);
        painter.Add(new ImageNode("Outline", counter, ImageShape.RoundedRectOutline)
        {
            Size = counter.Size, CornerRadius = 54, Thickness = 4, BlocksRaycasts = false,
        }, ThemeRole.Outline, 60);
        ui.DiaIcon = new ImageNode("diaIcon", counter, ImageShape.Texture)
        {
            Size = new Vector2(88, 88), LocalPosition = new Vector3(-134, 0, 0), Texture = IconFactory.Get(IconKind.Diamond), BlocksRaycasts = false,
        };
        // The box spans -90 to 106, exactly from the diamond's right edge to just before the plus
        // circle at 111. A long balance therefore has to shrink instead of running over either.
        ui.DiaText = painter.Add(new TextNode("diaText", counter, "0", 58f)
        {
            Size = new Vector2(196, 80), LocalPosition = new Vector3(8, 0, 0), ShrinkToFit = true,
        }, ThemeRole.Text);
        var plus = new ImageNode("Plus", counter, ImageShape.Circle)
        {
            Size = new Vector2(66, 66), LocalPosition = new Vector3(144, 0, 0), Color = HomeWidgets.PlayGreen, BlocksRaycasts = false,
        };
        new TextNode("PlusSign", plus, "+", 56f) { Size = plus.Size, LocalPosition = new Vector3(0, 3, 0), Color = Rgba.White };
        ui.BtnShopDia = counter;

        // title and picture
        var measurer = Engine.Current?.TextMeasurer ?? new ApproximateTextMeasurer();
        // Widths come from the engine's measurer, or from an approximate one when there is no
        // engine or it has none, so the title can be laid out either way.
        ui.Title = HomeWidgets.Title(screen, 606, (t, s) => measurer.Measure(t, s).Width);
        painter.Add(new ImageNode("SubtitlePlate", screen, ImageShape.RoundedRect)
        {
            Size = new Vector2(700, 64), CornerRadius = 32, LocalPosition = new Vector3(0, 458, 0), BlocksRaycasts = false,
        }, ThemeRole.GameBackground, 225);
        painter.Add(new TextNode("Subtitle", screen, Lang.T("home.subtitle"), 46f)
        {
            Size = new Vector2(900, 60), LocalPosition = new Vector3(0, 458, 0),
        }, ThemeRole.Text, 200);
        ui.Tubes = w.TubeRow(screen, 190);

        // level badge and play
        var badge = w.Pill(screen, "LevelBadge", 0, -118, 400, 96);
        ui.UserLevelText = painter.Add(new TextNode("userLevelText", badge, Lang.F("home.level", 1), 54f)
        {
            Size = new Vector2(370, 80), ShrinkToFit = true,
        }, ThemeRole.Text);

        // Larger than the button by 10 units at each side and 9 above and below, which leaves a
        // translucent rim around it.
        ui.PlayHalo = new ImageNode("PlayHalo", screen, ImageShape.RoundedRect)
        {
            Size = new Vector2(560, 190), CornerRadius = 95, LocalPosition = new Vector3(0, -300, 0),
            Color = HomeWidgets.PlayGreen with { A = 70 }, BlocksRaycasts = false,
        };
        // Same size as the button but 14 units lower, so just a strip shows beneath it.
        new ImageNode("PlayShadow", screen, ImageShape.RoundedRect)
        {
            Size = new Vector2(540, 172), CornerRadius = 86, LocalPosition = new Vector3(0, -314, 0),
            Color = HomeWidgets.PlayGreenDark, BlocksRaycasts = false,
        };
        var play = new ButtonNode("btnPlay", screen)
        {
            Size = new Vector2(540, 172), CornerRadius = 86, LocalPosition = new Vector3(0, -300, 0), Color = HomeWidgets.PlayGreen,
            PressPunch = 0.06f,
        };
        new ImageNode("Shine", play, ImageShape.RoundedRect)
        {
            Size = new Vector2(470, 52), CornerRadius = 26, LocalPosition = new Vector3(0, 44, 0),
            Color = new Rgba(255, 255, 255, 46), BlocksRaycasts = false,
        };
        ui.PlayIcon = new ImageNode("Icon", play, ImageShape.Texture)
        {
            Size = new Vector2(96, 96), LocalPosition = new Vector3(-130, 0, 0), Texture = IconFactory.Get(IconKind.Play), BlocksRaycasts = false,
        };
        // The x positions given to the icon and this text are provisional; both are replaced below
        // once the word's width is known.
        var playText = new TextNode("PlayText", play, Lang.T("home.play"), 96f) { Size = new Vector2(330, 120), LocalPosition = new Vector3(40, 0, 0), Color = Rgba.White, ShrinkToFit = true, MinFontSize = 60f };
        // the arrow and the word centred together, whatever the word's length in the player's language
        float wordWidth = MathF.Min(playText.TextSize.Width, playText.Size.X);
        // The width is capped at the text box's 330, since a longer word is shrunk to fit. The
        // pair is thus at most 96 + 24 + 330 = 450 wide, inside the 540 of the button.
        float pair = ui.PlayIcon.Size.X + 24f + wordWidth;
        // For a word 200 wide the pair is 320: the icon's centre goes to -112 and the word's to
        // 60, so they cover -160 to -64 and -40 to 160 with the 24 gap between.
        ui.PlayIcon.LocalPosition = new Vector3(-pair / 2 + ui.PlayIcon.Size.X / 2, 0, 0);
        playText.LocalPosition = new Vector3(pair / 2 - wordWidth / 2, 0, 0);
        ui.BtnPlay = play;

        // the daily challenge, under play
        var challenge = new ButtonNode("btnDailyChallenge", screen)
        {
            Size = new Vector2(460, 116), CornerRadius = 58, LocalPosition = new Vector3(0, -500, 0), Color = HomeWidgets.ChallengeViolet,
            PressPunch = 0.06f,
        };
        new ImageNode("Icon", challenge, ImageShape.Texture)
        {
            Size = new Vector2(68, 68), LocalPosition = new Vector3(-168, 0, 0), Texture = IconFactory.Get(IconKind.Star), BlocksRaycasts = false,
        };
        new TextNode("Caption", challenge, Lang.T("home.dailyChallenge"), 44f) { Size = new Vector2(330, 70), LocalPosition = new Vector3(36, 0, 0), Color = Rgba.White, ShrinkToFit = true };
        ui.BtnDailyChallenge = challenge;

        // side columns
        ui.DailyReward = w.RoundButton(screen, "dailyReward", -430, -70, Lang.T("home.daily"), IconKind.Star);
        ui.BtnDailyGift = w.RoundButton(screen, "btnDailyGift", -430, -290, Lang.T("home.gift"), IconKind.Gift);
        ui.BtnWheel = w.RoundButton(screen, "btnWheel", -430, -510, Lang.T("home.spin"), IconKind.Wheel);
        ui.WheelBtnNoti = HomeWidgets.Badge(ui.BtnWheel, 52, 52, "wheelBtnNoti");

        ui.BtnVideo = w.RoundButton(screen, "btnVideo", 430, -290, "+100", IconKind.Video);
        // Relies on `RoundButton` naming its label "Caption". If that name changes, the lookup
        // yields null and the failure appears only where the text is first used.
        ui.VideoAdRewardText = (TextNode)ui.BtnVideo.Find("Caption")!;
        Notifications.FreeNotiAnimation.Attach(ui.BtnVideo, new Vector2(40, 66));
        ui.BtnAdfree = w.RoundButton(screen, "btnAdfree", 430, -70, Lang.T("home.noAds"), IconKind.AdFree);
        ui.DailyQuest = w.RoundButton(screen, "dailyQuest", 430, -510, Lang.T("home.quests"), IconKind.Check);
        // Occupies the same place as the daily quest button, so showing both at once would make
        // them overlap.
        ui.SpecialOfferBtn = w.RoundButton(screen, "specialOfferBtn", 430, -510, Lang.T("home.offer"), IconKind.Diamond);

        // bottom dock
        var dock = new ImageNode("Dock", screen, ImageShape.RoundedRect)
        {
            Size = new Vector2(1010, 236), CornerRadius = 64, LocalPosition = new Vector3(0, -812, 0), BlocksRaycasts = false,
        };
        // The dock is only a backing panel. Its four buttons are children of the screen, which
        // lets the wide arrangement hide the panel and still show them elsewhere.
        painter.Add(dock, ThemeRole.DialogBackground, 215);
        painter.Add(new ImageNode("DockOutline", dock, ImageShape.RoundedRectOutline)
        {
            Size = dock.Size, CornerRadius = 64, Thickness = 4, BlocksRaycasts = false,
        }, ThemeRole.Outline, 40);
        ui.BtnLeaderboard = w.RoundButton(screen, "btnLeaderboard", -366, -790, Lang.T("home.ranks"), IconKind.Trophy, 124);
        ui.BtnShop = w.RoundButton(screen, "btnShop", -122, -790, Lang.T("home.shop"), IconKind.Shop, 124);
        ui.BtnThemes = w.RoundButton(screen, "btnThemes", 122, -790, Lang.T("home.themes"), IconKind.Theme, 124);
        ui.BtnShare = w.RoundButton(screen, "btnShare", 366, -790, Lang.T("home.share"), IconKind.Share, 124);

        ArrangeForWideWindows(screen, ui, dock);
        // A feature that throws while adding its widgets is logged by the hook, and the rest of
        // the screen is still built. Widgets added here come after the wide arrangement has been
        // set up, so they are not among its placements.
        HomeHooks.AddWidgets(screen);
        var manager = screen.AddComponent<HomeUIManager>();
        // The controller receives its elements only now, after `AddComponent` has returned; code
        // it runs while being added cannot use them.
        manager.Bind(ui);
        Screens.ScreensManager.Create();
        if (UiKit.FocusNavigator.instance is { } keys) keys.asksToQuit = true; // Escape with nothing open asks whether to quit
    }
}

/// <summary>The elements of the home screen that its controller drives.</summary>
internal sealed class HomeRefs
{
    /// <summary>
    /// `Build` assigns every field of this class before `Bind`. The `null!` merely quiets the
    /// compiler, so a field added here without an assignment there stays null until something uses
    /// it.
    /// </summary>
    public ThemePainter Painter = null!;
    public ImageNode Wallpaper = null!, WallpaperShade = null!, DiaIcon = null!, PlayHalo = null!, PlayIcon = null!, WheelBtnNoti = null!;
    public TextNode DiaText = null!, UserLevelText = null!, VideoAdRewardText = null!;
    public Node Title = null!, Tubes = null!;
    public ButtonNode BtnProfile = null!, BtnSettings = null!, BtnShopDia = null!, BtnPlay = null!, BtnDailyChallenge = null!, DailyReward = null!,
        BtnDailyGift = null!, BtnWheel = null!, BtnVideo = null!, BtnAdfree = null!, DailyQuest = null!, SpecialOfferBtn = null!,
        BtnLeaderboard = null!, BtnShop = null!, BtnThemes = null!, BtnShare = null!;
}
