namespace Tintara.Puzzle.Rules;

/// <summary>The reshuffle's shuffle: Fisher–Yates run from the end of the list.</summary>
public static class Shuffler
{
    /// <summary>
    /// For n from the length down to 2: draw k uniformly from 0 to n − 1 and exchange entries k and n − 1.
    /// Without <paramref name="random"/> the game's random source is used.
    /// </summary>
    public static void Shuffle(Span<int> list, Random? random = null)
    {
        random ??= Tintara.Platform.GameRandom.Current;
        for (int n = list.Length; n >= 2; n--)
        {
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    public static void Shuffle(List<int> list, Random? random = null)
        => Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), random);
}
