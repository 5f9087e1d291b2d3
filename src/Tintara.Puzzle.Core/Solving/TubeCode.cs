using System.Numerics;

namespace Tintara.Puzzle.Solving;

/// <summary>A tube packed into one int: bits 0-2 hold the number of segments (0..4), then four 4-bit colour ids,
/// bottom slot first. The empty tube is 0, and equal contents give equal codes, so sorting codes gives a
/// board form in which tube order does not matter.</summary>
internal static class TubeCode
{
    public const int Capacity = 4;
    public const int MaxColorId = 15;

    public static int Count(int code) => code & 7;

    public static int ColorAt(int code, int slot) => (code >> (3 + 4 * slot)) & 15;

    public static int Top(int code) => ColorAt(code, Count(code) - 1);

    public static int Bottom(int code) => ColorAt(code, 0);

    public static int FreePlaces(int code) => Capacity - Count(code);

    public static int Push(int code, int color)
    {
        int n = Count(code);
        return ((code & ~7) | (color << (3 + 4 * n))) | (n + 1);
    }

    /// <summary>Removes the top <paramref name="k"/> segments.</summary>
    public static int Pop(int code, int k)
    {
        int n = Count(code) - k;
        int colorBits = (code >> 3) & ((1 << (4 * n)) - 1);
        return (colorBits << 3) | n;
    }

    /// <summary>Adds <paramref name="k"/> segments of <paramref name="color"/> on top.</summary>
    public static int PushRun(int code, int color, int k)
    {
        for (int i = 0; i < k; i++) code = Push(code, color);
        return code;
    }

    /// <summary>The length of the top run of one colour (0 for an empty tube).</summary>
    public static int TopRun(int code)
    {
        int n = Count(code);
        if (n == 0) return 0;
        int top = ColorAt(code, n - 1), run = 1;
        for (int i = n - 2; i >= 0 && ColorAt(code, i) == top; i--) run++;
        return run;
    }

    /// <summary>The number of runs of one colour, bottom to top (0 for an empty tube).</summary>
    public static int Runs(int code)
    {
        int n = Count(code);
        if (n == 0) return 0;
        int runs = 1;
        for (int i = 1; i < n; i++)
            if (ColorAt(code, i) != ColorAt(code, i - 1)) runs++;
        return runs;
    }

    /// <summary>The game's settled test: empty, or one colour with 1 or 4 segments.</summary>
    public static bool IsSettled(int code)
    {
        int n = Count(code);
        if (n == 0) return true;
        if (n == 2 || n == 3) return false;
        return n == 1 || Runs(code) == 1;
    }

    public static bool IsSolvedFull(int code) => Count(code) == Capacity && Runs(code) == 1;

    public static int FromSegments(IReadOnlyList<int> segments)
    {
        int code = 0;
        int n = Math.Min(segments.Count, Capacity); // segments after the fourth are ignored, as in the game
        for (int i = 0; i < n; i++)
        {
            int c = segments[i];
            if ((uint)c > MaxColorId)
                throw new ArgumentOutOfRangeException(nameof(segments), c, "colour ids must be 0..15");
            code = Push(code, c);
        }
        return code;
    }

    public static int[] ToSegments(int code)
    {
        var result = new int[Count(code)];
        for (int i = 0; i < result.Length; i++) result[i] = ColorAt(code, i);
        return result;
    }

    /// <summary>Number of distinct colours in a 16-bit mask.</summary>
    public static int Bits(int mask) => BitOperations.PopCount((uint)mask);
}
