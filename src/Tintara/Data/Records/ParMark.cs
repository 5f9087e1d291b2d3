using SQLite;

namespace Tintara.Data;

/// <summary>The par mark of one level: the level was solved in at most its par of pours, without a power-up that
/// changes the board. One row per level number (the number the player counts), kept for good once earned.</summary>
[Table("ParMark")]
public sealed class ParMark
{
    /// <summary>The level's number as the player counts it.</summary>
    [PrimaryKey]
    public int levelNo { get; set; }

    /// <summary>The level's par when the mark was earned.</summary>
    public int par { get; set; }

    /// <summary>The fewest pours the level has been solved in with the mark.</summary>
    public int pours { get; set; }

    /// <summary>When the mark was first earned ("yyyy-MM-dd HH:mm:ss", local time).</summary>
    public string markedAt { get; set; } = "";
}
