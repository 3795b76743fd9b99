/*
 * Converts a Replay to the bytes of a replay file and back. Write appends the header, the optional
 * result and then the inputs through a growing Writer. Read takes the same fields in the same
 * order through a Reader that checks the remaining length before each one, so a change to one side
 * needs the matching change on the other. Each input is stored as its step distance from the input
 * before it, packed with its kind into one varint, and a slide adds its column. ReadFile puts a
 * size-limited file read in front of Read.
 */
using System.Buffers.Binary;
using System.Globalization;
using Cubefall.Engine;

/// <summary>
/// The replay file format (docs/replay-format.md): a header with the magic "CFRP" and the format version,
/// the match's header fields, then the inputs packed as varints. Reading trusts nothing in the file: every
/// field is checked as it is read, a count is checked against the bytes that are left before anything is
/// allocated for it, and every fault is one <see cref="ReplayFormatException"/> that says what is wrong.
/// </summary>
public static class ReplayCodec
{
    /// <summary>The first four bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "CFRP"u8;

    /// <summary>The format this build writes and the newest it reads.</summary>
    public const int FORMAT_VERSION = 1;

    /// <summary>The largest file the reader accepts (a ten-minute match takes some ten kilobytes).</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;

    /// <summary>The file name ending of a replay.</summary>
    public const string FILE_EXTENSION = ".cfr";

    /// <summary>
    /// Three bits hold kinds 0 to 7. Write shifts by this width and Read masks with it, so another
    /// width makes existing files unreadable.
    /// </summary>
    private const int KIND_BITS = 3;
    private const byte FLAG_HAS_RESULT = 1;
    private const byte FLAG_ENDED = 2;

    /// <summary>
    /// Expects steps that never decrease and result numbers that are not negative. Neither is
    /// checked here: a step that goes back is stored as a negative distance, and a negative number
    /// as a huge varint, and Read refuses both.
    /// </summary>
    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // Only an estimate to save regrowing; the writer enlarges its buffer when inputs take more
        // than three bytes each.
        var w = new Writer(64 + (replay.Inputs.Count * 3));
        w.Bytes(Magic);
        w.Byte(FORMAT_VERSION);
        w.VarUInt((ulong)replay.RulesVersion);
        w.UInt64(replay.Seed);
        // A negative start time is stored as 0, the value for an unknown one; cast directly, it
        // would exceed what Read accepts.
        w.VarUInt((ulong)Math.Max(0, replay.StartedUnixSeconds));
        var result = replay.Result;
        // Yields 0 without a result, 1 with one and 3 when the match had also ended; the ended bit
        // never stands alone.
        w.Byte((byte)((result is null ? 0 : FLAG_HAS_RESULT) | (result is { Ended: true } ? FLAG_ENDED : 0)));
        if (result is { } r)
        {
            w.VarUInt((ulong)r.Steps);
            w.VarUInt((ulong)r.Score);
            w.VarUInt((ulong)r.HighestType);
            w.UInt64(r.BoardHash);
        }

        w.VarUInt((ulong)replay.Inputs.Count);
        var previous = 0;
        foreach (var input in replay.Inputs)
        {
            // Widened to long first, so the difference of two ints cannot overflow.
            var delta = (long)input.Step - previous;
            previous = input.Step;
            // The kind sits below the distance. A distance of 5 zigzags to 10 and shifts to 80,
            // plus the kind, which fits one byte; distances 0 to 7 do, and 8 (16, then 128) needs
            // a second.
            w.VarUInt((ZigZag(delta) << KIND_BITS) | (byte)input.Kind);
            if (input.Kind == ReplayInputKind.Slide)
            {
                w.VarUInt(ZigZag(input.Column));
            }
        }

        return w.ToArray();
    }

    /// <summary>Reads a replay file's bytes; any fault throws <see cref="ReplayFormatException"/>.</summary>
    public static Replay Read(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0)
        {
            throw new ReplayFormatException("The file is empty.");
        }

        if (data.Length > MAX_FILE_BYTES)
        {
            throw Fault("The file is {0} bytes long; a replay is at most {1}.", data.Length, MAX_FILE_BYTES);
        }

        var r = new Reader(data);
        // The length is tested first because slicing shorter data would throw a range exception
        // instead of a ReplayFormatException.
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("This is not a replay: it does not begin with \"CFRP\".");
        }

        r.Skip(Magic.Length);
        // Checked before any later field, so a newer layout is refused rather than misread.
        var version = r.Byte("format version");
        if (version > FORMAT_VERSION)
        {
            throw Fault("The replay is in format {0}, newer than this game reads ({1}).", version, FORMAT_VERSION);
        }

        if (version == 0)
        {
            throw new ReplayFormatException("The replay names format 0, which does not exist.");
        }

        // Only carried into the replay: Read does not compare it with RULES_VERSION.
        var rules = r.Int("rules version");
        var seed = r.UInt64("seed");
        var started = r.Long("start time");
        var flags = r.Byte("flags");
        // Lets through only 0, 1 and 3: unknown bits are refused, and so is an end without a
        // result.
        if ((flags & ~(FLAG_HAS_RESULT | FLAG_ENDED)) != 0 || (flags & (FLAG_HAS_RESULT | FLAG_ENDED)) == FLAG_ENDED)
        {
            throw Fault("The replay's flags ({0}) are not ones this game writes.", flags);
        }

        ReplayResult? result = null;
        if ((flags & FLAG_HAS_RESULT) != 0)
        {
            var steps = r.Int("recorded step count");
            var score = r.Int("recorded score");
            var highest = r.Int("recorded highest cube");
            var hash = r.UInt64("recorded board hash");
            result = new ReplayResult(steps, score, highest, hash, (flags & FLAG_ENDED) != 0);
        }

        var count = r.Int("input count");

        // Every input takes at least one byte: room is made for no more inputs than bytes are left, so a
        // count that lies allocates nothing beyond the file, and the reading below finds where it ends.
        var replay = new Replay(seed) { RulesVersion = rules, StartedUnixSeconds = started, Result = result };
        replay.Inputs.Capacity = Math.Min(count, r.Remaining);
        var step = 0L;
        for (var i = 0; i < count; i++)
        {
            var field = string.Format(CultureInfo.InvariantCulture, "input {0}", i + 1);
            var packed = r.VarUInt(field);
            var kind = (int)(packed & ((1 << KIND_BITS) - 1));
            // Undoes the packing: 80 plus a kind shifts down to 10, which unzigzags to 5.
            var delta = UnZigZag(packed >> KIND_BITS);
            if (delta < 0)
            {
                throw Fault("Input {0} comes {1} steps before the input ahead of it: the steps are out of order.", i + 1, -delta);
            }

            // The sum is kept as a long and tested after each addition. A distance has at most 61
            // bits before unzigzagging, so the addition cannot overflow before the test sees it.
            step += delta;
            if (step > int.MaxValue)
            {
                throw Fault("Input {0} lies beyond the last step a match can have.", i + 1);
            }

            // Relies on Reload having the highest value in the enum; a kind numbered above it
            // would be refused here.
            if (kind > (int)ReplayInputKind.Reload)
            {
                throw Fault("Input {0} is of kind {1}, which does not exist.", i + 1, kind);
            }

            // Kinds other than Slide have no column in the file and keep 0.
            var column = 0;
            if ((ReplayInputKind)kind == ReplayInputKind.Slide)
            {
                // Compared as a long, so a huge value cannot wrap into the board's range when
                // cast.
                var c = UnZigZag(r.VarUInt(field + "'s column"));
                if (c < ReplayInput.MIN_COLUMN || c > ReplayInput.MAX_COLUMN)
                {
                    throw Fault("Input {0} slides the group to column {1}, outside the board.", i + 1, c);
                }

                column = (int)c;
            }

            // An input at exactly the recorded step count is allowed. Without a result there is no
            // such limit.
            if (result is { } res && step > res.Steps)
            {
                throw Fault("Input {0} comes at step {1}, after the recorded end at step {2}.", i + 1, step, res.Steps);
            }

            replay.Inputs.Add(new ReplayInput((int)step, (ReplayInputKind)kind, column));
        }

        if (r.Remaining > 0)
        {
            throw Fault("{0} bytes follow the last input.", r.Remaining);
        }

        return replay;
    }

    /// <summary>Reads a replay file through the host's files (the plain file system when none is given); a file too large to be a replay is refused before it is read.</summary>
    public static Replay ReadFile(string path, HostFiles? files = null)
    {
        var bytes = (files ?? new HostFiles()).ReadBytes(path, MAX_FILE_BYTES)
            ?? throw Fault("The file is larger than a replay can be ({0} bytes at most).", MAX_FILE_BYTES);
        return Read(bytes);
    }

    /// <summary>
    /// Maps small values of either sign to small unsigned ones, which keeps varints short: 0, -1,
    /// 1, -2 become 0, 1, 2, 3.
    /// </summary>
    private static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    /// <summary>
    /// The lowest bit holds the sign: 3 gives 1 ^ -1, which is -2.
    /// </summary>
    private static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    private static ReplayFormatException Fault(string format, params object[] values) =>
        new(string.Format(CultureInfo.InvariantCulture, format, values));

    /// <summary>
    /// Holds a position that moves with each read, so it must be used as one variable; a copy would
    /// advance on its own.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public readonly int Remaining => _data.Length - _at;

        /// <summary>
        /// Does no length check; the caller must have made sure the bytes are there.
        /// </summary>
        public void Skip(int count) => _at += count;

        public byte Byte(string field)
        {
            if (Remaining < 1)
            {
                throw Truncated(field);
            }

            return _data[_at++];
        }

        public ulong UInt64(string field)
        {
            if (Remaining < 8)
            {
                throw Truncated(field);
            }

            var value = BinaryPrimitives.ReadUInt64LittleEndian(_data.Slice(_at, 8));
            _at += 8;
            return value;
        }

        /// <summary>
        /// Takes seven bits per byte, lowest group first, until a byte without the top bit: 0xAC
        /// 0x02 gives 44 + (2 &lt;&lt; 7) = 300.
        /// </summary>
        public ulong VarUInt(string field)
        {
            ulong value = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (Remaining < 1)
                {
                    throw Truncated(field);
                }

                var b = _data[_at++];
                // Nine bytes have filled 63 bits, so the tenth may add only one. A larger value,
                // or a set continuation bit, is refused, which bounds the loop.
                if (shift == 63 && b > 1)
                {
                    throw Fault("The {0} is too large to be a number.", field);
                }

                value |= (ulong)(b & 0x7f) << shift;
                if ((b & 0x80) == 0)
                {
                    return value;
                }

                if (shift == 63)
                {
                    throw Fault("The {0} is too large to be a number.", field);
                }
            }
        }

        /// <summary>
        /// The limit keeps the cast from turning negative, so counts and steps read this way are
        /// zero or more.
        /// </summary>
        public int Int(string field)
        {
            var value = VarUInt(field);
            if (value > int.MaxValue)
            {
                throw Fault("The {0} ({1}) is out of range.", field, value);
            }

            return (int)value;
        }

        public long Long(string field)
        {
            var value = VarUInt(field);
            if (value > long.MaxValue)
            {
                throw Fault("The {0} ({1}) is out of range.", field, value);
            }

            return (long)value;
        }

        private static ReplayFormatException Truncated(string field) => Fault("The file ends inside the {0}.", field);
    }

    private sealed class Writer(int capacity)
    {
        private byte[] _buffer = new byte[Math.Max(16, capacity)];
        private int _length;

        /// <summary>
        /// Keeps only the low eight bits of the value.
        /// </summary>
        public void Byte(int value)
        {
            Ensure(1);
            _buffer[_length++] = (byte)value;
        }

        public void Bytes(ReadOnlySpan<byte> bytes)
        {
            Ensure(bytes.Length);
            bytes.CopyTo(_buffer.AsSpan(_length));
            _length += bytes.Length;
        }

        public void UInt64(ulong value)
        {
            Ensure(8);
            BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(_length, 8), value);
            _length += 8;
        }

        public void VarUInt(ulong value)
        {
            // 64 bits in groups of seven take at most ten bytes, so one check covers the whole
            // loop.
            Ensure(10);
            while (value >= 0x80)
            {
                // The cast keeps the low seven bits and the set top bit says more follow: 300 is
                // written as 0xAC 0x02.
                _buffer[_length++] = (byte)(value | 0x80);
                value >>= 7;
            }

            _buffer[_length++] = (byte)value;
        }

        public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

        /// <summary>
        /// Must run before each write into the buffer, and before a span of it is taken, since
        /// growing replaces the array.
        /// </summary>
        private void Ensure(int more)
        {
            if (_length + more > _buffer.Length)
            {
                // Doubling keeps copies rare over many small appends; the second term covers a
                // block larger than the doubled buffer.
                Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
            }
        }
    }
}
