namespace Tintara.Economy.Quests;

/// <summary>Quest types (stored and sent as numbers).</summary>
public static class DailyQuestTypes
{
    public const int All = 10;
    public const int Merge = 20;
    public const int Block = 30;
    public const int Hammer = 40;
    public const int Swap = 50;
    public const int Undo = 60;
    public const int Video = 70;
}

/// <summary>The state of one quest.</summary>
public static class DailyQuestStatus
{
    public const int InProgress = 0;
    /// <summary>Done, waiting to be claimed.</summary>
    public const int Completed = 100;
    /// <summary>Claimed and paid.</summary>
    public const int Collected = 150;
    /// <summary>Not offered today.</summary>
    public const int Disable = -100;
}

/// <summary>One daily quest. The members keep this order in the stored JSON.</summary>
public sealed class DailyQuestData
{
    public int type { get; set; }
    public int target { get; set; }
    public int reward { get; set; }
    public int progress { get; set; }
    public int status { get; set; }
    public string title { get; set; } = "";

    public DailyQuestData Clone() => (DailyQuestData)MemberwiseClone();
}

/// <summary>One day's set of quests.</summary>
public sealed class DailyQuest
{
    public List<DailyQuestData> DailyQuestDataList { get; set; } = new();
}
