using System.Collections.Frozen;
using System.Diagnostics.CodeAnalysis;

namespace Cubefall.Engine;

/// <summary>
/// One term table: for each term key, its text in each of the table's languages. Immutable once built;
/// lookups allocate nothing. Texts are kept in logical (reading) order, also for right-to-left
/// languages: shaping and bidirectional layout belong to the text layer that draws them.
/// </summary>
public sealed class TermTable
{
    private readonly string[] _languageCodes;
    private readonly string[] _keys;
    private readonly FrozenDictionary<string, int> _languageIndex;
    private readonly FrozenDictionary<string, string?[]> _texts;

    private TermTable(string[] languageCodes, string[] keys, Dictionary<string, string?[]> texts)
    {
        _languageCodes = languageCodes;
        _keys = keys;
        _languageIndex = languageCodes
            .Select((code, index) => KeyValuePair.Create(code, index))
            .ToFrozenDictionary(StringComparer.Ordinal);
        _texts = texts.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>The table's languages in declaration order.</summary>
    public IReadOnlyList<string> LanguageCodes => _languageCodes;

    /// <summary>The term keys in the order they were added.</summary>
    public IReadOnlyList<string> Keys => _keys;

    public bool HasLanguage(string languageCode) => _languageIndex.ContainsKey(languageCode);

    public bool ContainsKey(string key) => _texts.ContainsKey(key);

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="languageCode"/>; false when the key, the
    /// language or that language's entry is absent. An entry that is present but empty is returned as is.
    /// </summary>
    public bool TryGetText(string key, string languageCode, [MaybeNullWhen(false)] out string text)
    {
        if (_texts.TryGetValue(key, out var texts) && _languageIndex.TryGetValue(languageCode, out var index))
        {
            text = texts[index];
            return text is not null;
        }

        text = null;
        return false;
    }

    /// <summary>Reads a table in the term file format; see <see cref="TermTableParser"/>.</summary>
    public static TermTable Parse(string source) => TermTableParser.Parse(source);

    /// <summary>Collects terms for one table. Each key may have at most one text per declared language.</summary>
    public sealed class Builder
    {
        private readonly string[] _languageCodes;
        private readonly Dictionary<string, int> _languageIndex = new(StringComparer.Ordinal);
        private readonly List<string> _keys = [];
        private readonly Dictionary<string, string?[]> _texts = new(StringComparer.Ordinal);

        public Builder(IEnumerable<string> languageCodes)
        {
            _languageCodes = [.. languageCodes];
            if (_languageCodes.Length == 0)
            {
                throw new ArgumentException("A term table needs at least one language.", nameof(languageCodes));
            }

            for (var i = 0; i < _languageCodes.Length; i++)
            {
                var code = _languageCodes[i];
                if (string.IsNullOrWhiteSpace(code))
                {
                    throw new ArgumentException("A language code is empty.", nameof(languageCodes));
                }

                if (!_languageIndex.TryAdd(code, i))
                {
                    throw new ArgumentException($"Language '{code}' is declared twice.", nameof(languageCodes));
                }
            }
        }

        public IReadOnlyList<string> LanguageCodes => _languageCodes;

        public bool HasKey(string key) => _texts.ContainsKey(key);

        public bool HasLanguage(string languageCode) => _languageIndex.ContainsKey(languageCode);

        /// <summary>Whether <paramref name="key"/> already has a text in <paramref name="languageCode"/>.</summary>
        public bool HasText(string key, string languageCode) =>
            _texts.TryGetValue(key, out var texts) && _languageIndex.TryGetValue(languageCode, out var index) && texts[index] is not null;

        /// <summary>Declares a key with no texts yet; adding a key twice is allowed and changes nothing.</summary>
        public Builder AddKey(string key)
        {
            if (string.IsNullOrWhiteSpace(key))
            {
                throw new ArgumentException("A term key is empty.", nameof(key));
            }

            if (!_texts.ContainsKey(key))
            {
                _texts.Add(key, new string?[_languageCodes.Length]);
                _keys.Add(key);
            }

            return this;
        }

        public Builder Add(string key, string languageCode, string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            if (!_languageIndex.TryGetValue(languageCode, out var index))
            {
                throw new ArgumentException($"Language '{languageCode}' is not declared for this table.", nameof(languageCode));
            }

            AddKey(key);
            var texts = _texts[key];
            if (texts[index] is not null)
            {
                throw new ArgumentException($"Term '{key}' already has a text in '{languageCode}'.", nameof(languageCode));
            }

            texts[index] = text;
            return this;
        }

        public TermTable Build()
        {
            var texts = new Dictionary<string, string?[]>(_texts.Count, StringComparer.Ordinal);
            foreach (var (key, row) in _texts)
            {
                texts.Add(key, (string?[])row.Clone());
            }

            return new TermTable((string[])_languageCodes.Clone(), [.. _keys], texts);
        }
    }
}
