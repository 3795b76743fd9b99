using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// The map every saving class fills: string keys, plain values (null, bool, int, long, double, string,
/// lists and nested save dictionaries). Keys keep the order in which they were first added, and the JSON
/// writer emits them in that order, so the same state always gives the same text. Setting a key that is
/// already present replaces its value where it stands.
/// </summary>
/// <remarks>
/// Saved entries are small (a cube has three keys, a whole game a handful), so the entries live in one
/// array in insertion order and a key is found by comparing strings; only a map that grows past
/// <see cref="INDEX_THRESHOLD"/> keys also keeps a hashed index. A board of 136 cubes then costs one
/// small array per cube instead of a hash table per cube.
/// </remarks>
public sealed class SaveDictionary : IDictionary<string, object?>, IReadOnlyDictionary<string, object?>
{
    private const int INDEX_THRESHOLD = 8;
    private const int DEFAULT_CAPACITY = 4;

    private KeyValuePair<string, object?>[] _entries;
    private Dictionary<string, int>? _index;
    private int _count;
    private int _version;

    public SaveDictionary()
    {
        _entries = [];
    }

    public SaveDictionary(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _entries = capacity == 0 ? [] : new KeyValuePair<string, object?>[capacity];
    }

    public int Count => _count;

    public ICollection<string> Keys => new KeyView(this);

    public ICollection<object?> Values => new ValueView(this);

    IEnumerable<string> IReadOnlyDictionary<string, object?>.Keys => Keys;

    IEnumerable<object?> IReadOnlyDictionary<string, object?>.Values => Values;

    bool ICollection<KeyValuePair<string, object?>>.IsReadOnly => false;

    public object? this[string key]
    {
        get
        {
            var at = IndexOf(key);
            return at >= 0 ? _entries[at].Value : throw new KeyNotFoundException($"The key '{key}' is not in the dictionary.");
        }

        set
        {
            var at = IndexOf(key);
            if (at >= 0)
            {
                // Replacing a value in place leaves the order, and any running enumeration, as they are.
                _entries[at] = new KeyValuePair<string, object?>(key, value);
            }
            else
            {
                Append(key, value);
            }
        }
    }

    /// <summary>The entry at a position in insertion order.</summary>
    public KeyValuePair<string, object?> GetAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        return _entries[index];
    }

    /// <summary>The entries in insertion order, for the writer; valid until the dictionary changes.</summary>
    internal ReadOnlySpan<KeyValuePair<string, object?>> Entries => _entries.AsSpan(0, _count);

    /// <summary>
    /// Sets a key of a dictionary the JSON reader is building, sized for its entries: the same as the
    /// indexer, without the checks a dictionary already in use needs.
    /// </summary>
    internal void SetParsed(string key, object? value)
    {
        if (_index is not null && _count < _entries.Length)
        {
            // One hash per entry: the index was made at its final size by ForParsed.
            ref var at = ref CollectionsMarshal.GetValueRefOrAddDefault(_index, key, out var exists);
            if (!exists)
            {
                at = _count++;
            }

            _entries[at] = new KeyValuePair<string, object?>(key, value);
            return;
        }

        if (_index is null && _count < _entries.Length && _count < INDEX_THRESHOLD)
        {
            var entries = _entries;
            for (var i = 0; i < _count; i++)
            {
                if (IsSameParsedKey(entries[i].Key, key))
                {
                    entries[i] = new KeyValuePair<string, object?>(key, value);
                    return;
                }
            }

            entries[_count++] = new KeyValuePair<string, object?>(key, value);
            return;
        }

        this[key] = value;
    }

    /// <summary>
    /// An empty dictionary for the <paramref name="count"/> entries of one parsed object, to be filled
    /// with <see cref="SetParsed"/>; a large one gets its index at the final size at once.
    /// </summary>
    internal static SaveDictionary ForParsed(int count)
    {
        var dictionary = new SaveDictionary(count);
        if (count > INDEX_THRESHOLD)
        {
            dictionary._index = new Dictionary<string, int>(count);
        }

        return dictionary;
    }

    /// <summary>
    /// A dictionary the JSON reader builds from the entries of one object in text order: the same as
    /// setting them one by one with <see cref="SetParsed"/>; a small object without repeated keys is
    /// copied in one move.
    /// </summary>
    internal static SaveDictionary FromParsed(ReadOnlySpan<KeyValuePair<string, object?>> entries)
    {
        var dictionary = new SaveDictionary(entries.Length);
        if (entries.Length <= INDEX_THRESHOLD && !HasRepeatedKey(entries))
        {
            entries.CopyTo(dictionary._entries);
            dictionary._count = entries.Length;
            return dictionary;
        }

        foreach (var (key, value) in entries)
        {
            dictionary.SetParsed(key, value);
        }

        return dictionary;
    }

    private static bool HasRepeatedKey(ReadOnlySpan<KeyValuePair<string, object?>> entries)
    {
        for (var i = 1; i < entries.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (IsSameParsedKey(entries[i].Key, entries[j].Key))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Parsed keys come from the reader's string cache, so equal keys are mostly one instance, and
    // different keys of one length ("x", "y"; "cube0", "cube1") mostly differ in their last character.
    private static bool IsSameParsedKey(string a, string b) =>
        ReferenceEquals(a, b) || (a.Length == b.Length && (a.Length == 0 || (a[^1] == b[^1] && string.Equals(a, b))));

    public void Add(string key, object? value)
    {
        if (IndexOf(key) >= 0)
        {
            throw new ArgumentException($"An entry with the key '{key}' is already in the dictionary.", nameof(key));
        }

        Append(key, value);
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object? value)
    {
        var at = IndexOf(key);
        if (at < 0)
        {
            value = null;
            return false;
        }

        value = _entries[at].Value;
        return true;
    }

    public bool Remove(string key)
    {
        var at = IndexOf(key);
        if (at < 0)
        {
            return false;
        }

        RemoveAt(at);
        return true;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _index = null;
        _version++;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, object?>> IEnumerable<KeyValuePair<string, object?>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection<KeyValuePair<string, object?>>.Add(KeyValuePair<string, object?> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<string, object?>>.Contains(KeyValuePair<string, object?> item)
    {
        var at = IndexOf(item.Key);
        return at >= 0 && EqualityComparer<object?>.Default.Equals(_entries[at].Value, item.Value);
    }

    void ICollection<KeyValuePair<string, object?>>.CopyTo(KeyValuePair<string, object?>[] array, int arrayIndex) =>
        _entries.AsSpan(0, _count).CopyTo(array.AsSpan(arrayIndex));

    bool ICollection<KeyValuePair<string, object?>>.Remove(KeyValuePair<string, object?> item)
    {
        var at = IndexOf(item.Key);
        if (at < 0 || !EqualityComparer<object?>.Default.Equals(_entries[at].Value, item.Value))
        {
            return false;
        }

        RemoveAt(at);
        return true;
    }

    private int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_index is not null)
        {
            return _index.TryGetValue(key, out var found) ? found : -1;
        }

        var entries = _entries;
        for (var i = 0; i < _count; i++)
        {
            if (string.Equals(entries[i].Key, key))
            {
                return i;
            }
        }

        return -1;
    }

    private void Append(string key, object? value)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, Math.Max(DEFAULT_CAPACITY, _entries.Length * 2));
        }

        _entries[_count] = new KeyValuePair<string, object?>(key, value);
        if (_index is not null)
        {
            _index.Add(key, _count);
        }
        else if (_count + 1 > INDEX_THRESHOLD)
        {
            BuildIndex(_count + 1);
        }

        _count++;
        _version++;
    }

    private void RemoveAt(int at)
    {
        _count--;
        Array.Copy(_entries, at + 1, _entries, at, _count - at);
        _entries[_count] = default;
        _index = null;
        if (_count > INDEX_THRESHOLD)
        {
            BuildIndex(_count);
        }

        _version++;
    }

    private void BuildIndex(int count)
    {
        var index = new Dictionary<string, int>(count);
        for (var i = 0; i < count; i++)
        {
            index.Add(_entries[i].Key, i);
        }

        _index = index;
    }

    /// <summary>Walks the entries in insertion order without allocating; changing the dictionary meanwhile is an error.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<string, object?>>
    {
        private readonly SaveDictionary _dictionary;
        private readonly int _version;
        private int _next;

        internal Enumerator(SaveDictionary dictionary)
        {
            _dictionary = dictionary;
            _version = dictionary._version;
            _next = 0;
            Current = default;
        }

        public KeyValuePair<string, object?> Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _dictionary._version)
            {
                throw new InvalidOperationException("The dictionary was changed while it was being enumerated.");
            }

            if (_next < _dictionary._count)
            {
                Current = _dictionary._entries[_next++];
                return true;
            }

            Current = default;
            return false;
        }

        public void Reset()
        {
            _next = 0;
            Current = default;
        }

        public readonly void Dispose()
        {
        }
    }

    /// <summary>A live, read-only view of the keys in insertion order.</summary>
    private sealed class KeyView(SaveDictionary owner) : ICollection<string>
    {
        public int Count => owner._count;

        public bool IsReadOnly => true;

        public bool Contains(string item) => owner.ContainsKey(item);

        public void CopyTo(string[] array, int arrayIndex)
        {
            foreach (var (key, _) in owner)
            {
                array[arrayIndex++] = key;
            }
        }

        public IEnumerator<string> GetEnumerator()
        {
            foreach (var (key, _) in owner)
            {
                yield return key;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public void Add(string item) => throw new NotSupportedException("The key view is read-only.");

        public bool Remove(string item) => throw new NotSupportedException("The key view is read-only.");

        public void Clear() => throw new NotSupportedException("The key view is read-only.");
    }

    /// <summary>A live, read-only view of the values in insertion order.</summary>
    private sealed class ValueView(SaveDictionary owner) : ICollection<object?>
    {
        public int Count => owner._count;

        public bool IsReadOnly => true;

        public bool Contains(object? item)
        {
            foreach (var (_, value) in owner)
            {
                if (EqualityComparer<object?>.Default.Equals(value, item))
                {
                    return true;
                }
            }

            return false;
        }

        public void CopyTo(object?[] array, int arrayIndex)
        {
            foreach (var (_, value) in owner)
            {
                array[arrayIndex++] = value;
            }
        }

        public IEnumerator<object?> GetEnumerator()
        {
            foreach (var (_, value) in owner)
            {
                yield return value;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public void Add(object? item) => throw new NotSupportedException("The value view is read-only.");

        public bool Remove(object? item) => throw new NotSupportedException("The value view is read-only.");

        public void Clear() => throw new NotSupportedException("The value view is read-only.");
    }
}
