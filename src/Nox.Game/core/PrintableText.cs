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

    private static bool IsUnsafe(char c) => char.IsControl(c) && c != '\n' && c != '\t';
}
