using System.Text;
using System.Text.Json;

namespace Tintara.Puzzle.Solving;

/// <summary>The game's level text: a JSON array of tubes, each an array of colour ids from bottom to top.</summary>
public static class LevelText
{
    public static string Format(IReadOnlyList<IReadOnlyList<int>> tubes)
    {
        var sb = new StringBuilder("[");
        for (int t = 0; t < tubes.Count; t++)
        {
            if (t > 0) sb.Append(',');
            sb.Append('[');
            for (int i = 0; i < tubes[t].Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(tubes[t][i]);
            }
            sb.Append(']');
        }
        return sb.Append(']').ToString();
    }

    public static int[][] Parse(string text) =>
        JsonSerializer.Deserialize<int[][]>(text) ?? throw new FormatException("level text is null");
}
