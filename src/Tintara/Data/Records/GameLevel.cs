using SQLite;

namespace Tintara.Data;

/// <summary>One playable level: a row of the <c>GameLevel</c> table of the seed database.</summary>
[Table("GameLevel")]
public sealed class GameLevel
{
    /// <summary>Level number, counted from 1.</summary>
    [PrimaryKey]
    public int levelNo { get; set; }

    /// <summary>The level text: a JSON array of tubes, each an array of colour ids from bottom to top.</summary>
    public string levelDef { get; set; } = "";

    /// <summary>Extra empty tubes added after the defined ones when the level starts.</summary>
    public int extBuckets { get; set; }

    public string updatedAt { get; set; } = "";

    public string comments { get; set; } = "";
}
