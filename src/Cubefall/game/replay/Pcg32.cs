/// <summary>
/// The match's own random generator: PCG32 (a 64-bit linear congruential state with a permuted 32-bit
/// output, the XSH RR variant). Its algorithm is fixed here, so a seed gives the same draws on every
/// machine and in every later build; the platform's generator promises neither. The whole state is one
/// 64-bit number (the stream increment is fixed), so a saved game can carry it.
/// </summary>
public sealed class Pcg32
{
    private const ulong MULTIPLIER = 6364136223846793005UL;

    // The stream: any odd constant; fixed, so that the state alone says where the stream stands.
    private const ulong INCREMENT = 1442695040888963407UL;

    private ulong _state;

    public Pcg32(ulong seed) => Seed(seed);

    /// <summary>The generator's whole state, for a save; <see cref="Restore"/> puts it back.</summary>
    public ulong State => _state;

    /// <summary>Starts the stream of <paramref name="seed"/> afresh.</summary>
    public void Seed(ulong seed)
    {
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    /// <summary>Continues from a state that <see cref="State"/> gave.</summary>
    public void Restore(ulong state) => _state = state;

    /// <summary>The next 32 uniform bits.</summary>
    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked((old * MULTIPLIER) + INCREMENT);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotate = (int)(old >> 59);
        return (xorShifted >> rotate) | (xorShifted << ((-rotate) & 31));
    }

    /// <summary>
    /// A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); min when the
    /// range is empty. Draws that would favour the low numbers are thrown away, so every value is equally likely.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var bound = (uint)(maxExclusive - minInclusive);
        var threshold = (0u - bound) % bound;
        while (true)
        {
            var r = NextUInt();
            if (r >= threshold)
            {
                return minInclusive + (int)(r % bound);
            }
        }
    }
}
