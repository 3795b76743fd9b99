/*
 * Checks how SaveCheck.FindFault treats the match entry inside a save: null for a sound one,
 * otherwise a message that begins with the path of the bad field. Save builds a sound entry and
 * lets the test change it before it is nested, so a case differs from the passing save in one
 * field only.
 */
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.Replays;

public class MatchSaveEntryTests
{
    private static SaveDictionary Save(Action<SaveDictionary> change)
    {
        var match = new SaveDictionary();
        match.SetString("seed", "00000000deadbeef");
        match.SetString("rng", "0123456789abcdef");
        match.SetInt("step", 3600);
        match.SetInt("score", 120);
        match.SetInt("highest", 9);
        match.SetInt("inputs", 400);
        change(match);
        var save = new SaveDictionary();
        save.SetInt("score", 120);
        save.SetDictionary(MatchRecorder.SAVE_KEY, match);
        return save;
    }

    [Fact]
    public void A_real_match_entry_passes_the_saves_table()
    {
        Assert.Null(SaveCheck.FindFault(Save(_ => { }), GroupTemplates.ShapeOrder.Count));
    }

    /// <summary>
    /// "12" is too short for the 16 hex digits of a seed, while the next value has the length but
    /// ends in g. The space after each expected name makes the match cover the whole field name.
    /// </summary>
    [Theory]
    [InlineData("seed", "12", "match.seed ")]
    [InlineData("seed", "0123456789abcdeg", "match.seed ")]
    [InlineData("rng", "", "match.rng ")]
    [InlineData("step", "-1", "match.step ")]
    [InlineData("highest", "40", "match.highest ")]
    [InlineData("inputs", "-5", "match.inputs ")]
    public void A_match_entry_no_game_writes_refuses_the_save_and_names_the_field(string key, string value, string named)
    {
        var save = Save(m =>
        {
            // These two fields are stored as text, the others as integers, so only the others are
            // parsed.
            if (key is "seed" or "rng")
            {
                m.SetString(key, value, "x", false);
            }
            else
            {
                m.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), 0, false);
            }
        });

        var fault = SaveCheck.FindFault(save, GroupTemplates.ShapeOrder.Count);

        Assert.NotNull(fault);
        Assert.StartsWith(named, fault, StringComparison.Ordinal);
    }
}
