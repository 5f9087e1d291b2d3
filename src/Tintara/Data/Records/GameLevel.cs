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

    /// <summary>The level's note. For the shipped levels it is the level's par: the number of pours of its shortest
    /// solution, found by the content tool's solver, as decimal digits.</summary>
    public string comments { get; set; } = "";
}
