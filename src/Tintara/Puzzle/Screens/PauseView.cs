/*
 * Builds the pause screen's nodes and wires them to a PauseScreen component, which holds all the
 * behaviour. Build adds the component first, then fills its picture pairs, button and notice
 * fields and binds each button to one of its methods; Switch makes the four round toggles. The
 * result is not ready to show by itself: PauseScreen.Init later sets the icons and colours from
 * the settings, decides which optional buttons appear and scales the dialog. PauseScreen.Create is
 * the way in and returns the component's node.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Language;
using Tintara.Shell.UiKit;

namespace Tintara.Puzzle.Screens;

/// <summary>Builds the pause screen: the card with its ribbon, the four switches, resume / restart / home,
/// and the rows of smaller ways on (themes, wallpapers, settings, ad-free, share, profile).</summary>
internal static class PauseView
{
    public static PauseScreen Build(Node parent)
    {
        var root = new Node("PauseScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var screen = root.AddComponent<PauseScreen>();
        Kit.Backdrop(root);

        // Init scales this node to suit the window's aspect, so whatever should shrink with the
        // card belongs under it.
        var dialog = new Node("dialog", root) { Size = new Vector2(860, 1400) };
        screen.dialog = dialog;
        var card = Kit.Panel(dialog, "Card", 860, 1400);
        Kit.Title(card, Lang.T("pause.title"));
        // Closing does the same as resuming: both call OnBtnBack.
        Kit.CloseButton(card).onClick.AddListener(screen.OnBtnBack);

        // The off picture must come first in each pair, because refreshIcons picks entry 1 when
        // the setting is on and entry 0 when it is off.
        screen.spritesSound = new[] { IconFactory.Get(IconKind.SoundOff), IconFactory.Get(IconKind.SoundOn) };
        screen.spritesMusic = new[] { IconFactory.Get(IconKind.MusicOff), IconFactory.Get(IconKind.MusicOn) };
        screen.spritesVibration = new[] { IconFactory.Get(IconKind.VibrationOff), IconFactory.Get(IconKind.VibrationOn) };
        screen.spritesSymbols = new[] { IconFactory.Get(IconKind.SymbolsOff), IconFactory.Get(IconKind.SymbolsOn) };
        var toggles = new LayoutGroupNode("Switches", dialog) { Spacing = 44, LocalPosition = new Vector3(0, 440, 0) };
        // The icon and colour given here last only until Init calls refreshIcons, which repaints
        // each switch with its own copy of the colour. Change a colour in both places.
        screen.btnSound = Switch(toggles, "btnSound", Lang.T("pause.sound"), IconKind.SoundOn, PlayUi.Sky, out screen.soundImage);
        screen.btnMusic = Switch(toggles, "btnMusic", Lang.T("pause.music"), IconKind.MusicOn, PlayUi.Violet, out screen.musicImage);
        screen.btnVibration = Switch(toggles, "btnVibration", Lang.T("pause.vibration"), IconKind.VibrationOn, PlayUi.Orange, out screen.vibrationImage);
        screen.btnSound.onClick.AddListener(screen.onBtnSoundClick);
        screen.btnMusic.onClick.AddListener(screen.onBtnMusicClick);
        screen.btnVibration.onClick.AddListener(screen.onBtnVibrationClick);
        screen.btnSymbols = Switch(toggles, "btnSymbols", Lang.T("pause.symbols"), IconKind.SymbolsOn, PlayUi.Pink, out screen.symbolsImage);
        screen.btnSymbols.onClick.AddListener(screen.onBtnSymbolsClick);

        // The three wide buttons are 136 high and 166 apart (206, 40, -126), which leaves gaps of
        // 30.
        var resume = PlayUi.Button(dialog, "btnResume", Lang.T("pause.resume"), PlayUi.Green, new Vector2(600, 136), new Vector2(0, 206), IconKind.Play);
        resume.onClick.AddListener(screen.OnBtnBack);
        // Kept because defaultButton returns it, which lets Enter resume.
        screen.btnResume = resume;
        var restart = PlayUi.Button(dialog, "btnRestart", Lang.T("pause.restart"), PlayUi.Orange, new Vector2(600, 136), new Vector2(0, 40), IconKind.Restart);
        restart.onClick.AddListener(screen.onBtnRestartClick);
        var home = PlayUi.Button(dialog, "btnHome", Lang.T("pause.home"), PlayUi.Sky, new Vector2(600, 136), new Vector2(0, -126), IconKind.Home);
        home.onClick.AddListener(screen.OnBtnHomeClick);

        var tileFace = PlayUi.Violet;
        // Three tiles and two gaps make 3 * 176 + 2 * 34 = 596, nearly the 600 width of the
        // buttons above.
        var size = new Vector2(176, 160);
        var row1 = new LayoutGroupNode("Row1", dialog) { Spacing = 34, LocalPosition = new Vector3(0, -330, 0) };
        PlayUi.TileButton(row1, "btnThemes", IconKind.Theme, Lang.T("game.themes"), size, tileFace).onClick.AddListener(screen.onBtnThemesClick);
        PlayUi.TileButton(row1, "btnWallpapers", IconKind.Wallpaper, Lang.T("pause.wallpapers"), size, tileFace).onClick.AddListener(screen.onBtnWallpapersClick);
        // PauseScreen also has OnBtnSettingsClick, which differs only in the case of its first
        // letter and passes an empty callback instead of null; this tile uses the lower-case one.
        PlayUi.TileButton(row1, "btnSettings", IconKind.Settings, Lang.T("game.settings"), size, tileFace).onClick.AddListener(screen.onBtnSettingsClick);
        var row2 = new LayoutGroupNode("Row2", dialog) { Spacing = 34, LocalPosition = new Vector3(0, -520, 0) };
        // These tiles are stored, unlike those of the first row, because PauseScreen changes them
        // later: it hides the ad-free tile for ad-free players and disables sharing for a short
        // time after a tap.
        screen.btnAdFree = PlayUi.TileButton(row2, "btnAdFree", IconKind.AdFree, Lang.T("pause.adFree"), size, tileFace);
        screen.btnAdFree.onClick.AddListener(screen.onBtnAdFreeClick);
        screen.btnShare = PlayUi.TileButton(row2, "btnShare", IconKind.Share, Lang.T("pause.share"), size, tileFace);
        screen.btnShare.onClick.AddListener(screen.onBtnShareClick);
        screen.btnProfile = PlayUi.TileButton(row2, "btnProfile", IconKind.Info, Lang.T("pause.profile"), size, tileFace);
        screen.btnProfile.onClick.AddListener(screen.onBtnProfileClick);
        // Stays hidden until Init finds a developer user.
        screen.btnProfile.SetActive(false);

        // Hangs from the root and not the dialog, so the dialog's scale leaves it alone. It spans
        // -840 to -740, just below the unscaled card's bottom edge at -700.
        var notice = new ImageNode("notice", root, ImageShape.RoundedRect)
        {
            Size = new Vector2(860, 100), CornerRadius = 50, Color = new Rgba(20, 14, 48, 230), BlocksRaycasts = false,
        };
        notice.LocalPosition = new Vector3(0, -790, 0);
        screen.noticeText = PlayUi.Label(notice, "noticeText", "", 40, PlayUi.Text, 820, 90);
        screen.noticeText.ShrinkToFit = true;
        screen.notice = notice;
        notice.SetActive(false);

        // onBtnShareClick passes this picture to GameShare.
        screen.share2DTexture = ShareCard.Create();
        return screen;
    }

    /// <summary>
    /// Makes a round button with its caption below and hands the icon out separately, so that the
    /// caller can store it and refreshIcons can swap its texture. The caller adds the click
    /// listener.
    /// </summary>
    private static ButtonNode Switch(Node row, string name, string caption, IconKind kind, Rgba face, out ImageNode image)
    {
        var b = new ButtonNode(name, row) { Size = new Vector2(150, 150), Shape = ImageShape.Circle, Color = face };
        image = PlayUi.Icon(b, "Icon", kind, 88, Rgba.White);
        // the card takes the theme's dialog colour, so the caption takes the theme's text colour
        Kit.Text(b, "Caption", caption, 34, UiRole.Body, new Vector2(200, 44), new Vector2(0, -104), wrap: false);
        return b;
    }
}
