using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Features;

namespace Tintara.Economy.Quests;

/// <summary>
/// Owns the day's quests: the set of today's weekday is assigned on the first start of a day (or after an
/// account change), progress is added by the events that feed it, and the set is stored as JSON in the
/// key-value settings. Process-wide; obtain it through <see cref="instance"/>.
/// </summary>
public sealed class DailyQuestManager
{
    public const string DailyQuestDtKey = "dailyQuestDt";
    public const string DailyQuestDataKey = "dailyQuestDataKey";
    public const string AllTitle = "COMPLETE ALL QUESTS";

    private static DailyQuestManager? s_instance;
    static DailyQuestManager() => EngineStatics.Register(() => s_instance = null);

    public static DailyQuestManager instance => s_instance ??= new DailyQuestManager();

    /// <summary>The seven weekday sets (0 = Sunday), built once per run.</summary>
    public readonly List<DailyQuest> dailyQuestList = BuildWeek();

    /// <summary>The current set, or null before <see cref="init"/>.</summary>
    public DailyQuest? currentQuest;

    /// <summary>Assigns today's set when the stored one is from an earlier day (or missing), else loads it.</summary>
    public void init(int maxBlockExp) => init(maxBlockExp, Clock.Now);

    public void init(int maxBlockExp, DateTime now)
    {
        try
        {
            if (dailyQuestList.Count < 7) Log.Error("DailyQuestList.Count is less then 7");
            var prefs = Globals.prefs;
            if (!prefs.HasKey(DailyQuestDtKey))
            {
                prefs.SetDateTime(DailyQuestDtKey, now.Date.AddDays(-1));
                prefs.Save();
            }
            if (now.Date > prefs.GetDateTime(DailyQuestDtKey, now.Date.AddDays(-1)).Date)
            {
                assignNewSet(maxBlockExp, now);
            }
            else
            {
                string text = prefs.GetString(DailyQuestDataKey, "");
                if (string.IsNullOrEmpty(text)) assignNewSet(maxBlockExp, now);
                else
                {
                    var stored = JsonSerializer.Deserialize(text, QuestJson.Default.DailyQuest) ?? throw new JsonException("empty quest set");
                    adoptStoredSet(stored, now);
                    currentQuest = stored;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("Daily quests: " + e.Message);
        }
    }

    private void assignNewSet(int maxBlock, DateTime now)
    {
        var set = dailyQuestList[(int)now.DayOfWeek];
        refreshAll(set);
        currentQuest = set;
        Globals.prefs.SetDateTime(DailyQuestDtKey, now.Date);
        saveDailyQuestData();
    }

    /// <summary>
    /// A stored set of today takes today's titles, targets and rewards by type, keeping its progress and what was
    /// claimed: a set stored by an earlier build (other titles, targets or fewer quests) still loads and reads true.
    /// </summary>
    private void adoptStoredSet(DailyQuest stored, DateTime now)
    {
        var today = BuildWeek()[(int)now.DayOfWeek];
        var list = new List<DailyQuestData>(today.DailyQuestDataList.Count);
        foreach (var t in today.DailyQuestDataList)
        {
            var q = t.Clone();
            var old = Find(stored, t.type);
            if (old != null && t.status != DailyQuestStatus.Disable && t.type != DailyQuestTypes.All)
            {
                q.progress = Math.Clamp(old.progress, 0, q.target);
                if (old.status == DailyQuestStatus.Collected) q.status = DailyQuestStatus.Collected;
                else if (q.progress >= q.target) q.status = DailyQuestStatus.Completed;
            }
            else if (old != null && t.type == DailyQuestTypes.All && old.status is DailyQuestStatus.Completed or DailyQuestStatus.Collected)
            {
                q.status = old.status;
            }
            list.Add(q);
        }
        stored.DailyQuestDataList = list;
        refreshAll(stored);
    }

    /// <summary>The all-quests quest: its target is the number of the other quests offered today, its progress the
    /// number of them done.</summary>
    private static void refreshAll(DailyQuest set)
    {
        var all = Find(set, DailyQuestTypes.All);
        if (all == null) return;
        int offered = 0, done = 0;
        foreach (var q in set.DailyQuestDataList)
        {
            if (q.type == DailyQuestTypes.All || q.status == DailyQuestStatus.Disable) continue;
            offered++;
            if (q.status is DailyQuestStatus.Completed or DailyQuestStatus.Collected) done++;
        }
        all.target = offered;
        all.progress = Math.Min(done, offered);
    }

    /// <summary>The day's list; loads it first when nothing is loaded, then tests the all-quests quest.</summary>
    public List<DailyQuestData> getToadayQuest()
    {
        if (currentQuest == null) init(1);
        isAllDailyQuestCompleted();
        return currentQuest?.DailyQuestDataList ?? new List<DailyQuestData>();
    }

    /// <summary>Adds progress to the quest of <paramref name="type"/>. A quest that reaches its target becomes
    /// claimable and counts one towards the all-quests quest. A type not offered today changes nothing.</summary>
    public void updateDailyQuestData(int type, int count)
    {
        try
        {
            if (currentQuest == null) init(1);
            var q = Find(currentQuest!, type) ?? throw new InvalidOperationException("no quest of type " + type + " today");
            if (q.status != DailyQuestStatus.InProgress || type == DailyQuestTypes.All) return;
            q.progress += count;
            bool completed = q.progress >= q.target;
            if (completed)
            {
                q.progress = q.target;
                q.status = DailyQuestStatus.Completed;
                refreshAll(currentQuest!);
            }
            // a pour is stored with the next change of state (a completed quest, a solved level); the rest at once
            if (completed || type != DailyQuestTypes.Pours) saveDailyQuestData();
        }
        catch (Exception e)
        {
            Log.Error("Daily quest progress: " + e.Message);
        }
    }

    /// <summary>The quest type that counts a player action.</summary>
    public static int TypeOf(PlayerAction action) => action switch
    {
        PlayerAction.Pour => DailyQuestTypes.Pours,
        PlayerAction.LevelSolved => DailyQuestTypes.Levels,
        PlayerAction.Undo => DailyQuestTypes.UndoUsed,
        PlayerAction.Hint => DailyQuestTypes.HintUsed,
        PlayerAction.Reshuffle => DailyQuestTypes.Reshuffle,
        PlayerAction.ExtraTube => DailyQuestTypes.ExtraTube,
        _ => DailyQuestTypes.DailyChallenge,
    };

    /// <summary>A player action: the quest of its type advances when it is offered today.</summary>
    public void onPlayerAction(PlayerAction action, int count)
    {
        if (currentQuest == null) init(1);
        int type = TypeOf(action);
        var q = currentQuest == null ? null : Find(currentQuest, type);
        if (q == null || q.status != DailyQuestStatus.InProgress)
        {
            // a solved level still writes the pours counted so far
            if (action == PlayerAction.LevelSolved) saveDailyQuestData();
            return;
        }
        updateDailyQuestData(type, count);
    }

    public void saveDailyQuestData()
    {
        if (currentQuest == null) return;
        Globals.prefs.SetString(DailyQuestDataKey, JsonSerializer.Serialize(currentQuest, QuestJson.Default.DailyQuest));
        Globals.prefs.Save();
    }

    public void saveDailyQuestData(List<DailyQuestData> list)
    {
        currentQuest ??= new DailyQuest();
        currentQuest.DailyQuestDataList = list;
        saveDailyQuestData();
    }

    /// <summary>True when no quest but the all-quests one is still in progress; the all-quests quest then
    /// becomes claimable (once).</summary>
    public bool isAllDailyQuestCompleted()
    {
        if (currentQuest == null) return false;
        bool done = currentQuest.DailyQuestDataList.All(q => q.type == DailyQuestTypes.All || q.status != DailyQuestStatus.InProgress);
        var all = Find(currentQuest, DailyQuestTypes.All);
        if (done && all is { status: DailyQuestStatus.InProgress }) all.status = DailyQuestStatus.Completed;
        return done;
    }

    public bool isAnyDailyQuestCompleted()
        => currentQuest?.DailyQuestDataList.Any(q => q.status == DailyQuestStatus.Completed) ?? false;

    public int getIndex(int type) => currentQuest?.DailyQuestDataList.FindIndex(q => q.type == type) ?? -1;

    /// <summary>An account change: the next <see cref="init"/> assigns a fresh set.</summary>
    public void onFBEvent()
    {
        Globals.prefs.DeleteKey(DailyQuestDtKey);
        Globals.prefs.Save();
    }

    /// <summary>
    /// Pays a claimable quest and marks it collected. The payout is recorded under the quest's day and type, so a
    /// claim is paid once even when the process stops before the list is written.
    /// </summary>
    public bool claim(DailyQuestData quest, DateTime now)
    {
        if (quest.status != DailyQuestStatus.Completed) return false;
        bool paid = AppManager.instance.availDailyQuestReward(quest.reward, quest.type, now);
        quest.status = DailyQuestStatus.Collected;
        saveDailyQuestData();
        return paid;
    }

    // a loop, not a predicate: a pour comes here during play and must not allocate
    private static DailyQuestData? Find(DailyQuest set, int type)
    {
        var list = set.DailyQuestDataList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].type == type) return list[i];
        return null;
    }

    /// <summary>The text a quest shows for its type and target.</summary>
    public static string Title(int type, int target)
    {
        string n = target.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string times = target == 1 ? "once" : n + " times";
        return type switch
        {
            DailyQuestTypes.All => AllTitle,
            DailyQuestTypes.Pours => "Make " + n + (target == 1 ? " pour" : " pours"),
            DailyQuestTypes.Levels => target == 1 ? "Solve a level" : "Solve " + n + " levels",
            DailyQuestTypes.UndoUsed => "Use Undo " + times,
            DailyQuestTypes.HintUsed => "Use a Hint " + times,
            DailyQuestTypes.Reshuffle => target == 1 ? "Reshuffle a tube" : "Reshuffle " + n + " tubes",
            DailyQuestTypes.Video => target == 1 ? "Watch a video" : "Watch " + n + " videos",
            DailyQuestTypes.ExtraTube => target == 1 ? "Add an extra tube" : "Add " + n + " extra tubes",
            DailyQuestTypes.DailyChallenge => "Solve the daily challenge",
            _ => "",
        };
    }

    /// <summary>The order of a day's quests; a set holds each type once.</summary>
    public static readonly int[] Order =
    {
        DailyQuestTypes.All, DailyQuestTypes.Pours, DailyQuestTypes.Levels, DailyQuestTypes.UndoUsed, DailyQuestTypes.HintUsed,
        DailyQuestTypes.Reshuffle, DailyQuestTypes.Video, DailyQuestTypes.ExtraTube, DailyQuestTypes.DailyChallenge,
    };

    /// <summary>One day: (target, reward) per type of <see cref="Order"/> after the all-quests quest; a target of 0 is
    /// not offered that day.</summary>
    private static DailyQuest Day(params (int target, int reward)[] cells)
    {
        var list = new List<DailyQuestData> { new() { type = DailyQuestTypes.All, title = AllTitle, reward = 150 } };
        for (int i = 0; i < cells.Length; i++)
        {
            int type = Order[i + 1];
            var (target, reward) = cells[i];
            list.Add(target > 0
                ? new DailyQuestData { type = type, title = Title(type, target), target = target, reward = reward }
                : new DailyQuestData { type = type, title = Title(type, 1), status = DailyQuestStatus.Disable });
        }
        var set = new DailyQuest { DailyQuestDataList = list };
        refreshAll(set);
        return set;
    }

    private static readonly (int, int) Off = (0, 0);

    /// <summary>The weekday table, Sunday first: pours, levels, undo, hint, reshuffle, videos, extra tube, daily
    /// challenge. Six quests a day besides the all-quests one; a paid power-up quest pays more than it costs.</summary>
    public static List<DailyQuest> BuildWeek() => new()
    {
        Day((60, 125), (5, 100), (2, 120), (2, 120), Off, (3, 100), Off, (1, 100)),
        Day((40, 100), (3, 100), (1, 60), Off, (1, 120), (2, 100), Off, (1, 75)),
        Day((40, 100), (3, 100), Off, (2, 120), Off, (3, 100), (1, 120), (1, 75)),
        Day((40, 100), (3, 100), Off, (1, 60), (1, 120), (1, 50), Off, (1, 75)),
        Day((40, 100), (3, 100), (2, 120), Off, Off, (3, 100), (1, 120), (1, 75)),
        Day((40, 100), (3, 100), Off, (2, 120), (1, 120), (3, 100), Off, (1, 75)),
        Day((80, 150), (6, 100), (2, 120), (2, 120), Off, (3, 100), Off, (1, 100)),
    };
}
