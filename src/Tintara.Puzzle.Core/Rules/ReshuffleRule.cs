using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Rules;

/// <summary>What the reshuffle power-up does to the chosen tube.</summary>
public static class ReshuffleRule
{
    /// <summary>
    /// More than 2 segments: the colours (bottom to top) are shuffled and written back; exactly 2: swapped;
    /// 0 or 1: nothing changes. Returns true when the power-up is charged (2 or more segments, even when the order stays the same).
    /// </summary>
    public static bool reshuffleTube(Tube tube, Random random)
    {
        int n = tube.count;
        if (n < 2) return false;
        Span<int> colours = stackalloc int[Tube.Capacity];
        colours = colours[..n];
        for (int i = 0; i < n; i++) colours[i] = tube.currentLiquidsList[i].colorId;
        if (n == 2) colours.Reverse();
        else Shuffler.Shuffle(colours, random);
        tube.updateTube(colours);
        return true;
    }
}
