namespace Tintara.Content.Levels;

/// <summary>A form of a level that is the same for levels that differ only in tube order or in which colour
/// ids they use. Up to six colours every renumbering is tried (small levels are where look-alikes happen);
/// beyond that colours are renumbered by first appearance in the sorted tubes.</summary>
public static class LevelCanonical
{
    public static string Of(IReadOnlyList<IReadOnlyList<int>> tubes)
    {
        var colours = tubes.SelectMany(t => t).Distinct().OrderBy(c => c).ToArray();
        if (colours.Length <= 6)
        {
            string? best = null;
            foreach (var perm in Permutations(colours.Length))
            {
                var map = new Dictionary<int, int>();
                for (int i = 0; i < colours.Length; i++) map[colours[i]] = perm[i];
                string form = SortedForm(tubes, map);
                if (best is null || string.CompareOrdinal(form, best) < 0) best = form;
            }
            return best ?? "[]";
        }
        // Renumber by first appearance after ordering tubes by their colour-free shape, then sort.
        var ordered = tubes.OrderBy(t => t.Count).ThenBy(Shape, StringComparer.Ordinal).ToList();
        var first = new Dictionary<int, int>();
        foreach (var t in ordered)
            foreach (int c in t)
                if (!first.ContainsKey(c)) first[c] = first.Count;
        return SortedForm(tubes, first);
    }

    private static string Shape(IReadOnlyList<int> tube)
    {
        var seen = new Dictionary<int, int>();
        return string.Concat(tube.Select(c => (char)('a' + (seen.TryGetValue(c, out int k) ? k : seen[c] = seen.Count))));
    }

    private static string SortedForm(IReadOnlyList<IReadOnlyList<int>> tubes, Dictionary<int, int> map)
    {
        var rows = tubes.Select(t => string.Join(",", t.Select(c => map[c]))).ToList();
        rows.Sort(StringComparer.Ordinal);
        return string.Join("|", rows);
    }

    private static IEnumerable<int[]> Permutations(int n)
    {
        var p = Enumerable.Range(0, n).ToArray();
        yield return (int[])p.Clone();
        while (true) // next lexicographic permutation
        {
            int i = n - 2;
            while (i >= 0 && p[i] >= p[i + 1]) i--;
            if (i < 0) yield break;
            int j = n - 1;
            while (p[j] <= p[i]) j--;
            (p[i], p[j]) = (p[j], p[i]);
            Array.Reverse(p, i + 1, n - i - 1);
            yield return (int[])p.Clone();
        }
    }
}
