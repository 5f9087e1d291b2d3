using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;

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
                else currentQuest = JsonSerializer.Deserialize(text, QuestJson.Default.DailyQuest) ?? throw new JsonException("empty quest set");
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
        foreach (var q in set.DailyQuestDataList)
        {
            if (q.type != DailyQuestTypes.Block) continue;
            if (Math.Pow(2, maxBlock) < 512) q.target = 14;
            else if (maxBlock + q.target >= 300) q.status = DailyQuestStatus.Disable;
            else q.target += maxBlock;
        }
        var all = Find(set, DailyQuestTypes.All);
        if (all != null) all.target = set.DailyQuestDataList.Count(q => q.status != DailyQuestStatus.Disable) - 1;
        currentQuest = set;
        Globals.prefs.SetDateTime(DailyQuestDtKey, now.Date);
        saveDailyQuestData();
    }

    /// <summary>The day's list; loads it first when nothing is loaded, then tests the all-quests quest.</summary>
    public List<DailyQuestData> getToadayQuest()
    {
        if (currentQuest == null) init(1);
        isAllDailyQuestCompleted();
        return currentQuest?.DailyQuestDataList ?? new List<DailyQuestData>();
    }

    /// <summary>Adds progress to the quest of <paramref name="type"/> (for the block quest the count is the level
    /// reached). A quest that reaches its target becomes claimable and counts one towards the all-quests quest.</summary>
    public void updateDailyQuestData(int type, int count)
    {
        try
        {
            if (currentQuest == null) init(1);
            var q = Find(currentQuest!, type) ?? throw new InvalidOperationException("no quest of type " + type + " today");
            if (q.status != DailyQuestStatus.InProgress) return;
            q.progress = type == DailyQuestTypes.Block ? count : q.progress + count;
            if (q.progress >= q.target)
            {
                q.progress = q.target;
                q.status = DailyQuestStatus.Completed;
                var all = Find(currentQuest!, DailyQuestTypes.All);
                if (all != null && !ReferenceEquals(all, q)) all.progress += 1;
            }
            if (type == DailyQuestTypes.Video) saveDailyQuestData();
        }
        catch (Exception e)
        {
            Log.Error("Daily quest progress: " + e.Message);
        }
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

    private static DailyQuestData? Find(DailyQuest set, int type) => set.DailyQuestDataList.Find(q => q.type == type);

    private static DailyQuest Day(
        (string t, int target, int reward) merge, (string t, int target, int reward) block, (string t, int target, int reward)? hammer,
        (string t, int target, int reward)? swap, (string t, int target, int reward)? video,
        string hammerTitle, string swapTitle, string videoTitle)
    {
        static DailyQuestData Q(int type, string title, (string t, int target, int reward)? c)
            => c is { } v
                ? new DailyQuestData { type = type, title = v.t, target = v.target, reward = v.reward }
                : new DailyQuestData { type = type, title = title, status = DailyQuestStatus.Disable };
        return new DailyQuest
        {
            DailyQuestDataList = new List<DailyQuestData>
            {
                new() { type = DailyQuestTypes.All, title = AllTitle, reward = 150 },
                Q(DailyQuestTypes.Merge, merge.t, merge),
                Q(DailyQuestTypes.Block, block.t, block),
                Q(DailyQuestTypes.Hammer, hammerTitle, hammer),
                Q(DailyQuestTypes.Swap, swapTitle, swap),
                Q(DailyQuestTypes.Undo, "Use Undo 1 time", null),
                Q(DailyQuestTypes.Video, videoTitle, video),
            },
        };
    }

    /// <summary>The weekday table, Sunday first.</summary>
    public static List<DailyQuest> BuildWeek()
    {
        const string B = "Create the block";
        return new List<DailyQuest>
        {
            Day(("Merge 800 blocks", 800, 125), (B, 6, 100), ("Use Hammer 2 times", 2, 100), ("Use Swap 2 times", 2, 75), ("Watch 3 videos", 3, 100), "", "", ""),
            Day(("Merge 400 blocks", 400, 100), (B, 4, 100), ("Use Hammer 1 time", 1, 50), null, ("Watch 2 videos", 2, 100), "", "Use Swap 1 time", ""),
            Day(("Merge 400 blocks", 400, 100), (B, 4, 100), null, ("Use Swap 2 times", 2, 75), ("Watch 3 videos", 3, 100), "Use Hammer 1 time", "", ""),
            Day(("Merge 400 blocks", 400, 100), (B, 4, 100), null, ("Use Swap 1 time", 1, 40), ("Watch a video", 1, 50), "Use Hammer 1 time", "", ""),
            Day(("Merge 400 blocks", 400, 100), (B, 4, 100), ("Use Hammer 2 times", 2, 100), null, ("Watch 3 videos", 3, 100), "", "Use Swap 1 time", ""),
            Day(("Merge 400 blocks", 400, 100), (B, 4, 100), null, ("Use Swap 2 times", 2, 75), ("Watch 3 videos", 3, 100), "Use Hammer 1 time", "", ""),
            Day(("Merge 400 blocks", 400, 150), (B, 6, 100), ("Use Hammer 2 times", 2, 100), ("Use Swap 1 time", 2, 100), ("Watch 3 videos", 3, 100), "", "", ""),
        };
    }
}
