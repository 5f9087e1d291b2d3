/*
 * Creates the nodes around the board while the game screen is still inactive and before the board
 * is attached. Each builder makes one group, stores the nodes that are needed later in the
 * manager's fields, and connects the header and bottom-strip buttons to the manager's click
 * handlers; the power-up buttons get no handler here. The wide arrangement has to come last,
 * because it reads those fields and also looks nodes up by name. Renaming "Bar", "Buttons" or
 * "PowerUps" in a builder therefore means changing the lookup too.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Language;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// Builds the parts of the game screen around the board and binds them to the <see cref="GameUIManager"/>:
/// the header, the power-up row, the bottom strip and the celebration layer. Positions are canvas units
/// (1080 x 1920, origin centre, y up).
/// </summary>
public static class GameScreenView
{
    /// <summary>
    /// The level text is 520 wide around x = -236, so it ends at 24 and clears the diamond button,
    /// which starts at 130. Moving PowerUpRowY also moves the board's floor (-614 + 84 + 24 =
    /// -506), from which BoardLink works out how far down the tubes may reach.
    /// </summary>
    public const float HeaderY = 850f, LevelTextX = -236f, PowerUpRowY = -614f, BottomStripY = -852f, BoardY = 120f;

    /// <summary>The lowest the board's tubes may reach: a little above the power-up buttons.</summary>
    public const float BoardFloorY = PowerUpRowY + 84f + 24f;

    public static void Build(Node screen, GameUIManager ui)
    {
        BuildHeader(screen, ui);
        ParView.Build(screen, ui);
        BuildPowerUps(screen, ui);
        BuildBottomStrip(screen, ui);
        BuildPanels(screen, ui);
        // The manager keeps the layer's node, not the component: activating that node is what
        // launches a burst.
        ui.newBlockCelebration = Celebration.Create(screen).node;
        ArrangeForWideWindows(screen, ui);
    }

    /// <summary>Half the width of the columns beside the board on a wide window.</summary>
    public const float WideColumnHalf = 320f;

    /// <summary>On a wide window the board has the middle to itself: the level, the diamonds, the par and the power-ups
    /// stand in a column on its left, the bottom strip's buttons in a column on its right, the panels under the board.</summary>
    private static void ArrangeForWideWindows(Node screen, GameUIManager ui)
    {
        var wide = screen.AddComponent<Shell.UiKit.WideArrangement>();
        // Keeps the left column 30 units inside the window's edge. With a half width of 1700 the
        // centre is -1700 + 320 + 30 = -1350, so the column runs from -1670 to -1030.
        static float Left(float half) => -half + WideColumnHalf + 30f;
        // The strip's upright bar is 210 wide, so a centre 200 units in leaves 95 units between it
        // and the window's edge.
        static float Right(float half) => half - 200f;
        var bar = ui.topBanner.Find("Bar");
        var pill = ui.topBanner.Find("DiamondButton");
        var strip = ui.bottomStrip.Find("Bar");
        var buttons = ui.bottomStrip.Find("Buttons") as LayoutGroupNode;
        var powerUps = screen.Find("PowerUps") as LayoutGroupNode;
        // Each rule turns half the window's width into a position, so the columns keep to the
        // edges at any width. The banner goes 300 further left because its diamond button sits at
        // x = 300 inside it, which brings the button to the column's centre. The panels can go
        // down to y = -840 because the bottom strip has left that place for the right side.
        wide.Place(ui.levellNoText, h => new Vector2(Left(h), 850f))
            .Place(ui.topBanner, h => new Vector2(Left(h) - 300f, 700f))
            .Place(ui.parChip, h => new Vector2(Left(h), 560f))
            .Place(powerUps, h => new Vector2(Left(h), -150f))
            .Place(ui.bottomStrip, h => new Vector2(Right(h), 0f))
            .Place(ui.shufflePanel, _ => new Vector2(0f, -840f))
            .Place(ui.hintPanelImage, _ => new Vector2(0f, -840f))
            .Switch(on =>
            {
                // The header's bar is 1028 wide and would stick out of the 640-wide column, so it
                // shows only in the normal layout.
                bar?.SetActive(!on);
                // The bar has to hold six buttons of 144. As a row they need 6 × 144 + 5 × 26 =
                // 994 of the 1040; as a column 6 × 144 + 5 × 34 = 1034 of the 1140. Another
                // button, or other spacing in the next line, means changing these sizes too.
                if (strip != null) strip.Size = on ? new Vector2(210, 1140) : new Vector2(1040, 176);
                Restack(buttons, on ? LayoutAxis.Vertical : LayoutAxis.Horizontal, on ? 34 : 26);
                // The column needs the wider spacing because each price chip hangs below its
                // button: centred at -104 and 54 high, it ends 47 units under the button's edge at
                // -84. A spacing of 100 leaves 53 units before the next button.
                Restack(powerUps, on ? LayoutAxis.Vertical : LayoutAxis.Horizontal, on ? 100 : 64);
            });
        wide.Apply();
    }

    /// <summary>Turns a row of buttons into a column or back. A layout group places its children along its axis only, so
    /// the other coordinate, left from the old axis, is set back to the line's middle: otherwise a live switch leaves the
    /// buttons on a slant.</summary>
    private static void Restack(LayoutGroupNode? group, LayoutAxis axis, float spacing)
    {
        // The groups come from a lookup by name and a cast, so a node that is missing or of
        // another type is passed over here instead of failing.
        if (group == null) return;
        group.Axis = axis;
        group.Spacing = spacing;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var c = group.GetChild(i);
            var p = c.LocalPosition;
            c.LocalPosition = axis == LayoutAxis.Horizontal ? new Vector3(p.X, 0f, p.Z) : new Vector3(0f, p.Y, p.Z);
        }
    }

    private static void BuildHeader(Node screen, GameUIManager ui)
    {
        var top = new Node("topBanner", screen) { LocalPosition = new Vector3(0, HeaderY, 0) };
        ui.topBanner = top;
        var bar = new ImageNode("Bar", top, ImageShape.RoundedRect)
        {
            Size = new Vector2(1028, 150), CornerRadius = 48, Color = PlayUi.Shade, BlocksRaycasts = false,
        };
        bar.LocalPosition = Vector3.Zero;

        // A child of the screen and not of the banner, so that the wide layout can place it apart
        // from the diamond button.
        var level = PlayUi.Label(screen, "levellNoText", Lang.F("game.level", 1), 72, PlayUi.Text, 520, 110);
        level.LocalPosition = new Vector3(LevelTextX, HeaderY, 0);
        level.ShrinkToFit = true;
        ui.levellNoText = level;

        var pill = new ButtonNode("DiamondButton", top)
        {
            Size = new Vector2(340, 104), CornerRadius = 52, Color = new Rgba(0, 0, 0, 90),
        };
        pill.LocalPosition = new Vector3(300, 0, 0);
        ui.userDiaText = PlayUi.DiamondChip(pill, "DiamondChip", "userDiaText", "0", new Vector2(320, 88), Rgba.Transparent, 52);
        // With BlocksRaycasts off, a tap on the plus goes to the diamond button beneath it.
        var plus = new ImageNode("Plus", pill, ImageShape.Circle) { Size = new Vector2(66, 66), Color = PlayUi.GreenDeep, BlocksRaycasts = false };
        plus.LocalPosition = new Vector3(128, 0, 0);
        PlayUi.Label(plus, "PlusText", "+", 56, PlayUi.Text, 66, 66);
        pill.onClick.AddListener(ui.onBtnShopClick);
    }

    private static void BuildPowerUps(Node screen, GameUIManager ui)
    {
        var row = new LayoutGroupNode("PowerUps", screen) { Spacing = 64 };
        row.LocalPosition = new Vector3(0, PowerUpRowY, 0);
        // Must be in the list before the board is attached, because BoardLink copies the entries
        // into the board's own list at that moment.
        ui.screenUiObjects.Add(row);
        // The out arguments write the price texts straight into the manager's fields, and the
        // costs are filled in below only once all four exist.
        ui.btnUndo = PowerUp(row, "btnUndo", IconKind.Undo, PlayUi.Sky, out ui.PowerUpUndoCostText);
        ui.btnHint = PowerUp(row, "btnHint", IconKind.Hint, PlayUi.Orange, out ui.PowerUpHintCostText);
        ui.btnShuffle = PowerUp(row, "btnShuffle", IconKind.Shuffle, PlayUi.Pink, out ui.PowerUpReShuffleCostText);
        ui.btnAddTube = PowerUp(row, "btnAddTube", IconKind.AddTube, PlayUi.Green, out ui.PowerUpExBucketCostText);
        ui.updatePowerUpCosts(1);
    }

    /// <summary>
    /// Looked up on each read, so a reader gets the text of the current language; a label built
    /// from it keeps the text it was given.
    /// </summary>
    public static string ShuffleText => Lang.T("game.shuffleHelp");
    public static string NoHintText => Lang.T("game.noHint");

    private static void BuildPanels(Node screen, GameUIManager ui)
    {
        // Centred at -614 + 176 = -438 and 116 high, the panel ends at -496, just above the
        // power-up buttons' top edge at -530. The hint panel takes the same place, and both start
        // hidden.
        var shuffle = new ImageNode("shufflePanel", screen, ImageShape.RoundedRect)
        {
            Size = new Vector2(900, 116), CornerRadius = 58, Color = new Rgba(20, 14, 48, 225),
        };
        shuffle.LocalPosition = new Vector3(0, PowerUpRowY + 176, 0);
        var icon = PlayUi.Icon(shuffle, "Icon", IconKind.Shuffle, 70, PlayUi.Pink);
        icon.LocalPosition = new Vector3(-380, 0, 0);
        var text = PlayUi.Label(shuffle, "ShuffleText", ShuffleText, 42, PlayUi.Text, 620, 100);
        text.ShrinkToFit = true;
        text.LocalPosition = new Vector3(-20, 0, 0);
        var close = PlayUi.IconButton(shuffle, "ShuffleClose", IconKind.Close, PlayUi.Pink, 86, new Vector2(388, 0));
        ui.shufflePanel = shuffle;
        ui.shufflePanelClose = close;
        shuffle.SetActive(false);

        // Lets taps through, since it covers the lowest part of the board's area and has no close
        // button of its own.
        var hint = new ImageNode("hintPanelImage", screen, ImageShape.RoundedRect)
        {
            Size = new Vector2(900, 116), CornerRadius = 58, Color = new Rgba(20, 14, 48, 225), BlocksRaycasts = false,
        };
        hint.LocalPosition = new Vector3(0, PowerUpRowY + 176, 0);
        var hintIcon = PlayUi.Icon(hint, "Icon", IconKind.Hint, 70, PlayUi.Orange);
        hintIcon.LocalPosition = new Vector3(-380, 0, 0);
        ui.hintPanelText = PlayUi.Label(hint, "hintPanelText", NoHintText, 40, PlayUi.Text, 720, 100);
        ui.hintPanelText.ShrinkToFit = true;
        ui.hintPanelText.LocalPosition = new Vector3(40, 0, 0);
        ui.hintPanelImage = hint;
        hint.SetActive(false);
    }

    private static ButtonNode PowerUp(Node row, string name, IconKind kind, Rgba face, out TextNode price)
    {
        var b = new ButtonNode(name, row) { Size = new Vector2(168, 168), CornerRadius = 50, Color = face };
        var lip = new ImageNode("Lip", b, ImageShape.RoundedRect)
        {
            Size = new Vector2(168, 168), CornerRadius = 50, Color = new Rgba(0, 0, 0, 60), BlocksRaycasts = false,
        };
        // Only the lowest 9 units show past the button's face, which gives it a darker lower edge.
        lip.LocalPosition = new Vector3(0, -9, 0);
        lip.SetAsFirstSibling();
        var shine = new ImageNode("Shine", b, ImageShape.RoundedRect)
        {
            Size = new Vector2(128, 46), CornerRadius = 23, Color = new Rgba(255, 255, 255, 50), BlocksRaycasts = false,
        };
        shine.LocalPosition = new Vector3(0, 50, 0);
        var icon = PlayUi.Icon(b, "Icon", kind, 96, Rgba.White);
        icon.LocalPosition = new Vector3(0, 6, 0);
        var chipHolder = new Node("Price", b) { LocalPosition = new Vector3(0, -104, 0) };
        price = PlayUi.DiamondChip(chipHolder, "PriceChip", "Cost", "0", new Vector2(150, 54), new Rgba(20, 14, 48, 245), 36);
        return b;
    }

    private static void BuildBottomStrip(Node screen, GameUIManager ui)
    {
        var strip = new Node("bottomStrip", screen) { LocalPosition = new Vector3(0, BottomStripY, 0) };
        ui.bottomStrip = strip;
        var bar = new ImageNode("Bar", strip, ImageShape.RoundedRect)
        {
            Size = new Vector2(1040, 176), CornerRadius = 56, Color = PlayUi.Shade, BlocksRaycasts = false,
        };
        bar.LocalPosition = Vector3.Zero;
        var row = new LayoutGroupNode("Buttons", strip) { Spacing = 26 };
        var size = new Vector2(144, 144);
        var glass = new Rgba(255, 255, 255, 34);
        PlayUi.TileButton(row, "btnShop", IconKind.Shop, Lang.T("game.shop"), size, glass).onClick.AddListener(ui.onBtnShopClick);
        PlayUi.TileButton(row, "btnPause", IconKind.Pause, Lang.T("game.pause"), size, glass).onClick.AddListener(ui.onBtnPauseClick);
        PlayUi.TileButton(row, "btnThemes", IconKind.Theme, Lang.T("game.themes"), size, glass).onClick.AddListener(ui.onBtnThemesClick);
        // The caption is empty because the reward label takes its place, and the icon is raised by
        // 14 to make room for it.
        var video = PlayUi.TileButton(row, "videoBtn", IconKind.Video, "", size, PlayUi.Violet);
        var reward = PlayUi.Label(video, "videoAdRewardText", "+100", 32, PlayUi.Text, 130, 40);
        reward.LocalPosition = new Vector3(0, -48, 0);
        video.Find("Icon")!.LocalPosition = new Vector3(0, 14, 0);
        video.onClick.AddListener(ui.onBtnVideoAdClick);
        Shell.Notifications.FreeNotiAnimation.Attach(video, new Vector2(44, 66), 44);
        ui.videoBtn = video;
        ui.videoAdRewardText = reward;
        PlayUi.TileButton(row, "btnLeaderboard", IconKind.Leaderboard, Lang.T("game.ranks"), size, glass).onClick.AddListener(ui.onBtnLeaderboardClick);
        PlayUi.TileButton(row, "btnSettings", IconKind.Settings, Lang.T("game.settings"), size, glass).onClick.AddListener(ui.onBtnSettingsClick);
        // Starts hidden; the manager can show it through the videoBtn field set above.
        video.SetActive(false);
        // P, the Pause key and a gamepad's Start open the pause screen while nothing lies over the board
        void pauseKey() { if (Shell.Screens.ScreensManager.instance?.topScreen == null) ui.onBtnPauseClick(); }
        // The check in pauseKey runs at each press, so pressing again while the pause screen is
        // open does not push a second one.
        Platform.Input.GameInput.RegisterShortcut(Platform.Input.Key.Pause, Platform.Input.KeyModifiers.None, pauseKey, screen);
        Platform.Input.GameInput.RegisterShortcut(Platform.Input.Key.P, Platform.Input.KeyModifiers.None, pauseKey, screen);
    }

}
