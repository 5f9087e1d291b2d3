namespace Tintara.Puzzle.Solving;

/// <summary>SplitMix64: a small generator whose sequence is fixed by this code alone, so a seed rebuilds the
/// same levels on any runtime.</summary>
internal struct LevelRandom
{
    private ulong _state;

    public LevelRandom(int seed, int levelNo, int salt)
    {
        _state = ((ulong)(uint)seed << 32) ^ ((ulong)(uint)levelNo * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)salt << 20);
        Next(); Next();
    }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, bound).</summary>
    public int Below(int bound) => (int)(((Next() >> 32) * (ulong)bound) >> 32);

    public void Shuffle(Span<int> items)
    {
        for (int i = items.Length - 1; i > 0; i--)
        {
            int k = Below(i + 1);
            (items[i], items[k]) = (items[k], items[i]);
        }
    }
}
