using System.Text;

namespace Cubefall.Engine;

/// <summary>
/// Reads the term file format, one line per language so that every translation can be read and
/// reviewed on its own line (right-to-left text stays readable that way):
/// <code>
/// # a comment; blank lines are ignored
/// @languages en ru de
/// [Menu/Play]
/// en = Play
/// ru = Играть
/// de = Spielen
/// [Language/de]
/// * = Deutsch
/// </code>
/// <c>@languages</c> comes first and declares the table's languages in order. <c>[key]</c> opens a term;
/// each following <c>code = text</c> line gives its text in one language, <c>* = text</c> in every
/// language. Texts are trimmed; <c>\n</c> stands for a line break and <c>\\</c> for a backslash.
/// Any other line, an undeclared language or a second text for the same language is a format error
/// naming the line.
/// </summary>
public static class TermTableParser
{
    private const string LANGUAGES_DIRECTIVE = "@languages";
    private const string ALL_LANGUAGES = "*";

    private static readonly string[] _lineEnds = ["\r\n", "\r", "\n"];

    public static TermTable Parse(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        TermTable.Builder? builder = null;
        string? key = null;
        var lineNumber = 0;
        // A line ends at LF, CRLF or a lone CR, so a table checked out with another system's line endings reads the same.
        foreach (var rawLine in source.Split(_lineEnds, StringSplitOptions.None))
        {
            lineNumber++;
            var line = rawLine.TrimStart('\uFEFF').Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (builder is null)
            {
                builder = ParseLanguages(line, lineNumber);
            }
            else if (line.StartsWith(LANGUAGES_DIRECTIVE, StringComparison.Ordinal))
            {
                throw Error(lineNumber, $"'{LANGUAGES_DIRECTIVE}' may appear only once");
            }
            else if (line[0] == '[')
            {
                key = ParseKey(builder, line, lineNumber);
            }
            else
            {
                ParseText(builder, key, line, lineNumber);
            }
        }

        return (builder ?? throw Error(lineNumber, $"the file has no '{LANGUAGES_DIRECTIVE}' line")).Build();
    }

    private static TermTable.Builder ParseLanguages(string line, int lineNumber)
    {
        if (!line.StartsWith(LANGUAGES_DIRECTIVE + " ", StringComparison.Ordinal))
        {
            throw Error(lineNumber, $"the file must start with '{LANGUAGES_DIRECTIVE}'");
        }

        var codes = line[LANGUAGES_DIRECTIVE.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (codes.Length == 0 || codes.Contains(ALL_LANGUAGES) || codes.Distinct(StringComparer.Ordinal).Count() != codes.Length)
        {
            throw Error(lineNumber, "the languages must be distinct codes, at least one");
        }

        return new TermTable.Builder(codes);
    }

    private static string ParseKey(TermTable.Builder builder, string line, int lineNumber)
    {
        if (line[^1] != ']')
        {
            throw Error(lineNumber, "a term line must look like '[key]'");
        }

        var key = line[1..^1].Trim();
        if (key.Length == 0)
        {
            throw Error(lineNumber, "the term key is empty");
        }

        if (builder.HasKey(key))
        {
            throw Error(lineNumber, $"term '{key}' appears twice");
        }

        builder.AddKey(key);
        return key;
    }

    private static void ParseText(TermTable.Builder builder, string? key, string line, int lineNumber)
    {
        if (key is null)
        {
            throw Error(lineNumber, "a text line comes before any '[key]'");
        }

        var separator = line.IndexOf('=');
        if (separator < 0)
        {
            throw Error(lineNumber, "a text line must look like 'code = text'");
        }

        var code = line[..separator].Trim();
        var text = Unescape(line[(separator + 1)..].Trim(), lineNumber);
        if (code == ALL_LANGUAGES)
        {
            foreach (var language in builder.LanguageCodes)
            {
                AddText(builder, key, language, text, lineNumber);
            }
        }
        else
        {
            if (!builder.HasLanguage(code))
            {
                throw Error(lineNumber, $"language '{code}' is not declared in '{LANGUAGES_DIRECTIVE}'");
            }

            AddText(builder, key, code, text, lineNumber);
        }
    }

    private static void AddText(TermTable.Builder builder, string key, string code, string text, int lineNumber)
    {
        if (builder.HasText(key, code))
        {
            throw Error(lineNumber, $"term '{key}' already has a text in '{code}'");
        }

        builder.Add(key, code, text);
    }

    private static string Unescape(string text, int lineNumber)
    {
        if (!text.Contains('\\'))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\')
            {
                result.Append(c);
                continue;
            }

            if (i + 1 >= text.Length)
            {
                throw Error(lineNumber, "a text ends with a lone '\\'");
            }

            var next = text[++i];
            result.Append(next switch
            {
                'n' => '\n',
                '\\' => '\\',
                _ => throw Error(lineNumber, $"unknown escape '\\{next}'"),
            });
        }

        return result.ToString();
    }

    private static FormatException Error(int lineNumber, string message) => new($"Term file line {lineNumber}: {message}.");
}
