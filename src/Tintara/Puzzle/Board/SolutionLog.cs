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

    /// <summary>Numbers a step holds at most: its kind, a tube (or two), and a reshuffle's four colours.</summary>
    private const int Stride = 2 + Tube.Capacity;

    // one buffer made up front, so that recording a pour allocates nothing (pours start in the frame loop)
    private readonly int[] _data = new int[MaxSteps * Stride];
    private readonly byte[] _lengths = new byte[MaxSteps];
    private int _count;

    public int Count => _count;

    /// <summary>More than <see cref="MaxSteps"/> steps were made: the record is not whole and is not sent.</summary>
    public bool Overflowed { get; private set; }

    public void clear()
    {
        _count = 0;
        Overflowed = false;
    }

    public void pour(int from, int to)
    {
        if (!next(out int at)) return;
        _data[at] = Pour;
        _data[at + 1] = from;
        _data[at + 2] = to;
        _lengths[_count++] = 3;
    }

    public void undo() => single(Undo);

    public void extraTube() => single(ExtraTube);

    public void reshuffle(Tube tube)
    {
        if (!next(out int at)) return;
        _data[at] = Reshuffle;
        _data[at + 1] = tube.tubeId;
        for (int i = 0; i < tube.count; i++) _data[at + 2 + i] = tube.currentLiquidsList[i].colorId;
        _lengths[_count++] = (byte)(2 + tube.count);
    }

    private void single(int kind)
    {
        if (!next(out int at)) return;
        _data[at] = kind;
        _lengths[_count++] = 1;
    }

    private bool next(out int at)
    {
        at = _count * Stride;
        if (_count < MaxSteps) return true;
        Overflowed = true;
        return false;
    }

    /// <summary>The steps as a JSON array, e.g. [[0,1,2],[1],[0,1,3]].</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(_count * 8 + 2);
        sb.Append('[');
        for (int i = 0; i < _count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[');
            for (int k = 0; k < _lengths[i]; k++)
            {
                if (k > 0) sb.Append(',');
                sb.Append(_data[i * Stride + k]);
            }
            sb.Append(']');
        }
        return sb.Append(']').ToString();
    }
}
