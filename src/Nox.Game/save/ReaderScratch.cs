using System.Runtime.InteropServices;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// Working memory of the JSON reader, kept per thread between reads: the stack on which open objects
/// and arrays collect their items, a buffer for strings with escapes, and a small cache of short
/// strings. Saved games repeat the same keys and short values ("type", "x", "2") hundreds of times; the
/// cache hands out one string for each, which is safe because strings never change.
/// </summary>
internal sealed class ReaderScratch
{
    private const int STRING_CACHE_SIZE = 512;
    private const int MAX_CACHED_LENGTH = 32;
    private const int INITIAL_STACK = 256;

    // A stack or buffer grown past these for one huge text is not kept for the next read.
    private const int MAX_KEPT_STACK = 1 << 12;
    private const int MAX_KEPT_CHARS = 1 << 16;

    [ThreadStatic]
    private static ReaderScratch? _cached;

    /// <summary>Longest string kept in the tiny-string cache, whose slots are found by the packed characters themselves.</summary>
    public const int MAX_TINY_LENGTH = 4;

    private const int TINY_CACHE_SIZE = 256;

    private readonly string?[] _strings = new string?[STRING_CACHE_SIZE];
    private readonly TinySlot[] _tiny = new TinySlot[TINY_CACHE_SIZE];

    public Slot[] Stack { get; private set; } = new Slot[INITIAL_STACK];

    public CharBuilder Chars { get; private set; } = new();

    /// <summary>The calling thread's scratch, taken out of its slot so a nested read gets its own.</summary>
    public static ReaderScratch Take()
    {
        var scratch = _cached ?? new ReaderScratch();
        _cached = null;
        return scratch;
    }

    /// <summary>Keeps the scratch for the next read, with the stack as the read left it (it may have grown) cleared up to <paramref name="used"/>.</summary>
    public static void Give(ReaderScratch scratch, Slot[] stack, int used)
    {
        if (stack.Length > MAX_KEPT_STACK)
        {
            scratch.Stack = new Slot[INITIAL_STACK];
        }
        else
        {
            Array.Clear(stack, 0, used);
            scratch.Stack = stack;
        }

        if (scratch.Chars.Capacity > MAX_KEPT_CHARS)
        {
            scratch.Chars = new CharBuilder();
        }

        _cached = scratch;
    }

    /// <summary>The cached string of a short text, a new one for a long text.</summary>
    public string MakeString(ReadOnlySpan<char> text)
    {
        if (text.Length > MAX_CACHED_LENGTH)
        {
            return new string(text);
        }

        if (text.Length < MAX_TINY_LENGTH)
        {
            // Only the end of a cut-off text gets here: no closing quote within the first characters.
            return text.IsEmpty ? "" : MakeTinyString(text, Packed(text));
        }

        // The first and the last four characters, read as two numbers, tell the saved keys and values
        // apart well enough to pick a slot; the slot's text is compared in full.
        var head = MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(text[..MAX_TINY_LENGTH]));
        var tail = MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(text[^MAX_TINY_LENGTH..]));
        var mixed = (head * 0x9E3779B97F4A7C15UL) ^ (tail * 0xC2B2AE3D27D4EB4FUL) ^ (ulong)text.Length;
        ref var slot = ref _strings[(int)(mixed >> 55) & (STRING_CACHE_SIZE - 1)];
        if (slot is not null && text.SequenceEqual(slot))
        {
            return slot;
        }

        var made = new string(text);
        slot = made;
        return made;
    }

    private static ulong Packed(ReadOnlySpan<char> text)
    {
        ulong packed = 0;
        foreach (var c in text)
        {
            packed = (packed << 16) | c;
        }

        return packed;
    }

    /// <summary>
    /// The cached string of a text of 1 to <see cref="MAX_TINY_LENGTH"/> characters given as its UTF-16
    /// units packed into one number (the first in the highest bits): the packed number and the length
    /// identify the text, so a hit compares no characters.
    /// </summary>
    public string MakeTinyString(ReadOnlySpan<char> text, ulong packed)
    {
        var mixed = packed * 0x9E3779B97F4A7C15UL;
        ref var slot = ref _tiny[(int)(mixed >> 56) & (TINY_CACHE_SIZE - 1)];
        var cached = slot.Text;
        if (cached is not null && slot.Packed == packed && cached.Length == text.Length)
        {
            return cached;
        }

        var made = new string(text);
        slot.Packed = packed;
        slot.Text = made;
        return made;
    }

    private struct TinySlot
    {
        public ulong Packed;
        public string? Text;
    }

    /// <summary>
    /// One place on the item stack. Wrapping the reference in a struct spares every push the
    /// covariance check that storing into an object array needs.
    /// </summary>
    public struct Slot
    {
        public object? Item;
    }
}
