namespace Cubefall.Engine;

/// <summary>
/// The shared uniform generator. The game never seeds it; a test (or the <c>--seed</c> option) seeds it
/// for the calling thread only, so parallel tests do not disturb each other's sequences.
/// </summary>
public static class GameRandom
{
    [ThreadStatic]
    private static Random? _seeded;

    private static Random Current => _seeded ?? Random.Shared;

    /// <summary>Makes the calling thread's draws repeatable from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => _seeded = new Random(seed);

    /// <summary>The calling thread's seeded generator (null when unseeded), for a thread that carries on its draws (<see cref="CarryOn"/>).</summary>
    public static Random? SeededGenerator => _seeded;

    /// <summary>Makes the calling thread draw on from <paramref name="seeded"/>, another thread's seeded generator (null: unseeded).</summary>
    public static void CarryOn(Random? seeded) => _seeded = seeded;

    /// <summary>Returns the calling thread to the unseeded shared generator.</summary>
    public static void Unseed() => _seeded = null;

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Current.Next(minInclusive, maxExclusive);

    /// <summary>A uniform 64-bit integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); min when the range is empty.</summary>
    public static long Range(long minInclusive, long maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Current.NextInt64(minInclusive, maxExclusive);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A uniform float in [0, 1].</summary>
    public static float Value => (float)Current.NextDouble();

    /// <summary>Fills <paramref name="bytes"/> with uniform random bytes.</summary>
    public static void NextBytes(Span<byte> bytes) => Current.NextBytes(bytes);
}
