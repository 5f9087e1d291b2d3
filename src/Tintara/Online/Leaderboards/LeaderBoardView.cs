/*
 * Builds the node tree of the leaderboard screen and wires its controls to the handlers of
 * LeaderBoardScreen. Create works from the top down, deriving the position of the tabs, the
 * country bar and the list from the element above, and stores the nodes in a LeaderBoardView that
 * the screen reaches through its ui field. MakeRow supplies the rows of the initial pool and also
 * serves as the list's factory, so rows added later have the same parts. The ListViewManager then
 * fills those rows, reusing them from one board to the next.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Language;
using Tintara.Shell.UiKit;

namespace Tintara.Online.Leaderboards;

/// <summary>The nodes of the leaderboard screen.</summary>
public sealed class LeaderBoardView
{
    public KitText title = null!;
    public KitButton back = null!;
    public KitButton[] tabs = null!;
    /// <summary>
    /// Runs parallel to tabs: the type at an index belongs to the button at the same index, so both
    /// must change together.
    /// </summary>
    public int[] tabTypes = null!;
    public KitButton scoreToggle = null!;
    public KitButton addFriend = null!;
    public ImageNode countryFlag = null!;
    public KitText countryLabel = null!;
    public ListViewManager list = null!;
    public Node ownPanel = null!;
    public KitText ownRank = null!;
    public ImageNode ownPicture = null!;
    public ImageNode ownFlag = null!;
    public KitText ownName = null!;
    public KitText ownScore = null!;
    public ButtonNode ownPictureButton = null!;
    /// <summary>
    /// Upper and lower edge of the list in root coordinates, with y growing upwards. Create
    /// computes them and sizes both the scroll view and its indicator from them.
    /// </summary>
    public float listTop, listBottom;
}

public sealed partial class LeaderBoardScreen
{
    /// <summary>Rows pre-built in the pool.</summary>
    public const int PoolRows = 20;
    public const float RowWidth = 1000f;
    /// <summary>
    /// Distance from one row to the next, handed to the list for stacking. The drawn background is
    /// 14 shorter, which leaves a gap between neighbours.
    /// </summary>
    public const float RowHeight = 170f;
    /// <summary>How far the top of the window is covered on this platform (none on the desktop).</summary>
    public const float TopOffset = 0f;

    public LeaderBoardView ui = null!;

    /// <summary>
    /// Used for style 3, which pool index 0 gets, so odd and even count the rows from one.
    /// </summary>
    private static readonly Rgba s_rowOdd = new(255, 255, 255, 255);
    private static readonly Rgba s_rowEven = new(238, 236, 252, 255);
    private static readonly Rgba s_rankText = Rgba.FromHex(0x7356F0);

    public static Node Create(Node parent)
    {
        var root = new Node("LeaderBoard", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.FullScreenBackground(root);
        var s = root.AddComponent<LeaderBoardScreen>();
        var v = new LeaderBoardView();
        // Assigned while still empty. It is a reference, so the nodes stored in v further down are
        // visible through s.ui as well.
        s.ui = v;
        var (_, title, back) = Kit.ScreenHeader(root, Title, s.OnBtnBack);
        v.title = title;
        v.back = back;

        // Positions are measured from the centre of the canvas, so half its height is the upper
        // edge and this is the lower edge of the header.
        float top = Screen.CanvasHeight / 2 - Kit.ScreenHeaderHeight;
        // tabs
        string[] names = { "Global", "Friends", "Weekly", "Monthly", "Country" };
        string[] labels = { Lang.T("lb.global"), Lang.T("lb.friends"), Lang.T("lb.weekly"), Lang.T("lb.monthly"), Lang.T("lb.country") };
        v.tabTypes = new[] { LeaderBoardTypes.GLOBAL, LeaderBoardTypes.FRIENDS, LeaderBoardTypes.WEEKLY, LeaderBoardTypes.MONTHLY, LeaderBoardTypes.COUNTRY };
        // The names, labels, types and handlers are matched by index alone. A new or moved tab
        // needs the same change in all four arrays.
        Action[] handlers = { s.onBtnGlobalClick, s.onBtnFriendsClick, s.onBtnWeeklyClick, s.onBtnMonthlyClick, s.onBtnByCountryClick };
        v.tabs = new KitButton[names.Length];
        float tabW = 196f, tabY = top - 90f;
        for (int i = 0; i < names.Length; i++)
        {
            // Tabs are 206 apart (196 wide plus a gap of 10) and centred for exactly five: x runs
            // -412, -206, 0, 206, 412. Another count needs a different starting factor than -2.
            var b = Kit.Button(root, "Tab" + names[i], labels[i], ButtonColor.Facebook, new Vector2(tabW, 112f),
                new Vector2(-2 * (tabW + 10f) + i * (tabW + 10f), tabY));
            b.label!.FontSize = 40f;
            b.onClick.AddListener(handlers[i]);
            v.tabs[i] = b;
        }
        // the player's country and the score toggle
        float barY = tabY - 125f;
        var bar = new KitImage("CountryBar", root, ImageShape.RoundedRect, UiFill.Panel)
        {
            Size = new Vector2(RowWidth, 110f), LocalPosition = new Vector3(0, barY, 0), CornerRadius = 30f, BlocksRaycasts = false,
        };
        v.countryFlag = new ImageNode("CountryFlag", bar, ImageShape.Texture)
        {
            Size = new Vector2(84f, 56f), LocalPosition = new Vector3(-RowWidth / 2 + 70f, 0, 0), BlocksRaycasts = false,
        };
        // The centre is the wanted left edge plus half the width: -500 + 130 + 260 = -110, so the
        // text starts at -370, just right of the flag, which ends at -388.
        v.countryLabel = new KitText("CountryLabel", bar, "", 40f, UiRole.Title)
        {
            Size = new Vector2(520f, 90f), LocalPosition = new Vector3(-RowWidth / 2 + 130f + 260f, 0, 0),
            HAlign = HAlign.Left, ShrinkToFit = true, MinFontSize = 24f,
        };
        v.addFriend = Kit.Button(bar, "BtnAddFriend", AddFriendLabel, ButtonColor.Facebook, new Vector2(320f, 90f), new Vector2(-RowWidth / 2 + 175f, 0));
        v.addFriend.label!.FontSize = 38f;
        v.addFriend.onClick.AddListener(s.onBtnAddFriendClick);
        // Starts hidden because it covers the same stretch of the bar as the flag and the country
        // label: it spans -485 to -165.
        v.addFriend.SetActive(false);
        v.scoreToggle = Kit.Button(bar, "BtnScoreMode", FullScoreLabel, ButtonColor.Green, new Vector2(300f, 90f), new Vector2(RowWidth / 2 - 165f, 0));
        v.scoreToggle.label!.FontSize = 38f;
        v.scoreToggle.onClick.AddListener(s.onBtnLBScoreModeClick);

        // the list
        v.listTop = barY - 75f;
        v.listBottom = -Screen.CanvasHeight / 2 + 30f;
        var scroll = new ScrollViewNode("List", root)
        {
            Size = new Vector2(RowWidth + 40f, v.listTop - v.listBottom),
            LocalPosition = new Vector3(0, (v.listTop + v.listBottom) / 2, 0),
        };
        // Only carries the manager component; the rows themselves hang under the scroll view's
        // content.
        var listNode = new Node("ListView", root);
        var list = listNode.AddComponent<ListViewManager>();
        // The manager uses these references without null checks when it lays out rows, so they
        // must be set before initListviewManager is called.
        list.scrolbar = scroll;
        list.contentPanel = scroll.Content;
        list.rowHeight = RowHeight;
        list.playerPlaceHolder = Placeholder;
        // Called with style 3 or 4 when the pool has too few rows; without a factory the list logs
        // an error and cannot grow.
        list.rowFactory = MakeRow;
        for (int i = 0; i < PoolRows; i++) list.itemList.Add(MakeRow(scroll.Content, i % 2 == 0 ? 3 : 4));
        // Rows stay hidden until the list is prepared and filled, so an unfilled pool shows no
        // blank rows.
        foreach (var r in list.itemList) r.node.SetActive(false);
        v.list = list;
        _ = new ScrollIndicator("ScrollBar", root, scroll)
        {
            Size = new Vector2(12f, v.listTop - v.listBottom - 20f),
            LocalPosition = new Vector3(RowWidth / 2 + 30f, (v.listTop + v.listBottom) / 2, 0),
        };

        // the player's own rank, pinned under the list
        var panel = new Node("OwnRankPanel", root) { Size = new Vector2(Screen.CanvasWidth, 220f), Pivot = new Vector2(0.5f, 0f) };
        panel.LocalPosition = new Vector3(0, PanelHiddenY, 0);
        var card = new KitImage("Card", panel, ImageShape.RoundedRect, UiFill.Header)
        {
            Size = new Vector2(Screen.CanvasWidth, 220f), LocalPosition = new Vector3(0, 110f, 0), CornerRadius = 48f,
            Corners = CornerFlags.TopLeft | CornerFlags.TopRight,
        };
        v.ownRank = new KitText("Rank", card, "", 40f, UiRole.HeaderText)
        {
            Size = new Vector2(180f, 150f), LocalPosition = new Vector3(-430f, 0, 0), Wrap = true, ShrinkToFit = true, MinFontSize = 22f,
        };
        v.ownPictureButton = new ButtonNode("BtnMyImage", card) { Size = new Vector2(140f, 140f), LocalPosition = new Vector3(-265f, 0, 0) };
        v.ownPictureButton.Color = Rgba.Transparent;
        v.ownPictureButton.onClick.AddListener(s.onMyImageClick);
        // Does not block raycasts, so clicks on the picture reach the transparent button around
        // it.
        v.ownPicture = new ImageNode("Picture", v.ownPictureButton, ImageShape.Texture) { Size = new Vector2(128f, 128f), BlocksRaycasts = false, Texture = Placeholder };
        v.ownName = new KitText("Name", card, Lang.T("lb.you"), 52f, UiRole.HeaderText)
        {
            Size = new Vector2(330f, 80f), LocalPosition = new Vector3(-20f, 22f, 0), HAlign = HAlign.Left, ShrinkToFit = true, MinFontSize = 24f,
        };
        v.ownFlag = new ImageNode("Flag", card, ImageShape.Texture)
        {
            Size = new Vector2(66f, 44f), LocalPosition = new Vector3(-152f, -42f, 0), BlocksRaycasts = false, Texture = FlagAtlas.DefaultFlag,
        };
        v.ownScore = new KitText("Score", card, "", 56f, UiRole.HeaderText)
        {
            Size = new Vector2(300f, 90f), LocalPosition = new Vector3(350f, 0, 0), HAlign = HAlign.Right, ShrinkToFit = true, MinFontSize = 24f,
        };
        v.ownPanel = panel;
        s.focus = new ButtonFocus(root, root);
        foreach (var t in v.tabs) s.focus.Add(t);
        return root;
    }

    /// <summary>
    /// Drawn on first use and then shared by the rows, the list and the player's own panel.
    /// </summary>
    private static TextureAsset? s_placeholder;

    /// <summary>The picture a row shows until its own arrives.</summary>
    public static TextureAsset Placeholder => s_placeholder ??= InitialsPicture.Draw("", "");

    /// <summary>One row in the design of pool position 3 (white) or 4 (tinted).</summary>
    public static ListviewItem MakeRow(Node parent, int style)
    {
        var row = new Node("Row", parent) { Size = new Vector2(RowWidth, RowHeight) };
        var item = row.AddComponent<ListviewItem>();
        item.templateStyle = style;
        // Parts not set here, such as leftText2 or rightButton, stay null and the list skips them
        // when filling a row.
        item.backgroundImage = new ImageNode("Background", row, ImageShape.RoundedRect)
        {
            Size = new Vector2(RowWidth, RowHeight - 14f), CornerRadius = 34f, Color = style == 3 ? s_rowOdd : s_rowEven, BlocksRaycasts = false,
        };
        item.indexText = new TextNode("Index", row, "", 52f)
        {
            Size = new Vector2(130f, 100f), LocalPosition = new Vector3(-RowWidth / 2 + 80f, 0, 0), Color = s_rankText, ShrinkToFit = true, MinFontSize = 22f,
        };
        // No listener is added here: the list replaces it on each fill, because a reused row must
        // report its current entry's key.
        var pic = new ButtonNode("BtnPicture", row) { Size = new Vector2(124f, 124f), LocalPosition = new Vector3(-RowWidth / 2 + 220f, 0, 0) };
        pic.Color = Rgba.Transparent;
        item.leftImageButton = pic;
        item.leftImage = new ImageNode("Picture", pic, ImageShape.Texture) { Size = new Vector2(112f, 112f), BlocksRaycasts = false, Texture = Placeholder };
        item.leftText1 = new TextNode("Name", row, "", 48f)
        {
            Size = new Vector2(430f, 70f), LocalPosition = new Vector3(-RowWidth / 2 + 300f + 215f, 24f, 0), HAlign = HAlign.Left,
            Color = Rgba.FromHex(0x2B2F4A), ShrinkToFit = true, MinFontSize = 22f,
        };
        // Its left edge lines up with the name above: -170 - 30 and 15 - 215 both give -200.
        item.leftImage2 = new ImageNode("Flag", row, ImageShape.Texture)
        {
            Size = new Vector2(60f, 40f), LocalPosition = new Vector3(-RowWidth / 2 + 300f + 30f, -36f, 0), BlocksRaycasts = false,
            Texture = FlagAtlas.DefaultFlag,
        };
        item.rightText = new TextNode("Score", row, "", 54f)
        {
            Size = new Vector2(260f, 90f), LocalPosition = new Vector3(RowWidth / 2 - 160f, 0, 0), HAlign = HAlign.Right,
            Color = Rgba.FromHex(0x2B2F4A), ShrinkToFit = true, MinFontSize = 22f,
        };
        return item;
    }
}
