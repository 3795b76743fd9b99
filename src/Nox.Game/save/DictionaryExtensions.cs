using System.Collections;
using System.Globalization;
using System.Numerics;
using Cubefall.Engine;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// Typed reads and writes of save dictionaries. Every read has a default and never throws: a missing
/// key gives the default silently, a null or unreadable value gives it with an error line. Reads go by
/// the value's text form, because a value comes back from JSON in another kind than it was stored
/// (an int as a long, a float as its text). Writes leave out values equal to their default, so saved
/// texts stay short and the readers supply those values back.
/// </summary>
public static class DictionaryExtensions
{
    // The fallback of GetInt, for texts such as "2.5": the platform's usual float parse.
    private const NumberStyles INT_AS_FLOAT_STYLE = NumberStyles.Float | NumberStyles.AllowThousands;

    private static CultureInfo Invariant => CultureInfo.InvariantCulture;

    public static int GetInt(this IDictionary<string, object?>? data, string key, int defaultValue)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return defaultValue;
        }

        if (TryGetIntFromObject(value, out var parsed))
        {
            return parsed;
        }

        var text = ValueText.Of(value);
        if (float.TryParse(text, INT_AS_FLOAT_STYLE, Invariant, out var real))
        {
            LogError($"Int value was parsed as float for key {key}. Value is {text}");
            return TruncateToInt(real);
        }

        return ParseFailed(key, text, defaultValue);
    }

    public static float GetFloat(this IDictionary<string, object?>? data, string key, float defaultValue) =>
        GetNumber(data, key, defaultValue, NumberStyles.Any);

    public static double GetDouble(this IDictionary<string, object?>? data, string key, double defaultValue) =>
        GetNumber(data, key, defaultValue, NumberStyles.Any);

    public static long GetLong(this IDictionary<string, object?>? data, string key, long defaultValue) =>
        GetNumber(data, key, defaultValue, NumberStyles.Integer);

    // Stored integers convert directly; anything else is read from its text form.
    private static T GetNumber<T>(IDictionary<string, object?>? data, string key, T defaultValue, NumberStyles style)
        where T : INumber<T>
    {
        if (!TryGetStored(data, key, out var value))
        {
            return defaultValue;
        }

        switch (value)
        {
            case int number:
                return T.CreateChecked(number);
            case long number:
                return T.CreateChecked(number);
        }

        var text = ValueText.Of(value);
        return T.TryParse(text, style, Invariant, out var parsed) ? parsed : ParseFailed(key, text, defaultValue);
    }

    public static string GetString(this IDictionary<string, object?>? data, string key, string defaultValue) =>
        TryGetStored(data, key, out var value) ? ValueText.Of(value) : defaultValue;

    public static bool GetBool(this IDictionary<string, object?>? data, string key, bool defaultValue)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return defaultValue;
        }

        return TryGetBoolFromObject(value, out var flag) ? flag : ParseFailed(key, ValueText.Of(value), defaultValue);
    }

    /// <summary>The stored value itself when it is a <typeparamref name="T"/>; default(T) when it holds something else.</summary>
    public static T? GetCustom<T>(this IDictionary<string, object?>? data, string key, T defaultValue)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return defaultValue;
        }

        return value is T typed ? typed : default;
    }

    /// <summary>An int[] stored under the key is returned itself (shared with the dictionary); a list is converted.</summary>
    public static int[] GetIntArray(this IDictionary<string, object?>? data, string key)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return [];
        }

        return value switch
        {
            int[] array => array,
            IList list => ConvertElements(key, list, element => Convert.ToInt32(element, Invariant)),
            _ => [],
        };
    }

    public static List<int> GetIntList(this IDictionary<string, object?>? data, string key)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return [];
        }

        return value switch
        {
            List<int> same => same,
            IList list => [.. ConvertElements(key, list, element => Convert.ToInt32(element, Invariant))],
            _ => [],
        };
    }

    public static List<long> GetLongList(this IDictionary<string, object?>? data, string key)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return [];
        }

        return value switch
        {
            List<long> same => same,
            IList list => [.. ConvertElements(key, list, element => Convert.ToInt64(element, Invariant))],
            _ => [],
        };
    }

    public static float[] GetFloatArray(this IDictionary<string, object?>? data, string key)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return [];
        }

        return value switch
        {
            float[] array => array,
            IList list => ConvertElements(key, list, element => GetFloatFromObject(element, 0f)),
            _ => [],
        };
    }

    public static List<float> GetFloatList(this IDictionary<string, object?>? data, string key)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return [];
        }

        return value switch
        {
            List<float> same => same,
            IList list => [.. ConvertElements(key, list, element => GetFloatFromObject(element, 0f))],
            _ => [],
        };
    }

    /// <summary>A bool[] is returned itself, a list is converted (false where an element is not a flag); anything else gives null.</summary>
    public static bool[]? GetBoolArray(this IDictionary<string, object?>? data, string key)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return null;
        }

        return value switch
        {
            bool[] array => array,
            IList list => ConvertElements(key, list, element => TryGetBoolFromObject(element, out var flag) && flag),
            _ => null,
        };
    }

    /// <summary>
    /// A List&lt;T&gt; is returned itself, a T[] as a new list, a list of other values converted element by
    /// element; when one element does not convert, the error is logged and the list is empty.
    /// </summary>
    public static List<T> GetList<T>(this IDictionary<string, object?>? data, string key)
    {
        if (!TryGetStored(data, key, out var value))
        {
            return [];
        }

        switch (value)
        {
            case List<T> same:
                return same;
            case T[] array:
                return [.. array];
            case IList list:
                var result = new List<T>(list.Count);
                try
                {
                    foreach (var element in list)
                    {
                        result.Add(element is T typed ? typed : (T)Convert.ChangeType(element, typeof(T), Invariant)!);
                    }
                }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
                {
                    LogError("InvalidCastException: " + e.Message);
                    return [];
                }

                return result;
            default:
                return [];
        }
    }

    /// <summary>The nested dictionary under the key, or null when the key holds anything else.</summary>
    public static IDictionary<string, object?>? GetDictionary(this IDictionary<string, object?>? data, string key) =>
        TryGetStored(data, key, out var value) ? value as IDictionary<string, object?> : null;

    public static void SetInt(this IDictionary<string, object?> data, string key, int value, int defaultValue = 0, bool needOptimize = true)
    {
        if (needOptimize && value == defaultValue)
        {
            return;
        }

        data[key] = BoxedValues.Int(value);
    }

    /// <summary>Stored as the integer 1 or 0, never as a JSON boolean.</summary>
    public static void SetBool(this IDictionary<string, object?> data, string key, bool value, bool defaultValue = false, bool needOptimize = true)
    {
        if (needOptimize && value == defaultValue)
        {
            return;
        }

        data[key] = BoxedValues.Int(value ? 1 : 0);
    }

    /// <summary>Stored as invariant-culture text ("2", "13.5", "-0.25"), so no device language can change it.</summary>
    public static void SetFloat(this IDictionary<string, object?> data, string key, float value, float defaultValue = 0f, bool needOptimize = true)
    {
        if (needOptimize && MathF.Abs(value - defaultValue) < float.Epsilon)
        {
            return;
        }

        data[key] = ValueText.OfFloat(value);
    }

    public static void SetDouble(this IDictionary<string, object?> data, string key, double value, double defaultValue = 0.0, bool needOptimize = true)
    {
        if (needOptimize && Math.Abs(value - defaultValue) < float.Epsilon)
        {
            return;
        }

        data[key] = value.ToString(Invariant);
    }

    public static void SetString(this IDictionary<string, object?> data, string key, string? value, string? defaultValue = "", bool needOptimize = true)
    {
        if (needOptimize && value == defaultValue)
        {
            return;
        }

        data[key] = value;
    }

    /// <summary>Stores the nested dictionary only when it holds something; an empty one leaves the key absent.</summary>
    public static void SetDictionary(this IDictionary<string, object?> data, string key, IDictionary<string, object?>? value)
    {
        if (value is null || value.Count == 0)
        {
            return;
        }

        data[key] = value;
    }

    /// <summary>The 32-bit parse of the value's text form; 0 and false when it is not an integer.</summary>
    public static bool TryGetIntFromObject(object? value, out int target)
    {
        switch (value)
        {
            case int number:
                target = number;
                return true;
            case long number when number is >= int.MinValue and <= int.MaxValue:
                target = (int)number;
                return true;
        }

        return int.TryParse(ValueText.Of(value), NumberStyles.Integer, Invariant, out target);
    }

    /// <summary>An integer reads as true only when it is 1 (so 2 is false); otherwise "true"/"false" in any letter case.</summary>
    public static bool TryGetBoolFromObject(object? value, out bool target)
    {
        if (TryGetIntFromObject(value, out var number))
        {
            target = number == 1;
            return true;
        }

        if (value is bool flag)
        {
            target = flag;
            return true;
        }

        return bool.TryParse(ValueText.Of(value), out target);
    }

    public static bool GetBoolFromObject(object? value, bool defaultValue)
    {
        if (TryGetBoolFromObject(value, out var flag))
        {
            return flag;
        }

        LogError($"TryParse return false for value {ValueText.Of(value)}");
        return defaultValue;
    }

    public static float GetFloatFromObject(object? target, float defaultValue)
    {
        switch (target)
        {
            case null:
                return defaultValue;
            case int number:
                return number;
            case long number:
                return number;
            case float number:
                return number;
        }

        return float.TryParse(ValueText.Of(target), NumberStyles.Any, Invariant, out var parsed) ? parsed : defaultValue;
    }

    public static int AsInt(int value) => value;

    /// <summary>
    /// The shared start of every keyed read: false for an absent dictionary or key (no log) and for a
    /// key that holds null (logged).
    /// </summary>
    private static bool TryGetStored(IDictionary<string, object?>? data, string key, out object value)
    {
        value = null!;
        if (data is null || !data.TryGetValue(key, out var stored))
        {
            return false;
        }

        if (stored is null)
        {
            LogError("Value of key " + key + ". is null");
            return false;
        }

        value = stored;
        return true;
    }

    /// <summary>
    /// Converts a list element by element. An element the conversion refuses (text that is not a number,
    /// a nested list) would otherwise escape from a read; it is logged and the whole sequence reads as empty.
    /// </summary>
    private static T[] ConvertElements<T>(string key, IList list, Func<object?, T> convert)
    {
        var result = new T[list.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var element = list[i];
            try
            {
                result[i] = convert(element);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                ParseFailed(key, ValueText.Of(element), 0);
                return [];
            }
        }

        return result;
    }

    private static T ParseFailed<T>(string key, string text, T defaultValue)
    {
        LogError($"TryParse return false for key {key}. Value is {text}");
        return defaultValue;
    }

    private static int TruncateToInt(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        if (value >= 2147483648f)
        {
            return int.MaxValue;
        }

        return value <= -2147483648f ? int.MinValue : (int)value;
    }

    private static void LogError(string message) => ConsoleLog.LogError(message);
}
