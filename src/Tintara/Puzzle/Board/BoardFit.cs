using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Board;

/// <summary>The board's scale on the canvas: its widest row fits the canvas and its lowest row stays clear of
/// what a screen puts under the board.</summary>
public static class BoardFit
{
    /// <summary>
    /// The scale for <paramref name="tubes"/> at their resting positions (board units, rows centred on the board's middle):
    /// at most <paramref name="maxScale"/>; small enough that the widest row, tube art and tap margins included, spans at
    /// most <paramref name="fitWidth"/> canvas units; and, with <paramref name="fitBelow"/> above 0, small enough that the
    /// lowest tube's bottom stays within that distance below the middle. No tubes: <paramref name="maxScale"/>.
    /// </summary>
    public static float Scale(IReadOnlyList<Tube> tubes, float maxScale, float fitWidth, float fitBelow)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue;
        for (int i = 0; i < tubes.Count; i++)
        {
            var p = tubes[i].orgPos;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
        }
        float s = maxScale;
        if (minX > maxX) return s;
        float span = 2f * MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)) + Art.TubeArt.Width + 2f * TubeView.TapMarginX;
        s = MathF.Min(maxScale, fitWidth / span);
        float lowest = minY - Art.TubeArt.Height / 2f;
        if (fitBelow > 0f && lowest < 0f) s = MathF.Min(s, fitBelow / -lowest);
        return s;
    }
}
