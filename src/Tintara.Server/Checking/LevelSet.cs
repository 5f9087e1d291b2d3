using Microsoft.Data.Sqlite;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Palette;

namespace Tintara.Server.Checking;

/// <summary>
/// The levels the game ships, read at start from the game's seed database (table GameLevel: levelNo, levelDef,
/// extBuckets), each set up with the game's own level parser. A level solution is replayed on these boards.
/// </summary>
public sealed class LevelSet
{
    private readonly int[][]?[] _boards;

    private LevelSet(int[][]?[] boards) => _boards = boards;

    /// <summary>No levels: every solution is refused, every claimed level is out of range.</summary>
    public static readonly LevelSet Empty = new(Array.Empty<int[][]?>());

    /// <summary>The highest level number the set holds (levels are 1 to this).</summary>
    public int Count => _boards.Length;

    /// <summary>The board of <paramref name="level"/> (defined tubes, then the level's extra empty tubes); null for a
    /// level the set does not hold or cannot set up.</summary>
    public IReadOnlyList<int[]>? Board(long level) => level >= 1 && level <= _boards.Length ? _boards[level - 1] : null;

    public static LevelSet Load(string file, ILogger log)
    {
        if (!File.Exists(file))
        {
            log.LogWarning("No level set at {File}: level solutions are refused", file);
            return Empty;
        }
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        var found = new Dictionary<int, int[][]?>();
        int unplayable = 0;
        using (var c = new SqliteConnection(cs))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT levelNo, levelDef, extBuckets FROM GameLevel WHERE levelNo >= 1 ORDER BY levelNo";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                int no = r.GetInt32(0);
                var setup = LevelParser.Parse(r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? 0 : r.GetInt32(2), LiquidPalette.Count, no);
                if (!setup.IsOk) unplayable++;
                found[no] = setup.IsOk ? setup.Tubes.ToArray() : null;
            }
        }
        // levels are numbered 1, 2, 3, …: the set ends before the first gap
        int count = 0;
        while (found.ContainsKey(count + 1)) count++;
        var boards = new int[][]?[count];
        for (int i = 0; i < count; i++) boards[i] = found[i + 1];
        log.LogInformation("Level set: {Count} levels from {File} ({Unplayable} cannot be set up)", count, file, unplayable);
        return new LevelSet(boards);
    }
}
