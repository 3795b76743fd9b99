/*
 * Pins the byte format of replay files, both by writing and reading a replay back and by feeding
 * the reader damaged files. Sample gives a sound file, which the cutting tests shorten byte by
 * byte or at chosen places. BadFiles builds its cases by hand from Head, Input, ZigZag and VarInt,
 * which encode the format independently of ReplayCodec. A change to the format therefore has to be
 * made in these helpers, in the cut positions and in the expected messages as well.
 */
using System.Buffers.Binary;

namespace Cubefall.Tests.Replays;

public class ReplayCodecTests
{
    private static readonly ReplayResult _result = new(Steps: 900, Score: 41, HighestType: 7, BoardHash: 0x0123_4567_89ab_cdefUL, Ended: true);

    /// <summary>
    /// Chosen for its edges: two inputs share step 30, the gap from 45 to 400 needs a longer
    /// number, column 7 is the rightmost one, and the last input falls on the recorded end, step
    /// 900, which is still allowed. The cut positions further down depend on these exact values.
    /// </summary>
    private static Replay Sample() => new(0xfeed_beef_0000_0001UL,
    [
        new(0, ReplayInputKind.Pause), new(12, ReplayInputKind.Resume), new(30, ReplayInputKind.Slide, -2),
        new(30, ReplayInputKind.TurnLeft), new(31, ReplayInputKind.TurnRight), new(40, ReplayInputKind.Slide, 7),
        new(45, ReplayInputKind.Drop), new(400, ReplayInputKind.Reload), new(900, ReplayInputKind.Drop),
    ])
    { StartedUnixSeconds = 1_798_675_200, Result = _result };

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var replay = Sample();
        var back = ReplayCodec.Read(ReplayCodec.Write(replay));

        Assert.Equal(replay.Seed, back.Seed);
        Assert.Equal(Replay.RULES_VERSION, back.RulesVersion);
        Assert.Equal(replay.StartedUnixSeconds, back.StartedUnixSeconds);
        Assert.Equal(replay.Result, back.Result);
        Assert.Equal(replay.Inputs, back.Inputs);

        // A replay without a result must read back with null, not with a result of zeros.
        var open = new Replay(5, [new(3, ReplayInputKind.Drop)]);
        Assert.Null(ReplayCodec.Read(ReplayCodec.Write(open)).Result);
    }

    [Fact]
    public void Ten_minutes_of_busy_play_take_well_under_40_KB()
    {
        // Ten inputs a second for ten minutes, slides across the whole board: far busier than a player.
        var inputs = new List<ReplayInput>();
        for (var step = 0; step < 36_000; step += 6)
        {
            var kind = (ReplayInputKind)((step / 6) % 4);
            // The column runs through -3 to 7, the full width of the board, and only slides carry
            // one. A gap of 6 steps becomes 12 << 3 = 96 plus the kind, which fits in one byte, so
            // 6000 inputs stay far below the limit.
            inputs.Add(new ReplayInput(step, kind, kind == ReplayInputKind.Slide ? (step / 6 % 11) - 3 : 0));
        }

        var bytes = ReplayCodec.Write(new Replay(1, inputs) { Result = _result with { Steps = 36_000 } });

        Assert.True(bytes.Length < 40 * 1024, $"{bytes.Length} bytes");
    }

    /// <summary>The sample file cut after each byte: every cut is one clear error naming where the file ends.</summary>
    [Fact]
    public void A_file_cut_short_anywhere_says_where_it_ends()
    {
        var whole = ReplayCodec.Write(Sample());
        // Starts at 1 because an empty file has a message of its own. Below 4 bytes the magic is
        // incomplete, so the message about CFRP is accepted there too.
        for (var length = 1; length < whole.Length; length++)
        {
            var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(whole.AsSpan(0, length)));
            Assert.True(
                e.Message.StartsWith("The file ends inside the ", StringComparison.Ordinal) || (length < 4 && e.Message.Contains("CFRP", StringComparison.Ordinal)),
                $"cut at {length}: {e.Message}");
        }
    }

    /// <summary>
    /// The length is also the offset of the first missing byte. The magic takes bytes 0 to 3,
    /// format 4, rules 5, seed 6 to 13, start time 14 to 18, flags 19, steps 20 and 21, score 22,
    /// highest cube 23, hash 24 to 31 and input count 32. Input 1 is the single byte 33, input 2
    /// takes 34 and 35, input 3 takes 36 and 37, and its column is at 38.
    /// </summary>
    [Theory]
    [InlineData(4, "format version")]
    [InlineData(5, "rules version")]
    [InlineData(10, "seed")]
    [InlineData(14, "start time")]
    [InlineData(19, "flags")]
    [InlineData(20, "recorded step count")]
    [InlineData(22, "recorded score")]
    [InlineData(23, "recorded highest cube")]
    [InlineData(28, "recorded board hash")]
    [InlineData(32, "input count")]
    [InlineData(33, "input 1")]
    [InlineData(35, "input 2")]
    [InlineData(38, "input 3's column")]
    public void A_file_cut_inside_a_field_names_that_field(int length, string field)
    {
        var whole = ReplayCodec.Write(Sample());

        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(whole.AsSpan(0, length)));

        Assert.Equal($"The file ends inside the {field}.", e.Message);
    }

    /// <summary>
    /// Each file is sound up to the one fault its message names. The count of 2^31 - 1 is in range,
    /// so that case fails only at input 3, after two one-byte inputs. Eleven bytes are too many
    /// because ten groups of 7 bits already cover 64. In the out-of-order case the steps are 10 and
    /// then 7. Columns 8 and -4 are the first ones past either edge.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles() => new()
    {
        { "empty", [], "The file is empty." },
        { "wrong magic", [.. "CFRQ"u8, 1, 1], "This is not a replay: it does not begin with \"CFRP\"." },
        { "a text file", [.. "hello, world"u8], "This is not a replay: it does not begin with \"CFRP\"." },
        { "future version", [.. "CFRP"u8, 2, 1], "The replay is in format 2, newer than this game reads (1)." },
        { "version 0", [.. "CFRP"u8, 0], "The replay names format 0, which does not exist." },
        { "unknown flags", Head(flags: 4), "The replay's flags (4) are not ones this game writes." },
        { "2^31 inputs", [.. Head(), .. VarInt(1UL << 31)], "The input count (2147483648) is out of range." },
        { "2^31 - 1 inputs in a few bytes", [.. Head(), .. VarInt(int.MaxValue), 3, 3], "The file ends inside the input 3." },
        { "2^31 recorded steps", [.. Head(flags: 1, withResult: false), .. VarInt(1UL << 31)], "The recorded step count (2147483648) is out of range." },
        { "a number of eleven bytes", [.. Head(), 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0x01], "The input count is too large to be a number." },
        { "steps out of order", [.. Head(), 2, .. Input(10, ReplayInputKind.Drop), .. Input(-3, ReplayInputKind.Drop)], "Input 2 comes 3 steps before the input ahead of it: the steps are out of order." },
        { "a slide off the right edge", [.. Head(), 1, .. Input(1, ReplayInputKind.Slide), .. ZigZag(8)], "Input 1 slides the group to column 8, outside the board." },
        { "a slide off the left edge", [.. Head(), 1, .. Input(1, ReplayInputKind.Slide), .. ZigZag(-4)], "Input 1 slides the group to column -4, outside the board." },
        { "an unknown input", [.. Head(), 1, .. Input(1, (ReplayInputKind)7)], "Input 1 is of kind 7, which does not exist." },
        { "an input after the end", [.. Head(flags: 1, withResult: true), 1, .. Input(901, ReplayInputKind.Drop)], "Input 1 comes at step 901, after the recorded end at step 900." },
        { "bytes after the inputs", [.. Head(), 1, .. Input(1, ReplayInputKind.Drop), 9, 9], "2 bytes follow the last input." },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_clear_error(string what, byte[] file, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(file));

        Assert.True(message == e.Message, $"{what}: expected \"{message}\", got \"{e.Message}\"");
    }

    [Fact]
    public void A_replay_of_other_rules_is_refused_before_it_is_re_run()
    {
        var replay = new Replay(1) { RulesVersion = Replay.RULES_VERSION + 1 };

        var e = Assert.Throws<ReplayFormatException>(() => ReplayRunner.Run(replay));

        // The 2 is RULES_VERSION + 1 written out, so raising that constant means changing this
        // text.
        Assert.Contains("rules version 2", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_too_large_to_be_a_replay_is_refused_before_it_is_read()
    {
        var path = Path.Combine(Path.GetTempPath(), $"cubefall-huge-{Guid.NewGuid():N}.cfr");
        try
        {
            using (var f = File.Create(path))
            {
                // Sets the length without writing any content, one byte over the limit.
                f.SetLength(ReplayCodec.MAX_FILE_BYTES + 1);
            }

            var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.ReadFile(path));

            Assert.Contains("larger than a replay can be", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The header up to the input count: magic, version 1, rules 1, seed, start 0, flags, and a result when flagged.
    private static byte[] Head(byte flags = 0, bool withResult = true)
    {
        var bytes = new List<byte>();
        bytes.AddRange("CFRP"u8.ToArray());
        bytes.Add(1);
        bytes.Add(1);
        var seed = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(seed, 77);
        bytes.AddRange(seed);
        bytes.Add(0);
        bytes.Add(flags);
        // Bit 0 of the flags says that a result follows: steps, score and highest cube as
        // variable-length numbers, then the hash as 8 fixed bytes. Passing withResult as false
        // sets the flag but leaves the result out, so a case can append a bad one of its own.
        if ((flags & 1) != 0 && withResult)
        {
            bytes.AddRange(VarInt(900));
            bytes.AddRange(VarInt(1));
            bytes.AddRange(VarInt(2));
            bytes.AddRange(new byte[8]);
        }

        return [.. bytes];
    }

    /// <summary>
    /// An input is its distance in steps from the one before, zigzagged and shifted up 3 bits to
    /// make room for the kind. A distance of 10 gives 20 &lt;&lt; 3 = 160 plus the kind, which
    /// takes two bytes. A slide's column must be appended separately.
    /// </summary>
    private static byte[] Input(long delta, ReplayInputKind kind) => VarInt((ZigZagValue(delta) << 3) | (byte)kind);

    private static byte[] ZigZag(long value) => VarInt(ZigZagValue(value));

    /// <summary>
    /// Puts the sign in the lowest bit so that small negative numbers stay short: 8 becomes 16, -4
    /// becomes 7 and -3 becomes 5.
    /// </summary>
    private static ulong ZigZagValue(long value) => (ulong)((value << 1) ^ (value >> 63));

    /// <summary>
    /// Writes 7 bits a byte, lowest first, with the top bit set on all but the last byte. 900 is 7
    /// * 128 + 4 and becomes 0x84, 0x07, while 0 still gives one byte.
    /// </summary>
    private static byte[] VarInt(ulong value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        bytes.Add((byte)value);
        return [.. bytes];
    }
}
