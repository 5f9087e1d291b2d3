namespace Tintara.Content.Levels;

/// <summary>One generated level: its number, its level text, and how hard it is.</summary>
public sealed record GeneratedLevel(int LevelNo, string LevelText, int Colors, int Tubes, int SolutionLength);

/// <summary>Builds the packaged level set, deterministically from a seed.</summary>
public static class LevelSetGenerator
{
    /// <summary>Generates and proves levels 1..<paramref name="count"/>. The same seed gives the same levels,
    /// whatever <paramref name="threads"/> is. <paramref name="progress"/> receives the number of levels done.</summary>
    public static IReadOnlyList<GeneratedLevel> Generate(int count, int seed, int threads, IProgress<int>? progress = null)
        => throw new NotImplementedException("level generator not written yet");
}
