namespace Tintara.Puzzle.Solving;

/// <summary>A board with its tubes sorted, packed three tube codes (19 bits each) to a word: up to 18 tubes.</summary>
internal readonly struct StateKey : IEquatable<StateKey>
{
    public const int MaxTubes = 18;

    private readonly ulong _a, _b, _c, _d, _e, _f;

    private StateKey(ulong a, ulong b, ulong c, ulong d, ulong e, ulong f)
    {
        _a = a; _b = b; _c = c; _d = d; _e = e; _f = f;
    }

    /// <summary>Builds the key of <paramref name="tubes"/>, sorting a copy in <paramref name="scratch"/>.</summary>
    public static StateKey From(ReadOnlySpan<int> tubes, Span<int> scratch)
    {
        int n = tubes.Length;
        Span<int> s = scratch[..n];
        tubes.CopyTo(s);
        for (int i = 1; i < n; i++) // insertion sort: at most 18 small ints
        {
            int v = s[i], j = i - 1;
            while (j >= 0 && s[j] > v) { s[j + 1] = s[j]; j--; }
            s[j + 1] = v;
        }
        Span<ulong> w = stackalloc ulong[6];
        w.Clear();
        for (int i = 0; i < n; i++)
            w[i / 3] |= (ulong)(uint)s[i] << (19 * (i % 3));
        return new StateKey(w[0], w[1], w[2], w[3], w[4], w[5]);
    }

    public bool Equals(StateKey other) =>
        _a == other._a && _b == other._b && _c == other._c && _d == other._d && _e == other._e && _f == other._f;

    public override bool Equals(object? obj) => obj is StateKey k && Equals(k);

    public override int GetHashCode()
    {
        ulong h = _a * 0x9E3779B97F4A7C15UL;
        h = (h ^ (h >> 29) ^ _b) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 31) ^ _c) * 0x94D049BB133111EBUL;
        h = (h ^ (h >> 29) ^ _d) * 0x9E3779B97F4A7C15UL;
        h = (h ^ (h >> 31) ^ _e) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 29) ^ _f) * 0x94D049BB133111EBUL;
        return (int)(h ^ (h >> 32));
    }
}
