using Cubefall.Engine;

/// <summary>
/// Where a new match's seed comes from when nobody hands one in (a server that verifies scores does): the
/// shared generator, which the <c>--seed</c> option and the tests make repeatable.
/// </summary>
public static class MatchSeeds
{
    public static ulong Draw()
    {
        Span<byte> bytes = stackalloc byte[8];
        GameRandom.NextBytes(bytes);
        return BitConverter.ToUInt64(bytes);
    }
}
