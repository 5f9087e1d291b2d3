using System.Text.Json;

namespace Tintara.Puzzle.Model;

/// <summary>
/// Reads a level text: a JSON array of integer arrays, one per tube in board order, each bottom colour first.
/// Numbers after the fourth of a tube are ignored; empty arrays are empty tubes; the extra tubes follow empty.
/// Never throws: anything it cannot turn into a playable board comes back as a failed <see cref="LevelSetup"/>
/// whose diagnostic says why; the caller decides where the diagnostic goes.
/// </summary>
public static class LevelParser
{
    /// <summary>The largest board, extra tubes included.</summary>
    public const int MaxTubes = 18;

    public static LevelSetup Parse(string? levelDef, int extBuckets, int paletteLength, int levelNo = 0)
    {
        if (string.IsNullOrWhiteSpace(levelDef)) return Fail(levelNo, "the level text is empty");
        if (extBuckets < 0) return Fail(levelNo, $"extBuckets is negative ({extBuckets})");
        if (paletteLength <= 0) return Fail(levelNo, "the palette has no colours");

        List<int[]> defined;
        try
        {
            using var doc = JsonDocument.Parse(levelDef);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) return Fail(levelNo, "the level text is not a JSON array");
            defined = new List<int[]>(root.GetArrayLength());
            int tubeIndex = 0;
            foreach (var tube in root.EnumerateArray())
            {
                if (tube.ValueKind != JsonValueKind.Array)
                    return Fail(levelNo, $"tube {tubeIndex} is not an array of integers");
                int kept = Math.Min(tube.GetArrayLength(), Tube.Capacity);
                var colours = new int[kept];
                int slot = 0;
                foreach (var n in tube.EnumerateArray())
                {
                    if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int colour))
                        return Fail(levelNo, $"tube {tubeIndex} holds {n.GetRawText()}, which is not an integer colour id");
                    if (slot < kept)
                    {
                        if (colour < 0 || colour >= paletteLength)
                            return Fail(levelNo, $"tube {tubeIndex} uses colour {colour}, outside the palette of {paletteLength}");
                        colours[slot] = colour;
                    }
                    slot++;
                }
                defined.Add(colours);
                tubeIndex++;
            }
        }
        catch (JsonException e)
        {
            return Fail(levelNo, "the level text is not valid JSON: " + e.Message);
        }

        long total = (long)defined.Count + extBuckets;
        if (total == 0) return Fail(levelNo, "the level has no tubes");
        if (total > MaxTubes) return Fail(levelNo, $"the level has {total} tubes, more than {MaxTubes}");

        var tubes = new int[total][];
        for (int i = 0; i < tubes.Length; i++) tubes[i] = i < defined.Count ? defined[i] : Array.Empty<int>();
        return LevelSetup.Success(tubes, defined.Count);
    }

    /// <summary>The failed set-up when there is no level record at all.</summary>
    public static LevelSetup Missing() => LevelSetup.Failure("no level record");

    private static LevelSetup Fail(int levelNo, string why) => LevelSetup.Failure($"level {levelNo}: {why}");
}
