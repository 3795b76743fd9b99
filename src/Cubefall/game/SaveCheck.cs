using System.Globalization;

/// <summary>
/// The one table of what the game's saved dictionary may hold: every field the game writes, with the
/// kind of value and the range a real match can produce. A save (from the store or from the cloud) that
/// breaks any rule is refused whole before anything is taken from it, so that a game is never half-loaded
/// from it and then saved back, and no number of it ever reaches the leaderboard. Keys the table does not
/// know are left alone (a newer build may add some); a missing key takes its default as before.
/// </summary>
public static class SaveCheck
{
    /// <summary>
    /// The highest cube type a save may hold. A cube of type t takes at least 2^(t−5) − 1 merges of the
    /// dealt cubes (types 0–5), each scoring at least 1, so a 32-bit score cannot have counted past type 36;
    /// the interface names the numbers up to type 39 (2^40), which is the bound kept here.
    /// </summary>
    public const int HIGHEST_CUBE_TYPE = 39;

    private static readonly Field[] _gameFields =
    [
        new("score", Kind.Whole, 0, int.MaxValue),
        new("bestScore", Kind.Whole, 0, int.MaxValue),
        new("lastSyncedScore", Kind.Whole, 0, int.MaxValue),
        new("totalAds", Kind.Whole, 0, int.MaxValue),
        new("maxCubeType", Kind.Whole, 0, HIGHEST_CUBE_TYPE),
        new(PlayStatistics.SAVE_KEY, Kind.Table, 0, 0),
        new("cubes", Kind.Table, 0, 0),
        new("movement", Kind.Table, 0, 0),
        new(GameManager.NEXT_GROUP_KEY, Kind.Table, 0, 0),
        new(MatchRecorder.SAVE_KEY, Kind.Table, 0, 0),
    ];

    // The match's seed and generator state, its steps, score, highest cube and inputs so far.
    private static readonly Field[] _matchFields =
    [
        new("seed", Kind.Hex64, 0, 0),
        new("rng", Kind.Hex64, 0, 0),
        new("step", Kind.Whole, 0, int.MaxValue),
        new("score", Kind.Whole, 0, int.MaxValue),
        new("highest", Kind.Whole, 0, HIGHEST_CUBE_TYPE),
        new("inputs", Kind.Whole, 0, int.MaxValue),
    ];

    private static readonly Field[] _statisticsFields =
    [
        new("games", Kind.Whole, 0, int.MaxValue),
        new("merges", Kind.Whole, 0, int.MaxValue),
        new("seconds", Kind.Real, 0, double.MaxValue),
        new("bestAtStart", Kind.Whole, 0, int.MaxValue),
        new("counted", Kind.Flag, 0, 1),
        new("recent", Kind.Scores, 0, int.MaxValue),
    ];

    // The kinds of a cube's values; their ranges follow, with the cube's place in the message.
    private static readonly Field[] _cubeFields =
    [
        new(Cube.TYPE_SAVE_KEY, Kind.Whole, long.MinValue, long.MaxValue),
        new("x", Kind.Real, double.MinValue, double.MaxValue),
        new("y", Kind.Real, double.MinValue, double.MaxValue),
    ];

    private static readonly string[] _groupCubeKeys = ["cube0", "cube1", "cube2", "cube3"];

    private enum Kind
    {
        /// <summary>A JSON integer in [Min, Max].</summary>
        Whole,

        /// <summary>1 or 0 (or a JSON boolean).</summary>
        Flag,

        /// <summary>A finite number (as text, the way floats are stored, or as a number) in [Min, Max].</summary>
        Real,

        /// <summary>A text of whole numbers in [Min, Max] separated by commas (may be empty).</summary>
        Scores,

        /// <summary>A 64-bit number as sixteen hexadecimal digits.</summary>
        Hex64,

        /// <summary>A nested dictionary.</summary>
        Table,
    }

    /// <summary>What makes <paramref name="data"/> a save no real match can produce, or null when it is a real one.</summary>
    /// <param name="templateCount">How many group templates the game has (a saved group names one of them).</param>
    public static string? FindFault(IDictionary<string, object?> data, int templateCount)
    {
        ArgumentNullException.ThrowIfNull(data);

        // The game always writes at least its next group: an empty dictionary was never a save.
        if (data.Count == 0)
        {
            return "the save holds nothing";
        }

        return FindFieldFault(data, _gameFields, "")
            ?? FindFieldFault(data.GetTable(PlayStatistics.SAVE_KEY), _statisticsFields, PlayStatistics.SAVE_KEY + ".")
            ?? FindCubesFault(data.GetTable("cubes"))
            ?? FindMovementFault(data.GetTable("movement"), templateCount)
            ?? FindNextGroupFault(data.GetTable(GameManager.NEXT_GROUP_KEY), templateCount)
            ?? FindFieldFault(data.GetTable(MatchRecorder.SAVE_KEY), _matchFields, MatchRecorder.SAVE_KEY + ".");
    }

    /// <summary>
    /// What makes a saved "cubes" entry impossible on a real board, or null when it is one: a count that is
    /// not a number of cells, a cube whose type or position breaks the table, two cubes in one cell. Costs
    /// one step per claimed cube, and the claim is checked first.
    /// </summary>
    public static string? FindCubesFault(IDictionary<string, object?>? data)
    {
        if (data is null)
        {
            return null;
        }

        var columns = CubeArray.CubeMatrixLength0;
        var rows = CubeArray.CubeMatrixLength1;
        if (FindFieldFault(data, [new("count", Kind.Whole, long.MinValue, long.MaxValue)], "cubes.") is { } countFault)
        {
            return countFault;
        }

        var claimed = TryWhole(data, "count", out var stored) ? stored : 0;
        if (claimed < 0 || claimed > columns * rows)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} cubes claimed, a board holds 0 to {1}", claimed, columns * rows);
        }

        var count = (int)claimed;
        var taken = new bool[columns, rows];
        for (var i = 0; i < count; i++)
        {
            var key = SceneCubesController.CubeKey(i);
            if (data.TryGetValue(key, out var value) && value is not IDictionary<string, object?>)
            {
                return "cubes." + key + " is not a table";
            }

            var entry = value as IDictionary<string, object?>;
            var hasX = TryNumber(entry, "x", out var x);
            var hasY = TryNumber(entry, "y", out var y);
            if ((hasX && !double.IsFinite(x)) || (hasY && !double.IsFinite(y)))
            {
                return string.Format(CultureInfo.InvariantCulture, "cube {0} stands at ({1}, {2})", i, x, y);
            }

            if (FindFieldFault(entry, _cubeFields, "cubes." + key + ".") is { } fault)
            {
                return fault;
            }

            var type = TryWhole(entry, Cube.TYPE_SAVE_KEY, out var t) ? t : 0;
            if (type is < 0 or > HIGHEST_CUBE_TYPE)
            {
                return string.Format(CultureInfo.InvariantCulture, "cube {0} has type {1}, outside 0 to {2} (cubes.{3}.type)", i, type, HIGHEST_CUBE_TYPE, key);
            }

            if (x < 0 || x >= columns || y < 0 || y >= rows)
            {
                return string.Format(CultureInfo.InvariantCulture, "cube {0} at ({1}, {2}) is off the board", i, x, y);
            }

            // Cubes move column by column and fall straight down: x is a whole column, y may be fractional.
            if (x != Math.Floor(x))
            {
                return string.Format(CultureInfo.InvariantCulture, "cube {0} stands at x {1}, between two columns", i, x);
            }

            var column = (int)x;
            var row = (int)Math.Floor(y);
            if (taken[column, row])
            {
                return string.Format(CultureInfo.InvariantCulture, "cube {0} shares column {1}, row {2} with another", i, column, row);
            }

            taken[column, row] = true;
        }

        return null;
    }

    /// <summary>What makes a saved "movement" entry impossible, or null: a state the loop does not know, a group of no template, cubes that were never dealt.</summary>
    public static string? FindMovementFault(IDictionary<string, object?>? data, int templateCount)
    {
        if (FindFieldFault(data, [new("state", Kind.Whole, long.MinValue, long.MaxValue)], "movement.") is { } fault)
        {
            return fault;
        }

        // A state the loop does not know would never be left.
        if (TryWhole(data, "state", out var state) && state is < (long)MovementStateType.GameOver or > (long)MovementStateType.Moving)
        {
            return string.Format(CultureInfo.InvariantCulture, "unknown state {0}", state);
        }

        return FindGroupFault(data, templateCount, "movement.");
    }

    /// <summary>What makes the saved next group impossible, or null (an absent entry, from an older build, is fine).</summary>
    public static string? FindNextGroupFault(IDictionary<string, object?>? data, int templateCount) =>
        FindGroupFault(data, templateCount, GameManager.NEXT_GROUP_KEY + ".");

    private static string? FindGroupFault(IDictionary<string, object?>? data, int templateCount, string path)
    {
        if (FindFieldFault(data, [new("has", Kind.Flag, 0, 1)], path) is { } hasFault)
        {
            return hasFault;
        }

        if (!TryWhole(data, "has", out var has) || has != 1)
        {
            return null;
        }

        if (FindFieldFault(data, [new("index", Kind.Whole, long.MinValue, long.MaxValue)], path) is { } indexFault)
        {
            return indexFault;
        }

        var index = TryWhole(data, "index", out var stored) ? stored : 0;
        if (index < 0 || index >= templateCount)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}group template {1} of {2}", path, index, templateCount);
        }

        // The hanging group and the next group hold cubes as they were dealt.
        foreach (var key in _groupCubeKeys)
        {
            if (FindFieldFault(data, [new(key, Kind.Whole, long.MinValue, long.MaxValue)], path) is { } cubeFault)
            {
                return cubeFault;
            }

            var type = TryWhole(data, key, out var t) ? t : 0;
            if (type is < 0 or >= CubesGroup.DEALT_TYPES)
            {
                return string.Format(CultureInfo.InvariantCulture, "{0}group cube {1} has type {2}, outside 0 to {3}", path, key, type, CubesGroup.DEALT_TYPES - 1);
            }
        }

        return null;
    }

    private static string? FindFieldFault(IDictionary<string, object?>? data, Field[] fields, string path)
    {
        if (data is null)
        {
            return null;
        }

        foreach (var field in fields)
        {
            if (data.TryGetValue(field.Key, out var value) && FindValueFault(value, field) is { } fault)
            {
                return path + field.Key + " " + fault;
            }
        }

        return null;
    }

    private static string? FindValueFault(object? value, Field field)
    {
        switch (field.Kind)
        {
            case Kind.Whole:
                if (!TryWhole(value, out var whole))
                {
                    return "is " + Describe(value) + ", not a whole number";
                }

                return whole < field.Min || whole > field.Max ? OutOfRange(whole.ToString(CultureInfo.InvariantCulture), field) : null;
            case Kind.Flag:
                return value is bool || (TryWhole(value, out var flag) && flag is 0 or 1) ? null : "is " + Describe(value) + ", not 1 or 0";
            case Kind.Real:
                if (!TryNumber(value, out var number) || !double.IsFinite(number))
                {
                    return "is " + Describe(value) + ", not a finite number";
                }

                return number < field.Min || number > field.Max ? OutOfRange(number.ToString(CultureInfo.InvariantCulture), field) : null;
            case Kind.Scores:
                if (value is not string text)
                {
                    return "is " + Describe(value) + ", not a list of scores";
                }

                if (text.Length == 0)
                {
                    return null;
                }

                foreach (var part in text.Split(','))
                {
                    if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var score) || score > field.Max)
                    {
                        return "holds \"" + part + "\", not a score";
                    }
                }

                return null;
            case Kind.Hex64:
                return value is string hex && MatchRecorder.TryHex(hex, out _) ? null : "is " + Describe(value) + ", not sixteen hexadecimal digits";
            default:
                return value is IDictionary<string, object?> ? null : "is " + Describe(value) + ", not a table";
        }
    }

    private static string OutOfRange(string value, Field field) =>
        string.Format(CultureInfo.InvariantCulture, "is {0}, outside {1} to {2}", value, field.Min, field.Max);

    private static IDictionary<string, object?>? GetTable(this IDictionary<string, object?> data, string key) =>
        data.TryGetValue(key, out var value) ? value as IDictionary<string, object?> : null;

    private static bool TryWhole(IDictionary<string, object?>? data, string key, out long value)
    {
        value = 0;
        return data is not null && data.TryGetValue(key, out var stored) && TryWhole(stored, out value);
    }

    // Only JSON integers: the game writes whole numbers as numbers, never as text or with a point.
    private static bool TryWhole(object? value, out long whole)
    {
        switch (value)
        {
            case int number:
                whole = number;
                return true;
            case long number:
                whole = number;
                return true;
            default:
                whole = 0;
                return false;
        }
    }

    private static bool TryNumber(IDictionary<string, object?>? data, string key, out double value)
    {
        value = 0;
        return data is not null && data.TryGetValue(key, out var stored) && TryNumber(stored, out value);
    }

    // Floats are stored as invariant-culture text; a number written by hand is taken as well.
    private static bool TryNumber(object? value, out double number)
    {
        switch (value)
        {
            case int whole:
                number = whole;
                return true;
            case long whole:
                number = whole;
                return true;
            case double real:
                number = real;
                return true;
            case float real:
                number = real;
                return true;
            case string text:
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number);
            default:
                number = 0;
                return false;
        }
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => "the text \"" + (text.Length > 40 ? text[..40] + "…" : text) + "\"",
        IDictionary<string, object?> => "a table",
        System.Collections.IList => "a list",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "a value",
    };

    private readonly record struct Field(string Key, Kind Kind, double Min, double Max);
}
