/*
 * Condenses a generated level list into a plain record of totals, ranges and averages, then
 * renders it as text. Of does the counting in separate passes over the list, and ToLines formats
 * the stored figures without looking at the levels again. ToLines is a lazy iterator, so a caller
 * that wants just the headline can stop after the first lines.
 */
using System.Globalization;

namespace Tintara.Content.Levels;

/// <summary>How many levels have a solution length in [<see cref="From"/>, <see cref="To"/>].</summary>
public sealed record LengthBucket(int From, int To, int Levels);

/// <summary>Averages over a block of consecutive levels.</summary>
public sealed record BlockSummary(int FirstLevel, int LastLevel, double Colors, double Tubes, double SolutionLength);

/// <summary>A summary of a generated level set, as plain data for the database builder to print.</summary>
public sealed record LevelSetReport(
    int Levels,
    int MinColors, int MaxColors,
    int MinTubes, int MaxTubes,
    int MinSolutionLength, int MaxSolutionLength, double MeanSolutionLength,
    IReadOnlyList<LengthBucket> SolutionLengths,
    IReadOnlyDictionary<int, int> LevelsByColors,
    IReadOnlyList<BlockSummary> Blocks)
{
    public static LevelSetReport Of(IReadOnlyList<GeneratedLevel> levels, int bucketWidth = 10, int blockSize = 500)
    {
        // Both sizes must be at least 1: bucketWidth is a divisor below, and Chunk rejects a size
        // of zero.
        ArgumentOutOfRangeException.ThrowIfLessThan(bucketWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSize, 1);
        // Min, Max and Average throw on an empty sequence, so an empty list returns zeros and
        // empty collections here.
        if (levels.Count == 0)
            return new LevelSetReport(0, 0, 0, 0, 0, 0, 0, 0, [], new SortedDictionary<int, int>(), []);

        // Integer division picks the bucket: with width 10, a length of 37 has key 3 and lands in
        // 30-39. Lengths that no level has produce no bucket, so the ranges can have gaps.
        var buckets = levels
            .GroupBy(l => l.SolutionLength / bucketWidth)
            .OrderBy(g => g.Key)
            .Select(g => new LengthBucket(g.Key * bucketWidth, g.Key * bucketWidth + bucketWidth - 1, g.Count()))
            .ToList();
        var byColors = new SortedDictionary<int, int>();
        foreach (var l in levels) byColors[l.Colors] = byColors.GetValueOrDefault(l.Colors) + 1;
        // Blocks follow list order, and their labels come from the first and last element, so the
        // list should already be in level order. The last block may be shorter: 1200 levels in
        // blocks of 500 give 500, 500 and 200.
        var blocks = levels
            .Chunk(blockSize)
            .Select(b => new BlockSummary(b[0].LevelNo, b[^1].LevelNo,
                b.Average(l => l.Colors), b.Average(l => l.Tubes), b.Average(l => l.SolutionLength)))
            .ToList();
        return new LevelSetReport(levels.Count,
            levels.Min(l => l.Colors), levels.Max(l => l.Colors),
            levels.Min(l => l.Tubes), levels.Max(l => l.Tubes),
            levels.Min(l => l.SolutionLength), levels.Max(l => l.SolutionLength),
            levels.Average(l => l.SolutionLength),
            buckets, byColors, blocks);
    }

    /// <summary>The report as short text lines.</summary>
    public IEnumerable<string> ToLines()
    {
        var ci = CultureInfo.InvariantCulture;
        yield return string.Create(ci, $"{Levels} levels; colours {MinColors}-{MaxColors}, tubes {MinTubes}-{MaxTubes}");
        yield return string.Create(ci, $"solution length {MinSolutionLength}-{MaxSolutionLength} pours, mean {MeanSolutionLength:F1}");
        yield return "levels by solution length:";
        foreach (var b in SolutionLengths)
            yield return string.Create(ci, $"  {b.From,3}-{b.To,3} pours: {b.Levels,5}");
        yield return "levels by colours: " + string.Join(", ", LevelsByColors.Select(kv => string.Create(ci, $"{kv.Key}:{kv.Value}")));
        yield return "averages by block (colours / tubes / pours):";
        foreach (var b in Blocks)
            yield return string.Create(ci, $"  {b.FirstLevel,5}-{b.LastLevel,5}: {b.Colors,5:F1} {b.Tubes,5:F1} {b.SolutionLength,5:F1}");
    }
}
