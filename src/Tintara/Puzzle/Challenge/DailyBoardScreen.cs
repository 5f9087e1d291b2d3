/*
 * Shows the ranking of one day's challenge and the player's own place in it. Create builds the
 * node tree with a fixed set of empty rows, and Init then fills it for a given day. From there
 * control runs through callbacks: queued results are flushed, load asks for the board, and loadOwn
 * asks for the player's row when the board lacks it. Each outcome is drawn by show, which also
 * keeps the data in shown and own. A request counter ties the callbacks together, so replies for a
 * day or visit that has ended are dropped.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Puzzle.Screens;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;
using Tintara.Shell.UiKit;

namespace Tintara.Puzzle.Challenge;

/// <summary>
/// The day is the key sent to the server and matched against waiting results; onPop, if given, runs
/// when the player goes back.
/// </summary>
public sealed record DailyBoardData(string day, Action? onPop);

/// <summary>One row of a daily board as the server sends it.</summary>
public sealed record DailyBoardRow(string userId, string firstName, int pours, int seconds, long rank)
{
    /// <summary>
    /// Returns null for a row with a missing field, a wrong value type or a number that does not
    /// fit, so callers can drop that row and keep the rest. A JSON null for either string becomes
    /// "".
    /// </summary>
    public static DailyBoardRow? Read(JsonElement e)
    {
        try
        {
            return new DailyBoardRow(e.GetProperty("userId").GetString() ?? "", e.GetProperty("firstName").GetString() ?? "",
                e.GetProperty("pours").GetInt32(), e.GetProperty("seconds").GetInt32(), e.GetProperty("rank").GetInt64());
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error("Unreadable daily board row: " + ex.Message);
            return null;
        }
    }
}

/// <summary>
/// The board of one day's challenge: the first <see cref="ShownRows"/> players (fewest pours, then fastest, then
/// first), and the player's own row pinned under the list. Queued results are sent first, so a result made
/// offline is on the board it opens. Without the server it says so, and that a saved result waits.
/// </summary>
public sealed class DailyBoardScreen : Behaviour, IScreen
{
    public static string Title => Lang.T("dc.boardTitle");
    public const int ShownRows = 10;
    public static string Connectivity => Texts.noInternetMsg;
    public static string Waiting => Lang.T("dc.waiting");

    public event Action? OnPop;
    public TextNode dayText = null!, statusText = null!;
    /// <summary>
    /// A fixed pool filled by Create. Rows are switched on and off and rewritten, not created for
    /// each board.
    /// </summary>
    public readonly List<(Node Row, TextNode Rank, TextNode Name, TextNode Pours, TextNode Time)> rows = new();
    public Node ownPanel = null!;
    public TextNode ownRank = null!, ownName = null!, ownPours = null!, ownTime = null!;
    public string day { get; private set; } = "";
    /// <summary>
    /// Holds the whole list last passed to show, even entries beyond the number of rows that can be
    /// drawn.
    /// </summary>
    public List<DailyBoardRow> shown { get; } = new();
    public DailyBoardRow? own { get; private set; }
    /// <summary>
    /// Number of the current request. Init, CleanUp and OnBtnBack raise it, and a callback that
    /// captured an older number returns without touching the screen.
    /// </summary>
    private int _request;

    /// <summary>
    /// Needs the labels and rows made by Create. Data of another type is logged and leaves the
    /// screen as it was.
    /// </summary>
    public void Init(object? data)
    {
        if (data is not DailyBoardData d)
        {
            Log.Error("The passed object is not of expected type");
            return;
        }
        // Clears the handler of an earlier visit, so a reused screen does not call two of them on
        // back.
        OnPop = null;
        if (d.onPop != null) OnPop += d.onPop;
        day = d.day;
        // A day that cannot be parsed is shown as its raw text, without a par.
        dayText.Text = Daily.DailyChallenge.TryParseDay(day, out var date)
            ? Lang.F("dc.dayPar", date.ToString(Lang.T("date.long"), Lang.Culture), Daily.DailyChallenge.For(date).Par)
            : day;
        // Empties the rows first, so the previous day's players do not stand behind the loading
        // text.
        show(new List<DailyBoardRow>(), null);
        statusText.Text = Lang.T("loading");
        statusText.SetActive(true);
        int request = ++_request;
        DailyUploads.Flush(() => load(request));
    }

    private void load(int request)
    {
        // The flush may end after the player has left or opened another day, so the number is
        // checked here and again when the reply arrives.
        if (request != _request) return;
        QuabHttpRequest.Send((status, result) =>
        {
            if (request != _request) return;
            // A result that is not a list gives null and counts as a failure below; an empty list
            // is a valid board without results. Unreadable rows come back as null and are removed
            // by OfType.
            var list = (result as List<JsonElement>)?.Select(DailyBoardRow.Read).OfType<DailyBoardRow>().ToList();
            if (status != Constants.Success || list == null)
            {
                show(new List<DailyBoardRow>(), null);
                // The status label is still active from Init, so changing its text is enough. The
                // waiting note is added only if a queued result belongs to this very day.
                statusText.Text = DailyUploads.Pending().Any(r => r.day == day) ? Connectivity + "\n\n" + Waiting : Connectivity;
                return;
            }
            statusText.Text = list.Count == 0 ? Lang.T("dc.noResults") : "";
            statusText.SetActive(list.Count == 0);
            string me = Globals.userProfile?.userId ?? "";
            var mine = list.FirstOrDefault(r => r.userId == me);
            show(list, mine);
            // The board is drawn at once, and the player's own row follows in a second request
            // only if it was not in the list.
            if (mine == null) loadOwn(request);
        }, RequestCodes.GetDailyBoard, RequestPayloads.DailyBoard(day));
    }

    private void loadOwn(int request)
    {
        QuabHttpRequest.Send((status, result) =>
        {
            // A failure here is silent: the board stays as drawn and the own panel stays hidden.
            if (request != _request || status != Constants.Success) return;
            var row = (result as List<JsonElement>)?.Select(DailyBoardRow.Read).OfType<DailyBoardRow>().FirstOrDefault();
            // The copy is needed because show clears shown before adding the list; passing shown
            // itself would empty the board.
            if (row != null) show(shown.ToList(), row);
        }, RequestCodes.GetOwnDailyBoard, RequestPayloads.DailyBoard(day));
    }

    /// <summary>
    /// Redraws everything from its arguments. With 3 entries, rows 0 to 2 are filled and the others
    /// hidden; entries past the last row are kept in shown but not drawn. The colour is set on
    /// every filled row, so a highlight does not linger when the row gets another player.
    /// </summary>
    private void show(List<DailyBoardRow> list, DailyBoardRow? mine)
    {
        shown.Clear();
        shown.AddRange(list);
        own = mine;
        string me = Globals.userProfile?.userId ?? "";
        for (int i = 0; i < rows.Count; i++)
        {
            var (row, rank, name, pours, time) = rows[i];
            bool on = i < list.Count;
            row.SetActive(on);
            if (!on) continue;
            var r = list[i];
            // The rank is the server's number, not the row's index.
            rank.Text = r.rank.ToString(CultureInfo.InvariantCulture);
            name.Text = DisplayName(r, me);
            pours.Text = r.pours.ToString(CultureInfo.InvariantCulture);
            time.Text = DailyChallengeService.FormatSeconds(r.seconds);
            ((ImageNode)row).Color = r.userId == me ? PlayUi.Violet with { A = 150 } : PlayUi.Glass;
        }
        ownPanel.SetActive(mine != null);
        if (mine != null)
        {
            ownRank.Text = "#" + mine.rank.ToString(CultureInfo.InvariantCulture);
            ownName.Text = Lang.T("lb.you");
            ownPours.Text = mine.pours.ToString(CultureInfo.InvariantCulture);
            ownTime.Text = DailyChallengeService.FormatSeconds(mine.seconds);
        }
    }

    /// <summary>The name a row shows: "You" for the player; a guest's name cut to "Guest... " and its last four characters.</summary>
    public static string DisplayName(DailyBoardRow r, string me)
    {
        // Tested before the guest rule, so a player with a guest name still reads "You".
        if (r.userId == me) return Lang.T("lb.you");
        string n = r.firstName;
        // The search is case-sensitive and finds the word anywhere in the name: "Guest12345678"
        // becomes "Guest... 5678".
        return n.Contains("Guest", StringComparison.Ordinal) && n.Length > 4 ? "Guest... " + n[^4..] : n;
    }

    /// <summary>
    /// Makes replies still under way stale and lets go of the caller's handler.
    /// </summary>
    public void CleanUp()
    {
        _request++;
        OnPop = null;
    }

    /// <summary>
    /// The counter is raised first, so a late reply cannot redraw a closing screen; the handler
    /// runs before the screen is popped.
    /// </summary>
    public void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        _request++;
        OnPop?.Invoke();
        ScreensManager.instance?.popScreen(ScreenType.DailyBoardScreen);
    }

    /// <summary>
    /// Builds the nodes and wires the component's fields, but loads nothing; Init has to follow.
    /// </summary>
    public static Node Create(Node parent)
    {
        var root = new Node("DailyBoardScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var screen = root.AddComponent<DailyBoardScreen>();
        // the board keeps the challenge's own dark look in every theme: its light texts read on it
        _ = new ImageNode("Background", root, ImageShape.Rect) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), Color = new Rgba(28, 24, 51) };
        Kit.ScreenHeader(root, Title, screen.OnBtnBack);
        screen.dayText = PlayUi.Label(root, "Day", "", 40, PlayUi.Text, 900, 60);
        screen.dayText.LocalPosition = new Vector3(0, 690, 0);

        var head = new Node("Columns", root) { LocalPosition = new Vector3(0, 610, 0) };
        // These x values and alignments match those of the row cells below, so change both
        // together to keep headings over their columns.
        Column(head, Lang.T("dc.rank"), -400, HAlign.Center);
        Column(head, Lang.T("dc.player"), -300, HAlign.Left);
        Column(head, Lang.T("dc.pours"), 190, HAlign.Center);
        Column(head, Lang.T("dc.time"), 370, HAlign.Center);
        for (int i = 0; i < ShownRows; i++)
        {
            var row = new ImageNode("Row" + i, root, ImageShape.RoundedRect) { Size = new Vector2(960, 104), CornerRadius = 30, Color = PlayUi.Glass, BlocksRaycasts = false };
            // Rows are 104 high and 116 apart, a gap of 12. The tenth stands at 520 - 9 * 116 =
            // -524, clear of the own panel, whose top edge is at -725.
            row.LocalPosition = new Vector3(0, 520 - i * 116, 0);
            screen.rows.Add((row, Cell(row, "Rank", -400, 48, HAlign.Center, PlayUi.Gold), Cell(row, "Name", -300, 44, HAlign.Left, PlayUi.Text, 440),
                Cell(row, "Pours", 190, 48, HAlign.Center, PlayUi.Text), Cell(row, "Time", 370, 44, HAlign.Center, PlayUi.SoftText)));
        }
        screen.statusText = PlayUi.Label(root, "Status", "", 42, PlayUi.Text, 860, 400);
        screen.statusText.Wrap = true;
        screen.statusText.LocalPosition = new Vector3(0, 200, 0);

        var panel = new ImageNode("OwnRow", root, ImageShape.RoundedRect) { Size = new Vector2(1000, 150), CornerRadius = 44, Color = PlayUi.Violet, BlocksRaycasts = false };
        panel.LocalPosition = new Vector3(0, -800, 0);
        screen.ownPanel = panel;
        screen.ownRank = Cell(panel, "Rank", -390, 54, HAlign.Center, PlayUi.Gold, 150);
        screen.ownName = Cell(panel, "Name", -290, 52, HAlign.Left, PlayUi.Text, 400);
        screen.ownPours = Cell(panel, "Pours", 190, 54, HAlign.Center, PlayUi.Text);
        screen.ownTime = Cell(panel, "Time", 370, 50, HAlign.Center, PlayUi.Text);
        panel.SetActive(false);
        return root;
    }

    /// <summary>
    /// Built with Cell so that headings and values are placed by the same rule; the text also
    /// serves as the node's name.
    /// </summary>
    private static void Column(Node parent, string text, float x, HAlign align)
    {
        var t = Cell(parent, text, x, 30, align, PlayUi.SoftText);
        t.Text = text;
    }

    private static TextNode Cell(Node parent, string name, float x, float size, HAlign align, Rgba colour, float width = 170)
    {
        var t = PlayUi.Label(parent, name, "", size, colour, width, size * 1.4f);
        t.HAlign = align;
        t.ShrinkToFit = true;
        // For left-aligned text x means the left edge, so the centre moves right by half the
        // width: the name cell with x -300 and width 440 is centred at -80. For other alignments x
        // is the centre.
        t.LocalPosition = new Vector3(align == HAlign.Left ? x + width / 2 : x, 0, 0);
        return t;
    }
}
