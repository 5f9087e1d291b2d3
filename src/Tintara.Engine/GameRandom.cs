namespace Tintara.Platform;

/// <summary>The game's one random source. The desktop host seeds it from the clock at start; the headless
/// host seeds it with a fixed number, so a test sees the same draws every run and can set its own seed.
/// <c>Random.Shared</c> and <c>new Random()</c> are refused elsewhere by the build.</summary>
public static class GameRandom
{
    private static Random s_random = Create(Environment.TickCount);

    /// <summary>The current generator (main thread only, like the rest of the game).</summary>
    public static Random Current => s_random;

    /// <summary>Starts a new sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => s_random = Create(seed);

    public static int Next(int maxExclusive) => s_random.Next(maxExclusive);
    public static int Next(int minInclusive, int maxExclusive) => s_random.Next(minInclusive, maxExclusive);
    public static double NextDouble() => s_random.NextDouble();

#pragma warning disable RS0030 // the one sanctioned construction of a generator
    private static Random Create(int seed) => new(seed);
#pragma warning restore RS0030
}
