namespace Nox.Game.Core;

/// <summary>Text from outside (a server's answer) made safe to write to a terminal log.</summary>
public static class PrintableText
{
    /// <summary>
    /// <paramref name="text"/> with every control character other than a line break or a tab replaced by
    /// U+FFFD, so that an answer cannot move the cursor or recolour the console; the same string when
    /// there is nothing to replace.
    /// </summary>
    public static string Of(string text)
    {
        var i = 0;
        while (i < text.Length && !IsUnsafe(text[i]))
        {
            i++;
        }

        if (i == text.Length)
        {
            return text;
        }

        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var k = 0; k < source.Length; k++)
            {
                span[k] = IsUnsafe(source[k]) ? '\uFFFD' : source[k];
            }
        });
    }

    /// <summary>
    /// At most the first <paramref name="max"/> printable characters of <paramref name="text"/>, for a log
    /// line: line breaks and tabs become blanks, control characters and undecodable bytes are left out,
    /// and a longer text ends in "…" with its full length.
    /// </summary>
    public static string Preview(string text, int max = 200)
    {
        var builder = new System.Text.StringBuilder(Math.Min(text.Length, max) + 24);
        var taken = 0;
        var i = 0;
        for (; i < text.Length && taken < max; i++)
        {
            var c = text[i];
            if (c is '\n' or '\r' or '\t')
            {
                builder.Append(' ');
                taken++;
            }
            else if (!char.IsControl(c) && c != '\uFFFD')
            {
                builder.Append(c);
                taken++;
            }
        }

        if (i < text.Length)
        {
            builder.Append("… (").Append(text.Length).Append(" characters)");
        }

        return builder.ToString();
    }

    private static bool IsUnsafe(char c) => char.IsControl(c) && c != '\n' && c != '\t';
}
