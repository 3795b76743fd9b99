namespace Nox.Game.DictionaryJson;

/// <summary>
/// Working memory of the JSON reader, kept per thread between reads: one stack on which every open
/// object and array collects its items (so each container is built once, at its exact size, when it
/// closes), a buffer for strings with escapes, and a small cache of short strings. Saved games repeat
/// the same keys and short values ("type", "x", "2") hundreds of times; the cache hands out one string
/// for each, which is safe because strings never change.
/// </summary>
internal sealed class ReaderScratch
{
    private const int STRING_CACHE_SIZE = 512;
    private const int MAX_CACHED_LENGTH = 32;
    private const int INITIAL_STACK = 256;

    // A stack or buffer grown past this for one huge text is not kept for the next read.
    private const int MAX_KEPT_STACK = 1 << 16;

    [ThreadStatic]
    private static ReaderScratch? _cached;

    private readonly string?[] _strings = new string?[STRING_CACHE_SIZE];
    private object?[] _stack = new object?[INITIAL_STACK];
    private int _highWater;

    public int Count { get; private set; }

    public CharBuilder Chars { get; private set; } = new();

    /// <summary>The calling thread's scratch, taken out of its slot so a nested read gets its own.</summary>
    public static ReaderScratch Take()
    {
        var scratch = _cached ?? new ReaderScratch();
        _cached = null;
        return scratch;
    }

    /// <summary>Clears what a read left behind (a failed read leaves items) and keeps the scratch for the next read.</summary>
    public static void Give(ReaderScratch scratch)
    {
        scratch._highWater = Math.Max(scratch._highWater, scratch.Count);
        if (scratch._stack.Length > MAX_KEPT_STACK)
        {
            scratch._stack = new object?[INITIAL_STACK];
        }
        else
        {
            Array.Clear(scratch._stack, 0, scratch._highWater);
        }

        if (scratch.Chars.Capacity > MAX_KEPT_STACK)
        {
            scratch.Chars = new CharBuilder();
        }

        scratch.Count = 0;
        scratch._highWater = 0;
        _cached = scratch;
    }

    public void Push(object? item)
    {
        if (Count == _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
        }

        _stack[Count++] = item;
    }

    /// <summary>The keys and values pushed since <paramref name="start"/>, in pairs, as one dictionary; a repeated key keeps its last value.</summary>
    public SaveDictionary PopDictionary(int start)
    {
        var dictionary = new SaveDictionary((Count - start) / 2);
        for (var i = start; i < Count; i += 2)
        {
            dictionary[(string)_stack[i]!] = _stack[i + 1];
        }

        Pop(start);
        return dictionary;
    }

    /// <summary>The items pushed since <paramref name="start"/> as one list of exactly that size.</summary>
    public List<object?> PopList(int start)
    {
        var list = new List<object?>(Count - start);
        list.AddRange(_stack.AsSpan(start, Count - start));
        Pop(start);
        return list;
    }

    public string MakeString(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return "";
        }

        if (text.Length > MAX_CACHED_LENGTH)
        {
            return new string(text);
        }

        var hash = (uint)text.Length;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619;
        }

        ref var slot = ref _strings[(hash ^ (hash >> 15)) & (STRING_CACHE_SIZE - 1)];
        if (slot is not null && text.SequenceEqual(slot))
        {
            return slot;
        }

        var made = new string(text);
        slot = made;
        return made;
    }

    private void Pop(int start)
    {
        // Slots above the new top keep stale references until the read ends and clears them all at once.
        _highWater = Math.Max(_highWater, Count);
        Count = start;
    }
}
