/*
 * Shows today's quests as a column of rows and lets the player claim the finished ones. Create
 * builds the box, the balance text and a fixed pool of hidden rows; Init then takes the caller's
 * record, and Draw fills the rows from DailyQuestManager. The rows point at the manager's own
 * quest objects, so a claim changes the state that the next Draw reads. Draw must therefore follow
 * each change. Leaving through OnBtnBack pops the screen and then runs the caller's callback once.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Economy.Quests;

/// <summary>The day's quests, one row each (title, reward, progress bar, and a claim button once done).</summary>
public sealed class DailyQuestScreen : Behaviour, IScreen, IHasDefaultButton
{
    public const float RowHeight = 150f;
    /// <summary>
    /// Enough for the all-quests quest and the six others that each weekday set offers. Draw gives
    /// no row to a quest past this count, so a longer set needs more rows here and room in the box.
    /// </summary>
    public const int MaxRows = 7;

    public sealed class Row
    {
        public KitImage root = null!, bar = null!, barFill = null!, collected = null!;
        public KitText title = null!, reward = null!, progress = null!;
        public KitButton claim = null!;
        /// <summary>
        /// The manager's live object, not a copy; null while the row is hidden.
        /// </summary>
        public DailyQuestData? quest;
    }

    public readonly List<Row> rows = new();
    public KitText diaText = null!;
    public PanelNode box = null!;
    private Action? _onPop;
    private readonly List<DailyQuestData> _shown = new();

    /// <summary>
    /// The first row in display order whose claim can be tapped, or null when nothing is claimable.
    /// </summary>
    public ButtonNode? defaultButton
    {
        get
        {
            foreach (var r in rows)
                if (r.root.ActiveSelf && r.claim.ActiveSelf && r.claim.Interactable) return r.claim;
            return null;
        }
    }

    public static Node Create(Node parent)
    {
        var root = new Node("DailyQuestScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", 980f, 1500f);
        Kit.Title(box, Lang.T("quests.title"));
        var s = root.AddComponent<DailyQuestScreen>();
        s.box = box;
        Kit.CloseButton(box).onClick.AddListener(s.OnBtnBack);
        s.diaText = EconomyUi.Balance(box, new Vector2(0, 560));
        // Rows step down by 170 (150 high, 20 apart): the first is centred at y 400, the seventh
        // at 400 - 6 * 170 = -620.
        for (int i = 0; i < MaxRows; i++) s.rows.Add(s.BuildRow(box, i, new Vector2(0, 400 - i * (RowHeight + 20))));
        return root;
    }

    private Row BuildRow(Node box, int i, Vector2 pos)
    {
        var r = new Row();
        r.root = new KitImage("Quest" + i, box, ImageShape.RoundedRect, UiFill.None) { Size = new Vector2(900, RowHeight), CornerRadius = 30, Color = new Rgba(0, 0, 0, 40), LocalPosition = new Vector3(pos, 0) };
        r.title = Kit.Text(r.root, "Title", "", 38, UiRole.Body, new Vector2(520, 50), new Vector2(-150, 38), wrap: false);
        r.title.HAlign = HAlign.Left;
        r.bar = new KitImage("Bar", r.root, ImageShape.RoundedRect, UiFill.None) { Size = new Vector2(400, 34), CornerRadius = 17, Color = new Rgba(0, 0, 0, 90), LocalPosition = new Vector3(-210, -30, 0) };
        // The pivot on the left edge, placed at -200 in the 400 wide bar, lets Draw change only
        // the width and have the fill grow rightwards.
        r.barFill = new KitImage("Fill", r.bar, ImageShape.RoundedRect, UiFill.None) { Size = new Vector2(400, 34), CornerRadius = 17, Color = new Rgba(102, 187, 106, 255), Pivot = new Vector2(0f, 0.5f), LocalPosition = new Vector3(-200, 0, 0) };
        r.progress = Kit.Text(r.root, "Progress", "", 34, UiRole.Body, new Vector2(160, 44), new Vector2(80, -30), wrap: false);
        EconomyUi.Icon(r.root, "Diamond", IconKind.Diamond, 56, new Vector2(190, 30));
        r.reward = Kit.Text(r.root, "Reward", "", 40, UiRole.Title, new Vector2(120, 50), new Vector2(190, -30), wrap: false);
        r.claim = Kit.Button(r.root, "BtnClaim", Lang.T("daily.claim"), ButtonColor.Green, new Vector2(180, 100), new Vector2(350, 0));
        r.collected = EconomyUi.Icon(r.root, "Collected", IconKind.Check, 90, new Vector2(350, 0));
        // Captures the row, not a quest, because Draw may put another quest in the same row later.
        r.claim.onClick.AddListener(() => onClaim(r));
        r.root.SetActive(false);
        return r;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<DailyQuestScreenData>(data, out var rec)) return;
        _onPop = rec.onPop;
        Kit.FitDialog(box);
        var list = DailyQuestManager.instance.getToadayQuest();
        if (list.Count == 0)
        {
            EconomyUi.Info(Texts.errorTitle, Texts.noInternetMsg, 4);
            return;
        }
        Draw();
    }

    private void Draw()
    {
        diaText.Text = EconomyUi.Diamonds(EconomyUi.CurrentDiamonds());
        _shown.Clear();
        // Asking again on each draw also turns the all-quests quest claimable once no other quest
        // is in progress.
        foreach (var q in DailyQuestManager.instance.getToadayQuest())
            if (q.status != DailyQuestStatus.Disable) _shown.Add(q);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (i >= _shown.Count) { r.root.SetActive(false); r.quest = null; continue; }
            var q = _shown[i];
            r.quest = q;
            r.root.SetActive(true);
            r.title.Text = Lang.Or("quest." + q.title, q.title);
            r.reward.Text = EconomyUi.Int(q.reward);
            bool done = q.status is DailyQuestStatus.Completed or DailyQuestStatus.Collected;
            int progress = done ? q.target : Math.Clamp(q.progress, 0, q.target);
            // A target of 0 counts as full and avoids the division. Otherwise 15 of 40 gives
            // 0.375, a fill 150 wide.
            float fill = q.target <= 0 || progress == q.target ? 1f : (float)progress / q.target;
            r.barFill.Size = new Vector2(400 * fill, 34);
            r.barFill.SetActive(fill > 0f);
            r.progress.Text = EconomyUi.Int(progress) + "/" + EconomyUi.Int(q.target);
            // the claim button stands on every quest still to claim, and takes a tap once the quest is done
            r.claim.SetActive(q.status != DailyQuestStatus.Collected);
            r.claim.Interactable = q.status == DailyQuestStatus.Completed;
            r.collected.SetActive(q.status == DailyQuestStatus.Collected);
        }
    }

    private void onClaim(Row r)
    {
        var q = r.quest;
        // A second tap stops here, since claim has marked the quest collected.
        if (q == null || q.status != DailyQuestStatus.Completed) return;
        UiSound.Click();
        bool paid = DailyQuestManager.instance.claim(q, Clock.Now);
        if (paid) EconomyUi.Info(Lang.T("home.rewardTitle"), Lang.F("quests.rewarded", EconomyUi.Int(q.reward)), 4, Draw);
        Draw();
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        // The field is emptied before the pop, so neither CleanUp nor a repeated tap can lose the
        // callback or run it twice.
        var onPop = _onPop;
        _onPop = null;
        ScreensManager.instance?.popScreen(ScreenType.DailyQuestScreen);
        onPop?.Invoke();
    }

    public void CleanUp() => _onPop = null;
}
