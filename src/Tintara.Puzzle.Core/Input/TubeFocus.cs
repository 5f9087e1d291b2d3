using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Input;

/// <summary>Direction of a focus move over the tubes.</summary>
public enum FocusMove { Left, Right, Up, Down }

/// <summary>
/// Keyboard play over the board: digits 1–9 and 0 name tubes 1–10 in board order, arrow keys move a focus ring
/// (left/right along the board order, up/down to the nearest tube of the row above or below), Space or Enter taps the focused tube.
/// </summary>
public sealed class TubeFocus
{
    /// <summary>The focused tube's board index; -1 when the board is empty.</summary>
    public int focused { get; private set; } = -1;

    /// <summary>Board index for a digit key (1 → 0 … 9 → 8, 0 → 9); -1 for other values or a tube the board lacks.</summary>
    public static int tubeForDigit(int digit, int tubeCount)
    {
        int index = digit switch { >= 1 and <= 9 => digit - 1, 0 => 9, _ => -1 };
        return index >= 0 && index < tubeCount ? index : -1;
    }

    /// <summary>Keeps the focus on the board after it changed (new level, extra tube).</summary>
    public void reset(int tubeCount) => focused = tubeCount > 0 ? Math.Clamp(focused, 0, tubeCount - 1) : -1;

    public void focus(int index, int tubeCount) { if (index >= 0 && index < tubeCount) focused = index; }

    public int move(FocusMove direction, IReadOnlyList<Tube> tubes)
    {
        int n = tubes.Count;
        if (n == 0) { focused = -1; return focused; }
        if (focused < 0 || focused >= n) { focused = 0; return focused; }
        switch (direction)
        {
            case FocusMove.Left: if (focused > 0) focused--; break;
            case FocusMove.Right: if (focused < n - 1) focused++; break;
            default:
            {
                var here = tubes[focused].orgPos;
                bool up = direction == FocusMove.Up;
                int best = -1;
                float bestDy = float.MaxValue, bestDx = float.MaxValue;
                for (int i = 0; i < n; i++)
                {
                    var p = tubes[i].orgPos;
                    float dy = up ? p.Y - here.Y : here.Y - p.Y;
                    if (dy <= 0.5f) continue;
                    float dx = MathF.Abs(p.X - here.X);
                    if (dy < bestDy - 0.5f || (MathF.Abs(dy - bestDy) <= 0.5f && dx < bestDx)) { best = i; bestDy = dy; bestDx = dx; }
                }
                if (best >= 0) focused = best;
                break;
            }
        }
        return focused;
    }
}
