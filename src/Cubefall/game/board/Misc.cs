using System.Globalization;

/// <summary>Short labels for cube numbers, so that numbers far beyond 2048 stay readable on a cube.</summary>
public static class Misc
{
    private const double FULL_PRINT_LIMIT = 17000;

    /// <summary>Label suffixes by thousands group: group g stands for 10^(3g). Case matters ("q" and "Q" differ).</summary>
    public static readonly string[] StandartDigitSufs = ["", "K", "M", "B", "T", "q", "Q", "s", "S", "O", "N"];

    /// <summary>
    /// The label of a number: printed in full below 17000, else its leading digits of the thousands
    /// group (truncated, not rounded) and the group's suffix, or " o_O" beyond the last suffix.
    /// </summary>
    public static string Number2048ToText(double value)
    {
        if (value < FULL_PRINT_LIMIT)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:F0}", value);
        }

        var s = IntegerDigits(Math.Abs(value));
        var n = s.Length;
        var r = n % 3;
        var q = n / 3;
        var lead = r == 0 ? 3 : r;
        var group = r == 0 ? q - 1 : q;
        var head = s[..lead];
        if (group >= StandartDigitSufs.Length)
        {
            return head + " o_O";
        }

        return head + " " + StandartDigitSufs[group];
    }

    /// <summary>
    /// The integer digits of a non-negative value, to 15 significant digits as the game's number
    /// format prints doubles: 10^33 reads as a 1 and 33 zeros, not as its 33-digit binary neighbour.
    /// </summary>
    private static string IntegerDigits(double value)
    {
        // Infinity and NaN have no digits: their "F0" text takes the digits' place.
        if (value < 1e15 || !double.IsFinite(value))
        {
            return value.ToString("F0", CultureInfo.InvariantCulture);
        }

        // "d.ddddddddddddddE+xxx": 15 significant digits, then zeros up to the exponent.
        var e = value.ToString("E14", CultureInfo.InvariantCulture);
        var mark = e.IndexOf('E', StringComparison.Ordinal);
        var exponent = int.Parse(e.AsSpan(mark + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var digits = string.Concat(e.AsSpan(0, 1), e.AsSpan(2, mark - 2));
        return exponent + 1 >= digits.Length
            ? digits + new string('0', exponent + 1 - digits.Length)
            : digits[..(exponent + 1)];
    }
}
