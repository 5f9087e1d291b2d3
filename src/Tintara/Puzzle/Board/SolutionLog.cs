using System.Text;
using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Board;

/// <summary>
/// What changed the board since the level was set up, in the order it happened, for the game server to replay:
/// every pour started (source and destination tube), every undo that moved something, every extra tube, and every
/// charged reshuffle with the colours it left in the tube (bottom first). <see cref="ToJson"/> writes the server's
/// form: [0,from,to] a pour, [1] an undo, [2] an extra tube, [3,tube,c1,c2,…] a reshuffle.
/// </summary>
public sealed class SolutionLog
{
    public const int Pour = 0, Undo = 1, ExtraTube = 2, Reshuffle = 3;

    /// <summary>More steps than a level is ever played with: a longer play is not sent.</summary>
    public const int MaxSteps = 2_000;

    private readonly List<int[]> _steps = new(128);

    public int Count => _steps.Count;

    /// <summary>The steps so far, each as the server reads it.</summary>
    public IReadOnlyList<int[]> Steps => _steps;

    public void clear() => _steps.Clear();

    public void pour(int from, int to) => add(new[] { Pour, from, to });

    public void undo() => add(new[] { Undo });

    public void extraTube() => add(new[] { ExtraTube });

    public void reshuffle(Tube tube)
    {
        var step = new int[2 + tube.count];
        step[0] = Reshuffle;
        step[1] = tube.tubeId;
        for (int i = 0; i < tube.count; i++) step[2 + i] = tube.currentLiquidsList[i].colorId;
        add(step);
    }

    private void add(int[] step)
    {
        if (_steps.Count < MaxSteps) _steps.Add(step);
    }

    /// <summary>The steps as a JSON array, e.g. [[0,1,2],[1],[0,1,3]].</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(_steps.Count * 8 + 2);
        sb.Append('[');
        for (int i = 0; i < _steps.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[');
            var s = _steps[i];
            for (int k = 0; k < s.Length; k++)
            {
                if (k > 0) sb.Append(',');
                sb.Append(s[k]);
            }
            sb.Append(']');
        }
        return sb.Append(']').ToString();
    }
}
