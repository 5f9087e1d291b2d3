namespace Tintara.Economy.Quests;

/// <summary>
/// Quest types (stored and sent as numbers). The numbers of the first names stay as stored sets hold them; what each
/// counts is this game's action: 20 pours, 30 levels solved, 40 undo, 50 hint, 60 reshuffle (the same crossed
/// order as the profile's use counters <c>hammer</c>, <c>swap</c>, <c>undo</c>).
/// </summary>
public static class DailyQuestTypes
{
    public const int All = 10;
    /// <summary>Pours made.</summary>
    public const int Merge = 20;
    /// <summary>Levels solved.</summary>
    public const int Block = 30;
    /// <summary>Undo used.</summary>
    public const int Hammer = 40;
    /// <summary>Hint used.</summary>
    public const int Swap = 50;
    /// <summary>Reshuffle used.</summary>
    public const int Undo = 60;
    public const int Video = 70;
    /// <summary>Extra tube added.</summary>
    public const int ExtraTube = 80;
    /// <summary>The daily challenge solved.</summary>
    public const int DailyChallenge = 90;

    public const int Pours = Merge, Levels = Block, UndoUsed = Hammer, HintUsed = Swap, Reshuffle = Undo;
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
