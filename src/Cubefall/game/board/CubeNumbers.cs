using System.Globalization;

/// <summary>The number a cube of each type shows (2^(t+1)), formatted once, for the interface's small cubes.</summary>
public static class CubeNumbers
{
    private const int CACHED_TYPES = 40;

    private static readonly string[] _numbers = Build();
    private static readonly string[] _labels = [.. Enumerable.Range(0, CACHED_TYPES).Select(t => Misc.Number2048ToText(Math.Pow(2, t + 1)))];

    /// <summary>The label a cube of <paramref name="cubeType"/> shows ("2", "2048", "32 K"), made once per type.</summary>
    public static string Label(int cubeType) => cubeType >= 0 && cubeType < CACHED_TYPES ? _labels[cubeType] : Misc.Number2048ToText(Math.Pow(2, cubeType + 1));

    /// <summary>The number of <paramref name="cubeType"/> in plain digits (types below 0 read as 0).</summary>
    public static string Of(int cubeType) => _numbers[Math.Clamp(cubeType, 0, CACHED_TYPES - 1)];

    private static string[] Build()
    {
        var numbers = new string[CACHED_TYPES];
        for (var t = 0; t < numbers.Length; t++)
        {
            numbers[t] = (2L << t).ToString(CultureInfo.InvariantCulture);
        }

        return numbers;
    }
}
