/*
 * Checks that SaveDictionary keeps insertion order and otherwise acts like a normal dictionary. A
 * long random run applies the same operations to it and to a plain list of pairs, comparing the
 * two after each step. Two smaller tests fix the errors for misuse and the difference between
 * adding a key during enumeration, which fails, and replacing a value, which does not.
 */
using Nox.Game.DictionaryJson;

namespace Nox.Game.Tests.Save;

public class SaveDictionaryTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void Random_sets_and_removes_keep_the_same_entries_and_order_as_a_list_of_pairs(int keyCount)
    {
        // Few distinct keys stay in the scanned array; many cross into the hashed index and back.
        var random = new Random(keyCount);
        // The seed is the key count, so a failing run repeats exactly.
        var data = new SaveDictionary();
        var model = new List<KeyValuePair<string, object?>>();
        for (var step = 0; step < 5000; step++)
        {
            var key = "k" + random.Next(keyCount);
            var at = model.FindIndex(e => e.Key == key);
            // Out of ten draws six set, three remove and one falls to the default case, which
            // clears once in twenty. That is about 25 clears in 5000 steps, rare enough for the
            // dictionary to fill up in between.
            switch (random.Next(10))
            {
                case < 6:
                    data[key] = step;
                    if (at >= 0)
                    {
                        // Replacing in place keeps the entry's position, the order the dictionary
                        // must also show.
                        model[at] = new(key, step);
                    }
                    else
                    {
                        model.Add(new(key, step));
                    }

                    break;
                case < 9:
                    Assert.Equal(at >= 0, data.Remove(key));
                    if (at >= 0)
                    {
                        model.RemoveAt(at);
                    }

                    break;
                default:
                    if (random.Next(20) == 0)
                    {
                        data.Clear();
                        model.Clear();
                    }

                    break;
            }

            // The list is compared pair by pair in sequence, so a wrong order fails just like a
            // wrong value.
            Assert.Equal(model, data);
            Assert.Equal(model.Exists(e => e.Key == key), data.ContainsKey(key));
        }

        Assert.Equal(model.Select(e => e.Key), data.Keys);
        Assert.Equal(model.Select(e => e.Value), data.Values);
        Assert.All(model, e => Assert.Equal(e.Value, data[e.Key]));
    }

    [Fact]
    public void Misuse_fails_as_a_dictionary_does()
    {
        var data = new SaveDictionary { ["a"] = 1 };

        Assert.Throws<KeyNotFoundException>(() => data["b"]);
        Assert.Throws<ArgumentException>(() => data.Add("a", 2));
        Assert.Throws<ArgumentNullException>(() => data[null!] = 1);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var _ in data)
            {
                // The key c is new, so this changes the set of entries while the enumerator is in
                // use.
                data["c"] = 3;
            }
        });
    }

    /// <summary>
    /// Overwriting an existing key must not invalidate the enumerator, since callers may update
    /// values inside a foreach.
    /// </summary>
    [Fact]
    public void A_value_replaced_while_enumerating_keeps_the_enumeration_going()
    {
        var data = new SaveDictionary { ["a"] = 1, ["b"] = 2 };

        foreach (var (key, _) in data)
        {
            data[key] = 0;
        }

        Assert.Equal([new("a", 0), new("b", 0)], data);
    }
}
