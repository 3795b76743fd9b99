/*
 * Finds symbol addresses by parsing the library file's bytes directly, without loading the
 * library. Read takes the whole file into memory, chooses a parser from the leading bytes and
 * returns that parser's dictionary. Both parsers walk fixed-size symbol entries, resolve each
 * entry's string-table offset through Name and keep the requested names. No state is shared
 * between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Reads the addresses of named symbols, local ones too, from a library file's symbol table: a 64-bit
/// little-endian ELF file (Linux) or a 64-bit Mach-O file (macOS). The addresses are relative to where
/// the library is loaded. A file of another kind, or without a symbol table, gives no names.
/// </summary>
internal static class NativeSymbols
{
    private const uint ELF_SHT_SYMTAB = 2;
    private const uint MACHO_MAGIC_64 = 0xfeedfacf;
    private const uint MACHO_LC_SYMTAB = 0x2;
    private const int MACHO_NLIST_SIZE = 16;
    private const byte MACHO_N_STAB = 0xe0;

    /// <summary>
    /// A requested name that is not found is simply absent from the result, so callers must check
    /// for each one. File errors and reads outside the array surface as exceptions.
    /// </summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var file = File.ReadAllBytes(path);
        // After the magic, byte 4 must be 2 (64-bit) and byte 5 must be 1 (little-endian). The
        // 64-byte minimum covers the whole ELF header, so ReadElf can read its fields unchecked.
        if (file.Length >= 64 && file[0] == 0x7f && file[1] == (byte)'E' && file[2] == (byte)'L' && file[3] == (byte)'F' && file[4] == 2 && file[5] == 1)
        {
            return ReadElf(file, names);
        }

        if (file.Length >= 32 && BinaryPrimitives.ReadUInt32LittleEndian(file) == MACHO_MAGIC_64)
        {
            return ReadMachO(file, names);
        }

        return [];
    }

    private static Dictionary<string, ulong> ReadElf(byte[] file, string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var sectionOffset = (long)BitConverter.ToUInt64(file, 0x28);
        var sectionSize = BitConverter.ToUInt16(file, 0x3a);
        var sectionCount = BitConverter.ToUInt16(file, 0x3c);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = (int)(sectionOffset + (i * sectionSize));
            // Only the full symbol table lists local symbols; the dynamic table has another type
            // and is passed over.
            if (BitConverter.ToUInt32(file, header + 4) != ELF_SHT_SYMTAB)
            {
                continue;
            }

            var offset = (long)BitConverter.ToUInt64(file, header + 0x18);
            var size = (long)BitConverter.ToUInt64(file, header + 0x20);
            var link = BitConverter.ToUInt32(file, header + 0x28);
            var entrySize = (long)BitConverter.ToUInt64(file, header + 0x38);
            // The table's link field is the index of the section holding its names. With 64-byte
            // headers and link 5, that header starts 320 bytes into the section table, and its
            // file offset is 0x18 further on.
            var strings = (long)BitConverter.ToUInt64(file, (int)(sectionOffset + (link * sectionSize)) + 0x18);
            for (var s = offset; s + entrySize <= offset + size; s += entrySize)
            {
                var name = Name(file, strings + BitConverter.ToUInt32(file, (int)s));
                if (Array.IndexOf(names, name) >= 0)
                {
                    // If several entries share a name, the last one wins.
                    found[name] = BitConverter.ToUInt64(file, (int)s + 8);
                }
            }
        }

        return found;
    }

    // Mach-O: the load commands follow the 32-byte header; the symbol table command gives the nlist
    // entries and their string table. C names carry a leading underscore there; debugging entries are skipped.
    private static Dictionary<string, ulong> ReadMachO(byte[] file, string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var commandCount = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        var at = 32;
        for (var c = 0; c < commandCount && at + 8 <= file.Length; c++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            if (command == MACHO_LC_SYMTAB)
            {
                var symbols = (long)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8));
                var count = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12));
                var strings = (long)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 16));
                for (long s = 0; s < count && symbols + ((s + 1) * MACHO_NLIST_SIZE) <= file.Length; s++)
                {
                    var entry = (int)(symbols + (s * MACHO_NLIST_SIZE));
                    // Any of the top three type bits marks a debugging entry: 0x24 & 0xe0 is 0x20,
                    // so it is skipped, while 0x0f gives 0 and is kept.
                    if ((file[entry + 4] & MACHO_N_STAB) != 0)
                    {
                        continue;
                    }

                    var name = Name(file, strings + BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(entry)));
                    // The result is keyed by the caller's spelling: "_foo" in the file matches a
                    // request for "foo".
                    if (name.Length > 1 && name[0] == '_' && Array.IndexOf(names, name[1..]) >= 0)
                    {
                        found[name[1..]] = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(entry + 8));
                    }
                }
            }

            // A zero size would leave the walk on the same command, and one above int.MaxValue
            // turns negative and would move it backwards.
            if (size <= 0)
            {
                break;
            }

            at += size;
        }

        return found;
    }

    /// <summary>
    /// Reads up to the terminating zero byte or the file's end; an offset outside the file gives an
    /// empty name.
    /// </summary>
    private static string Name(byte[] file, long at)
    {
        if (at < 0 || at >= file.Length)
        {
            return "";
        }

        var end = (int)at;
        while (end < file.Length && file[end] != 0)
        {
            end++;
        }

        return Encoding.ASCII.GetString(file, (int)at, end - (int)at);
    }
}
