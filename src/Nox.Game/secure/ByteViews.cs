using System.Numerics;
using System.Runtime.InteropServices;
using Cubefall.Engine;

namespace SecureVariables;

/// <summary>Four bytes in little-endian order, addressable by position.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Bytes4Struct
{
#pragma warning disable IDE1006 // the byte views name their size like the platform's own Length
    public const int Length = 4;
#pragma warning restore IDE1006

    public byte Byte0;
    public byte Byte1;
    public byte Byte2;
    public byte Byte3;

    /// <summary>The byte at 0-3; any other position reads <see cref="Byte0"/>.</summary>
    public readonly byte GetByte(int index) => BytePositions.Read(MemoryMarshal.CreateReadOnlySpan(in Byte0, Length), index);

    /// <summary>Writes the byte at 0-3; any other position is ignored.</summary>
    public void SetByte(int index, byte value) => BytePositions.Write(MemoryMarshal.CreateSpan(ref Byte0, Length), index, value);
}

/// <summary>Eight bytes in little-endian order, addressable by position.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Bytes8Struct
{
#pragma warning disable IDE1006 // the byte views name their size like the platform's own Length
    public const int Length = 8;
#pragma warning restore IDE1006

    public byte Byte0;
    public byte Byte1;
    public byte Byte2;
    public byte Byte3;
    public byte Byte4;
    public byte Byte5;
    public byte Byte6;
    public byte Byte7;

    /// <summary>The byte at 0-7; any other position reads <see cref="Byte0"/>.</summary>
    public readonly byte GetByte(int index) => BytePositions.Read(MemoryMarshal.CreateReadOnlySpan(in Byte0, Length), index);

    /// <summary>Writes the byte at 0-7; any other position is ignored.</summary>
    public void SetByte(int index, byte value) => BytePositions.Write(MemoryMarshal.CreateSpan(ref Byte0, Length), index, value);
}

/// <summary>
/// Positional access shared by the byte views. The views lay their bytes out in sequence with no padding (the
/// unions overlay them on their values the same way), so the bytes from <c>Byte0</c> on are the view's bytes in order.
/// </summary>
internal static class BytePositions
{
    /// <summary>The byte at <paramref name="index"/>; a position outside the view reads the first byte.</summary>
    public static byte Read(ReadOnlySpan<byte> bytes, int index) => (uint)index < (uint)bytes.Length ? bytes[index] : bytes[0];

    /// <summary>Writes the byte at <paramref name="index"/>; a position outside the view is ignored.</summary>
    public static void Write(Span<byte> bytes, int index, byte value)
    {
        if ((uint)index < (uint)bytes.Length)
        {
            bytes[index] = value;
        }
    }
}

/// <summary>
/// Four bytes seen as any value of at most 32 bits. Writing a narrower value clears the whole view first,
/// so the bytes above the value are always 0 and never leak an earlier value into the scrambled data.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct Bytes4Union
{
    [FieldOffset(0)] private Bytes4Struct _bytes;
    [FieldOffset(0)] private int _int;
    [FieldOffset(0)] private float _float;
    [FieldOffset(0)] private byte _byte;
    [FieldOffset(0)] private char _char;
    [FieldOffset(0)] private short _short;
    [FieldOffset(0)] private uint _uInt;
    [FieldOffset(0)] private sbyte _sByte;
    [FieldOffset(0)] private ushort _uShort;

    public Bytes4Struct Bytes
    {
        readonly get => _bytes;
        set => _bytes = value;
    }

    public int Int
    {
        readonly get => _int;
        set => _int = value;
    }

    public float Float
    {
        readonly get => _float;
        set => _float = value;
    }

    /// <summary>Byte 0 as a flag: only bit 0 counts, so any stored byte reads as a proper true or false.</summary>
    public bool Boolean
    {
        readonly get => (_byte & 1) != 0;
        set
        {
            _int = 0;
            _byte = value ? (byte)1 : (byte)0;
        }
    }

    public byte Byte
    {
        readonly get => _byte;
        set
        {
            _int = 0;
            _byte = value;
        }
    }

    public char Char
    {
        readonly get => _char;
        set
        {
            _int = 0;
            _char = value;
        }
    }

    public short Short
    {
        readonly get => _short;
        set
        {
            _int = 0;
            _short = value;
        }
    }

    public uint UInt
    {
        readonly get => _uInt;
        set => _uInt = value;
    }

    public sbyte SByte
    {
        readonly get => _sByte;
        set
        {
            _int = 0;
            _sByte = value;
        }
    }

    public ushort UShort
    {
        readonly get => _uShort;
        set
        {
            _int = 0;
            _uShort = value;
        }
    }
}

/// <summary>Eight bytes seen as a 64-bit value or as a pair of 32-bit components (x in bytes 0-3, y in 4-7).</summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct Bytes8Union
{
    [FieldOffset(0)] private Bytes8Struct _bytes;
    [FieldOffset(0)] private long _long;
    [FieldOffset(0)] private double _double;
    [FieldOffset(0)] private ulong _uLong;
    [FieldOffset(0)] private Vector2 _vector2;
    [FieldOffset(0)] private Vector2Int _vector2Int;

    public Bytes8Struct Bytes
    {
        readonly get => _bytes;
        set => _bytes = value;
    }

    public long Long
    {
        readonly get => _long;
        set => _long = value;
    }

    public double Double
    {
        readonly get => _double;
        set => _double = value;
    }

    public ulong ULong
    {
        readonly get => _uLong;
        set => _uLong = value;
    }

    /// <summary>Two floats: x in bytes 0-3, y in bytes 4-7.</summary>
    public Vector2 Vector2
    {
        readonly get => _vector2;
        set => _vector2 = value;
    }

    /// <summary>Two 32-bit integers: x in bytes 0-3, y in bytes 4-7.</summary>
    public Vector2Int Vector2Int
    {
        readonly get => _vector2Int;
        set => _vector2Int = value;
    }
}
