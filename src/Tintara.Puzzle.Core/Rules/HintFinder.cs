using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Rules;

/// <summary>A hint pour: from tube <see cref="from"/> into tube <see cref="to"/> (board indices).</summary>
public readonly record struct HintMove(int from, int to);

/// <summary>
/// The hint search: the first applicable pair in board order (i from the first tube, j after i), not the best move.
/// Solved tubes are skipped only as i. For each pair, in this order: pour i→j when the tops match and j has space;
/// j→i when they match and i has space; j→i when i is empty and j is not. An empty j matches any colour.
/// </summary>
public static class HintFinder
{
    public static HintMove? findHint(IReadOnlyList<Tube> tubes)
    {
        for (int i = 0; i < tubes.Count; i++)
        {
            var ti = tubes[i];
            if (ti.isSameColorsFilled()) continue;
            int ci = ti.getTopColorId();
            int ni = ti.count;
            for (int j = i + 1; j < tubes.Count; j++)
            {
                var tj = tubes[j];
                int nj = tj.count;
                int cj = nj == 0 ? ci : tj.getTopColorId();
                bool match = ci != Liquid.Free && cj == ci;
                if (match && nj <= 3) return new HintMove(i, j);
                if (match && ni <= 3) return new HintMove(j, i);
                if (ci == Liquid.Free && nj > 0) return new HintMove(j, i);
            }
        }
        return null;
    }
}
