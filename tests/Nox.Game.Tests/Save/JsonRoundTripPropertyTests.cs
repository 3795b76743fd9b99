/*
 * Checks the JSON writer and reader against generated input instead of chosen examples. The first
 * class builds random save dictionaries and requires that writing, reading and writing again gives
 * the same text. The second feeds random and damaged texts to the reader, which must report
 * failure through its result and not by throwing, and sends a sample through the logging and
 * loading entry points. The random generators have fixed seeds, so a failing case comes up again
 * on the next run; adding or reordering random draws changes every case after it.
 */
using System.Text;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

namespace Nox.Game.Tests.Save;

public class JsonRoundTripPropertyTests
{
    private const int CASES = 3000;

    [Fact]
    public void Random_dictionaries_write_read_and_write_again_to_the_same_text()
    {
        var random = new Random(20240611);
        for (var i = 0; i < CASES; i++)
        {
            // A new dictionary is drawn from the same generator in each round, so case i depends
            // on all the draws before it.
            var data = RandomDictionary(random, depth: 0);

            var text = Json.Serialize(data);
            var back = Json.Deserialize(text);
            var again = Json.Serialize(back);

            Assert.IsType<SaveDictionary>(back);
            // Texts are compared instead of objects because an int is read back as a long, which
            // would make equal data look different.
            Assert.True(text == again, $"case {i}: wrote\n{text}\nbut after reading it back wrote\n{again}");
        }
    }

    [Fact]
    public void Texts_and_lists_far_larger_than_a_save_are_written_and_read_back_whole()
    {
        // Repeats é, a quote and a plain letter, so characters that need escaping occur all
        // through a text of 30,000 characters.
        var longText = string.Concat(Enumerable.Range(0, 30_000).Select(i => i % 3 == 0 ? "é" : i % 3 == 1 ? "\"" : "a"));
        // The elements are boxed as long, the type the reader gives whole numbers, so the lists
        // can be compared directly.
        var manyNumbers = Enumerable.Range(0, 100_000).Select(i => (object?)(long)i).ToList();
        var data = new SaveDictionary { ["text"] = longText, ["numbers"] = manyNumbers };

        var json = Json.Serialize(data);
        var back = (SaveDictionary)Json.Deserialize(json)!;

        Assert.Equal(longText, back["text"]);
        Assert.Equal(manyNumbers, (List<object?>)back["numbers"]!);
        Assert.Equal(json, Json.Serialize(back));
        // A small text handled right after the large ones must come out without any remains of
        // them.
        Assert.Equal("{\"small\":1}", Json.Serialize(Json.Deserialize("{\"small\":1}")));
    }

    // The value model of a save: null, bool, int, long, double, string, list, dictionary. (Floats are
    // stored as their text, so a raw float is no part of it.)
    private static SaveDictionary RandomDictionary(Random random, int depth)
    {
        var data = new SaveDictionary();
        // The top level draws 1 to 5 entries and nested levels 0 to 5. A repeated random key
        // overwrites its earlier value, so the dictionary can end up with fewer.
        var count = random.Next(depth == 0 ? 1 : 0, 6);
        for (var i = 0; i < count; i++)
        {
            data[RandomString(random)] = RandomValue(random, depth + 1);
        }

        return data;
    }

    private static object? RandomValue(Random random, int depth)
    {
        // From depth 4 on only kinds 0 to 8 can be drawn, which leaves out lists and dictionaries
        // and so ends the recursion.
        var kinds = depth < 4 ? 11 : 9;
        switch (random.Next(kinds))
        {
            case 0:
                return null;
            case 1:
                return random.Next(2) == 0;
            case 2:
                return random.Next(int.MinValue, int.MaxValue);
            case 3:
                return random.NextInt64(long.MinValue, long.MaxValue);
            case 4:
                return (long)random.Next(-20, 1100);
            case 5:
                return RandomDouble(random);
            case 6:
            case 7:
            case 8:
                return RandomString(random);
            case 9:
                var list = new List<object?>();
                var length = random.Next(0, 6);
                for (var i = 0; i < length; i++)
                {
                    list.Add(RandomValue(random, depth + 1));
                }

                return list;
            default:
                // Passes depth unchanged because RandomDictionary adds one for its values; the
                // list branch has no such step and adds it itself.
                return RandomDictionary(random, depth);
        }
    }

    /// <summary>
    /// Finite doubles over the whole range: plain decimals, whole numbers and exponent forms. Negative
    /// zero is left out: it is written "-0", which reads back as the integer 0.
    /// </summary>
    private static double RandomDouble(Random random)
    {
        while (true)
        {
            // Rounding a small negative such as -0.3 to no decimals gives negative zero, and raw
            // bit patterns can be infinity or NaN; the check below rejects these and the loop
            // draws again.
            var value = random.Next(3) switch
            {
                0 => Math.Round((random.NextDouble() - 0.5) * 1000, random.Next(0, 6)),
                1 => (double)random.Next(-100_000, 100_000),
                _ => BitConverter.Int64BitsToDouble(random.NextInt64()),
            };
            if (double.IsFinite(value) && !(value == 0 && double.IsNegative(value)))
            {
                return value;
            }
        }
    }

    private static string RandomString(Random random)
    {
        var length = random.Next(0, 12);
        var text = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            // Half of the characters are printable ASCII. The rest are split evenly between
            // control characters, JSON's own punctuation, and UTF-16 units from 127 up, which
            // include unpaired surrogates.
            text.Append(random.Next(6) switch
            {
                0 => (char)random.Next(0, 32),
                1 => "\"\\/{}[],:"[random.Next(9)],
                2 => (char)random.Next(127, 0x10000),
                _ => (char)random.Next(32, 127),
            });
        }

        return text.ToString();
    }
}

public class JsonReaderFuzzTests
{
    private const int TEXTS = 100_000;

    // Every this many texts also go through the logging entry points, to keep the run's log bounded.
    private const int LOGGED_SAMPLE = 50;

    /// <summary>
    /// Limited to JSON punctuation, digits, white space and the letters of true, false and null, so
    /// random texts often get past the first character.
    /// </summary>
    private const string ALPHABET = "{}[],:\"\\-0123456789.eE+ \t\ntrufalsenx/u";

    /// <summary>
    /// Valid texts to damage: a few edits leave most of the structure intact, which takes the
    /// reader deeper than random characters would.
    /// </summary>
    private static readonly string[] _seeds =
    [
        "{\"score\":1234,\"cubes\":[{\"type\":3,\"x\":\"2\",\"y\":\"5\"},{\"type\":1,\"y\":\"16.5\"}],\"movement\":{\"state\":1,\"has\":1}}",
        "{\"a\":[1,2],\"o\":{\"b\":null}}",
        "[true,false,null,-0.5,1e5,\"\\u00e9\\n\\\"\\\\\"]",
        "{\"k\":{\"k\":{\"k\":[[[\"deep\"]]]}}}",
    ];

    [Fact]
    public void Random_and_mutated_texts_never_throw_out_of_the_reader()
    {
        var random = new Random(7151);
        var saving = new GameSavingLogic(new Support.RecordingLogger(), new MemoryPreferencesStore());
        for (var i = 0; i < TEXTS; i++)
        {
            // Even indices get random texts and odd ones mutated seeds; the sampling conditions
            // below depend on this split.
            var text = i % 2 == 0 ? RandomText(random) : Mutate(random, _seeds[random.Next(_seeds.Length)]);

            var read = Json.TryDeserialize(text, out var value, out var error);

            Assert.True(read || error.Length > 0, $"a failed read of {text} should say why");
            if (read)
            {
                // Whatever was read writes out, and after one pass the text is stable.
                var once = Json.Serialize(Json.Deserialize(Json.Serialize(value)));
                // The text is compared from the second pass on because the first may still change
                // it: negative zero is written "-0", read as the integer 0 and then written "0".
                Assert.Equal(once, Json.Serialize(Json.Deserialize(once)));
            }
            else if (i % 10 == 1)
            {
                // The throwing entry point must agree with TryDeserialize. Indices ending in 1 are
                // odd, so only mutated texts get here.
                Assert.Throws<FormatException>(() => Json.Deserialize(text));
            }

            if (i % LOGGED_SAMPLE == 0)
            {
                using var log = ConsoleLog.Capture();
                var dictionary = DictionaryJsonSerializer.DictionaryToJson(text);
                Assert.Equal(read && value is SaveDictionary, dictionary is not null);
                // An empty text is a failed read as well, but gives no dictionary without logging,
                // hence its own condition.
                Assert.Equal(read || text.Length == 0 ? 0 : 1, log.Lines.Count);
                // The result is ignored, as the text may or may not load; the point is that no
                // exception escapes. It runs after the line count, so its own logging cannot
                // disturb that check.
                saving.TryLoadGame(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), _ => { });
            }
        }
    }

    private static string RandomText(Random random)
    {
        var length = random.Next(0, 40);
        var text = new char[length];
        for (var i = 0; i < length; i++)
        {
            // About one character in twenty is any UTF-16 unit, to reach input outside the
            // alphabet.
            text[i] = random.Next(20) == 0 ? (char)random.Next(0, 0x10000) : ALPHABET[random.Next(ALPHABET.Length)];
        }

        return new string(text);
    }

    private static string Mutate(Random random, string seed)
    {
        var text = new StringBuilder(seed);
        var edits = random.Next(1, 5);
        // Stops early once the text is empty, since removing or replacing a character needs one to
        // be there.
        for (var e = 0; e < edits && text.Length > 0; e++)
        {
            var at = random.Next(text.Length);
            switch (random.Next(5))
            {
                case 0:
                    text.Insert(at, ALPHABET[random.Next(ALPHABET.Length)]);
                    break;
                case 1:
                    text.Remove(at, 1);
                    break;
                case 2:
                    text[at] = ALPHABET[random.Next(ALPHABET.Length)];
                    break;
                case 3:
                    // Repeats 1 to 12 characters in place, capped by what is left after the
                    // position: in [12], position 1 and length 2 give [1212].
                    var length = random.Next(1, Math.Min(12, text.Length - at) + 1);
                    text.Insert(at, text.ToString(at, length));
                    break;
                default:
                    // Cuts the text off at the position, like a save that was only partly written;
                    // position 0 leaves it empty.
                    text.Length = at;
                    break;
            }
        }

        return text.ToString();
    }
}
