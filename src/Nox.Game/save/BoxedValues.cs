namespace Nox.Game.DictionaryJson;

/// <summary>
/// Shared boxes for the small integers that fill saved games (cube types, counts, 0/1 flags), so that
/// writing a dictionary or reading a text does not allocate a new box for each of them. A box is
/// immutable, so sharing one is invisible to callers.
/// </summary>
internal static class BoxedValues
{
    private const int MIN_CACHED = -128;
    private const int MAX_CACHED = 1023;

    private static readonly object[] _ints = CreateBoxes(i => i);
    private static readonly object[] _longs = CreateBoxes(i => (long)i);

    public static object True { get; } = true;

    public static object False { get; } = false;

    public static object Int(int value) =>
        value is >= MIN_CACHED and <= MAX_CACHED ? _ints[value - MIN_CACHED] : value;

    public static object Long(long value) =>
        value is >= MIN_CACHED and <= MAX_CACHED ? _longs[value - MIN_CACHED] : value;

    private static object[] CreateBoxes(Func<int, object> box)
    {
        var boxes = new object[MAX_CACHED - MIN_CACHED + 1];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = box(i + MIN_CACHED);
        }

        return boxes;
    }
}
