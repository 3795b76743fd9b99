/*
 * Covers the path of a save: a producer's dictionary becomes JSON, then Base64 text, then an entry
 * in a preferences store, and loading runs the same steps backwards before handing the dictionary
 * to a callback. The failure tables check that a bad save or load ends in a return value and one
 * logged line, not in an exception. The tests use a recording logger and either an in-memory store
 * or a file in a temporary folder. xUnit builds a new instance of the class for each test, so
 * these fields are not shared between tests.
 */
using System.Text;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Save;

public sealed class GameSavingLogicTests : IDisposable
{
    private const string PREFIX = "[GameSavingLogic]. ";

    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-save-").FullName;
    private readonly RecordingLogger _logger = new();
    private readonly MemoryPreferencesStore _memory = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_saved_score_survives_a_file_backed_store_being_reopened()
    {
        // The JSON {"score":5} is 11 bytes, which Base64 pads to the 16 characters named in the
        // log line below.
        var path = Path.Combine(_folder, "prefs.json");
        var saving = new GameSavingLogic(_logger, new FilePreferencesStore(path));

        var saveString = saving.SaveGameToString(() => new SaveDictionary { ["score"] = 5 });
        saving.SaveGameToPrefs(saveString);

        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"score\":5}")), saveString);
        IDictionary<string, object?>? loaded = null;
        // A second store object on the same path has to get the score from the file, as it shares
        // no memory with the first.
        var reopened = new GameSavingLogic(_logger, new FilePreferencesStore(path));
        Assert.True(reopened.TryLoadGameFromPrefs(data => loaded = data), _logger.Describe());
        Assert.Equal(5, loaded.GetInt("score", 0));
        Assert.Equal(
            [
                PREFIX + "Finish SaveGame to string", PREFIX + "Save written: 16 characters, hash " + GameSavingLogic.ShortHash(saveString),
                PREFIX + "Json: " + saveString, PREFIX + "Loading progress finished",
            ],
            _logger.Infos);
        Assert.Empty(_logger.Errors);
    }

    /// <summary>
    /// Compared as JSON and not as objects, because numbers come back from text as long where the
    /// board may hold int. The count of 1 shows that loading does not save again.
    /// </summary>
    [Fact]
    public void A_full_board_comes_back_from_the_store_as_the_same_json()
    {
        var saving = new GameSavingLogic(_logger, _memory);
        var board = BoardFixture.Create();

        saving.SaveGameToPrefs(saving.SaveGameToString(() => board));
        IDictionary<string, object?>? loaded = null;
        saving.TryLoadGameFromPrefs(data => loaded = data);

        Assert.Equal(Json.Serialize(board), Json.Serialize(loaded));
        Assert.Equal(1, _memory.SaveCount);
    }

    /// <summary>
    /// Rows hold the stored text, the start of the expected line and whether it is an error. Valid
    /// JSON that is not an object, such as [1] or null, is logged as plain information. The 100,000
    /// open brackets must be stopped by the reader's depth limit, since running out of stack could
    /// not be caught.
    /// </summary>
    public static TheoryData<string, string, bool> BrokenSaves => new()
    {
        { "not base64!", "Load exception: ", true },
        { Base64("[1]"), "data is null", false },
        { Base64("null"), "data is null", false },
        { Base64("{\"score\":"), "Load exception: Broken JSON at position ", true },
        { Base64(new string('[', 100_000)), "Load exception: Broken JSON at position ", true },
        { "", "saveJson is empty", true },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void A_save_that_cannot_be_read_gives_false_with_one_line_and_loads_nothing(string stored, string expectedLine, bool isError)
    {
        var saving = new GameSavingLogic(_logger, _memory);
        var loadCalls = 0;

        Assert.False(saving.TryLoadGame(stored, _ => loadCalls++));

        var line = Assert.Single(_logger.Lines);
        Assert.True(line.Message.StartsWith(PREFIX + expectedLine, StringComparison.Ordinal), $"expected a line starting {expectedLine}, got {line.Message}");
        Assert.Equal(isError, line.IsError);
        Assert.Equal(0, loadCalls);
    }

    /// <summary>
    /// The JSON is valid, so the failure can only come from the callback; its exception must be
    /// caught and turned into false.
    /// </summary>
    [Fact]
    public void A_failing_load_action_makes_the_load_fail_with_its_message()
    {
        var saving = new GameSavingLogic(_logger, _memory);

        Assert.False(saving.TryLoadGame(Base64("{\"a\":1}"), _ => throw new InvalidOperationException("boom")));

        var line = Assert.Single(_logger.Errors);
        Assert.StartsWith(PREFIX + "Load exception: boom. Stacktrace: ", line);
    }

    /// <summary>
    /// Nothing stored counts as success here, whereas the same empty text given directly to
    /// TryLoadGame is an error.
    /// </summary>
    [Fact]
    public void An_empty_store_counts_as_a_successful_first_run_and_loads_nothing()
    {
        var saving = new GameSavingLogic(_logger, _memory);
        var loadCalls = 0;

        Assert.True(saving.TryLoadGameFromPrefs(_ => loadCalls++));

        Assert.Equal(0, loadCalls);
        Assert.Equal([PREFIX + "Json: ", PREFIX + "Save data is empty"], _logger.Infos);
        Assert.Empty(_logger.Errors);
    }

    [Fact]
    public void An_unreadable_store_entry_is_reported_as_a_failed_load()
    {
        _memory.SetString(GameSavingLogic.SAVE_KEY, "%%%");
        var saving = new GameSavingLogic(_logger, _memory);

        Assert.False(saving.TryLoadGameFromPrefs(_ => { }));

        // The raw entry is logged before it is decoded, so the line appears even for text that is
        // not Base64.
        Assert.Equal([PREFIX + "Json: %%%"], _logger.Infos);
        Assert.StartsWith(PREFIX + "Load exception: ", Assert.Single(_logger.Errors));
    }

    /// <summary>
    /// A null and an empty dictionary give the same informational line, while exceptions from the
    /// producer or the serializer are logged as errors.
    /// </summary>
    public static TheoryData<string, Func<IDictionary<string, object?>?>, string, bool> FailedSaves => new()
    {
        { "a throwing producer", () => throw new InvalidOperationException("boom"), "Save exception: boom. Stacktrace: ", true },
        { "no dictionary", () => null, "Save data is null or empty", false },
        { "an empty dictionary", () => new SaveDictionary(), "Save data is null or empty", false },
        { "a dictionary holding itself", SelfContaining, "Save exception. Json.Serialize. Message: The value nests deeper", true },
    };

    [Theory]
    [MemberData(nameof(FailedSaves))]
    public void A_save_with_nothing_to_store_gives_an_empty_text_and_one_line(string what, Func<IDictionary<string, object?>?> producer, string expectedLine, bool isError)
    {
        var saving = new GameSavingLogic(_logger, _memory);

        Assert.True(saving.SaveGameToString(producer) == "", $"{what} should give an empty text");

        var line = Assert.Single(_logger.Lines);
        Assert.True(line.Message.StartsWith(PREFIX + expectedLine, StringComparison.Ordinal), $"{what}: expected a line starting {expectedLine}, got {line.Message}");
        Assert.Equal(isError, line.IsError);
    }

    /// <summary>
    /// Completes the failed-save path: SaveGameToString answers a failure with an empty text, and
    /// skipping that text here keeps the previous save.
    /// </summary>
    [Fact]
    public void Writing_an_empty_text_leaves_the_store_untouched()
    {
        _memory.SetString(GameSavingLogic.SAVE_KEY, "previous");
        var saving = new GameSavingLogic(_logger, _memory);

        saving.SaveGameToPrefs("");

        Assert.Equal("previous", _memory.GetString(GameSavingLogic.SAVE_KEY));
        Assert.Equal(0, _memory.SaveCount);
        Assert.Equal([PREFIX + "Skip saving because data is empty."], _logger.Infos);
    }

    /// <summary>
    /// Encodes like SaveGameToString, so the rows above can show readable JSON.
    /// </summary>
    private static string Base64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The cycle makes the nesting endless, so serializing it ends only at the depth limit.
    /// </summary>
    private static SaveDictionary SelfContaining()
    {
        var data = new SaveDictionary();
        data["self"] = data;
        return data;
    }
}
