namespace Tintara.Puzzle.Rules;

/// <summary>The reshuffle's shuffle: Fisher–Yates run from the end of the list.</summary>
public static class Shuffler
{
    /// <summary>
    /// For n from the length down to 2: draw k uniformly from 0 to n − 1 and exchange entries k and n − 1.
    /// The caller hands in the random source (the game passes its one seeded source).
    /// </summary>
    public static void Shuffle(Span<int> list, Random random)
    {
        for (int n = list.Length; n >= 2; n--)
        {
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    public static void Shuffle(List<int> list, Random random)
        => Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), random);
}
