using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// The map every saving class fills: string keys, plain values (null, bool, int, long, double, string,
/// lists and nested save dictionaries). Keys keep the order in which they were first added, and the JSON
/// writer emits them in that order, so the same state always gives the same text. Setting a key that is
/// already present replaces its value where it stands.
/// </summary>
public sealed class SaveDictionary : IDictionary<string, object?>, IReadOnlyDictionary<string, object?>
{
    private readonly OrderedDictionary<string, object?> _entries;

    public SaveDictionary()
    {
        _entries = new OrderedDictionary<string, object?>();
    }

    public SaveDictionary(int capacity)
    {
        _entries = new OrderedDictionary<string, object?>(capacity);
    }

    public int Count => _entries.Count;

    public ICollection<string> Keys => _entries.Keys;

    public ICollection<object?> Values => _entries.Values;

    IEnumerable<string> IReadOnlyDictionary<string, object?>.Keys => _entries.Keys;

    IEnumerable<object?> IReadOnlyDictionary<string, object?>.Values => _entries.Values;

    bool ICollection<KeyValuePair<string, object?>>.IsReadOnly => false;

    public object? this[string key]
    {
        get => _entries[key];
        set => _entries[key] = value;
    }

    /// <summary>The entry at a position in insertion order.</summary>
    public KeyValuePair<string, object?> GetAt(int index) => _entries.GetAt(index);

    public void Add(string key, object? value) => _entries.Add(key, value);

    public bool ContainsKey(string key) => _entries.ContainsKey(key);

    public bool Remove(string key) => _entries.Remove(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object? value) => _entries.TryGetValue(key, out value);

    public void Clear() => _entries.Clear();

    public OrderedDictionary<string, object?>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    IEnumerator<KeyValuePair<string, object?>> IEnumerable<KeyValuePair<string, object?>>.GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _entries.GetEnumerator();

    void ICollection<KeyValuePair<string, object?>>.Add(KeyValuePair<string, object?> item) => _entries.Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<string, object?>>.Contains(KeyValuePair<string, object?> item) =>
        ((ICollection<KeyValuePair<string, object?>>)_entries).Contains(item);

    void ICollection<KeyValuePair<string, object?>>.CopyTo(KeyValuePair<string, object?>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<string, object?>>)_entries).CopyTo(array, arrayIndex);

    bool ICollection<KeyValuePair<string, object?>>.Remove(KeyValuePair<string, object?> item) =>
        ((ICollection<KeyValuePair<string, object?>>)_entries).Remove(item);
}
