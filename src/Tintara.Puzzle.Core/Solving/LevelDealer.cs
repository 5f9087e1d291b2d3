namespace Tintara.Puzzle.Solving;

/// <summary>Deals boards the way the level set and the daily challenge draw them: four segments of each chosen
/// colour shuffled into full tubes, then the empty tubes. The draws come from a <see cref="LevelRandom"/>, so a
/// seed gives the same board on any machine.</summary>
public static class LevelDealer
{
    /// <summary>Colours a board may draw from (the first 16 of the palette: a packed tube holds ids 0..15).</summary>
    public const int PaletteSize = TubeCode.MaxColorId + 1;

    /// <summary>Picks <paramref name="colors"/> distinct palette colours, shuffles four segments of each into
    /// full tubes and adds <paramref name="empties"/> empty tubes at the end.</summary>
    internal static int[][] Deal(ref LevelRandom rng, int colors, int empties)
    {
        Span<int> palette = stackalloc int[PaletteSize];
        for (int i = 0; i < PaletteSize; i++) palette[i] = i;
        rng.Shuffle(palette);
        Span<int> segments = stackalloc int[colors * TubeCode.Capacity];
        for (int i = 0; i < segments.Length; i++) segments[i] = palette[i / TubeCode.Capacity];
        rng.Shuffle(segments);
        var tubes = new int[colors + empties][];
        for (int t = 0; t < colors; t++) tubes[t] = segments.Slice(t * TubeCode.Capacity, TubeCode.Capacity).ToArray();
        for (int t = colors; t < tubes.Length; t++) tubes[t] = [];
        return tubes;
    }

    /// <summary>True when a tube is full of one colour from the start (such a board is drawn again).</summary>
    internal static bool HasSolvedTube(int[][] tubes)
    {
        foreach (var t in tubes)
        {
            if (t.Length != TubeCode.Capacity) continue;
            bool same = true;
            for (int i = 1; i < t.Length; i++) same &= t[i] == t[0];
            if (same) return true;
        }
        return false;
    }

    /// <summary>Too easy to count as a level: fewer pours than colours plus one.</summary>
    public static int MinLength(int colors) => colors + 1;
}
