
/*
 * Checks that the preferences store keeps its values through reopening, damaged files, leftover
 * temporary files and failed writes. Most tests bring the folder into a certain state, open a
 * FilePreferencesStore on it and look at the values and at the files that remain. Opening a second
 * store on the same path is how a test sees what is really on disk, since the first one answers
 * from its own unsaved changes too. The second class turns on background writing, where
 * WaitForWrites has to come before such a look at the disk.
 */
namespace Cubefall.Engine.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test case, since xUnit builds a new instance every time; tests can
    /// therefore damage, move or count files without disturbing one another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-prefs-").FullName;

    private string StorePath => Path.Combine(_folder, "preferences.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Covers each kind of value with awkward content: quotes, a line break and non-Latin letters
    /// that must survive JSON escaping, the lowest int, and the smallest positive float, which
    /// careless rounding would turn into 0. AssertFilled expects exactly these values, so the two
    /// must change together.
    /// </summary>
    private static void Fill(PreferencesStore store)
    {
        store.SetString("save", "eyJzY29yZSI6NX0=");
        store.SetString("quote", "\"ünïcødé\" \n والعربية");
        store.SetInt("IsGameRated", 1);
        store.SetInt("min", int.MinValue);
        store.SetFloat("audio_volume", 0.7f);
        store.SetFloat("tiny", float.Epsilon);
    }

    private static void AssertFilled(PreferencesStore store)
    {
        Assert.Equal("eyJzY29yZSI6NX0=", store.GetString("save"));
        Assert.Equal("\"ünïcødé\" \n والعربية", store.GetString("quote"));
        Assert.Equal(1, store.GetInt("IsGameRated"));
        Assert.Equal(int.MinValue, store.GetInt("min"));
        Assert.Equal(0.7f, store.GetFloat("audio_volume"));
        Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
    }

    [Fact]
    public void A_store_reopened_on_the_same_file_reads_back_every_kind_of_value()
    {
        var store = new FilePreferencesStore(StorePath);
        Fill(store);
        // Deleting a key that was never set must neither throw nor leave a trace in the file.
        store.DeleteKey("gone");
        store.Save();

        var reopened = new FilePreferencesStore(StorePath);
        AssertFilled(reopened);
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void Reading_a_missing_key_or_a_key_of_another_kind_gives_the_default()
    {
        var store = new MemoryPreferencesStore();
        store.SetString("lang", "de");
        // The key exists but holds a string, so the int read falls back to the given 7 instead of
        // throwing or converting.
        Assert.Equal(7, store.GetInt("lang", 7));
        Assert.Equal("x", store.GetString("missing", "x"));
        Assert.Equal(0.5f, store.GetFloat("missing", 0.5f));
        // A key holds one value of one kind: setting the int drops the string, and reading the
        // string then gives the default "".
        store.SetInt("lang", 3);
        Assert.Equal("", store.GetString("lang"));
        store.DeleteKey("lang");
        Assert.False(store.HasKey("lang"));
    }

    [Fact]
    public void Changes_are_not_on_disk_before_the_flush()
    {
        var store = new FilePreferencesStore(StorePath);
        store.SetInt("a", 1);
        // The second store reads only the disk, where nothing has been written yet, while the
        // first already holds the change in memory.
        Assert.False(new FilePreferencesStore(StorePath).HasKey("a"));
        store.Save();
        Assert.True(new FilePreferencesStore(StorePath).HasKey("a"));
    }

    /// <summary>
    /// An empty file, JSON cut off in the middle and plain garbage: states in which an interrupted
    /// write could leave the temporary file.
    /// </summary>
    public static TheoryData<string> Leftovers => ["", "{\"version\":1,\"val", "garbage \0\0\0"];

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_leftover_temporary_file_never_replaces_the_last_good_content(string leftover)
    {
        var store = new FilePreferencesStore(StorePath);
        Fill(store);
        store.Save();
        // The main file is whole here, so opening must prefer it and delete the leftover beside
        // it.
        File.WriteAllText(StorePath + ".tmp", leftover);

        var reopened = new FilePreferencesStore(StorePath);

        AssertFilled(reopened);
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void A_complete_temporary_file_without_a_main_file_is_taken()
    {
        var store = new FilePreferencesStore(StorePath);
        Fill(store);
        store.Save();
        // Leaves the complete content under the temporary name only, as if the run had ended
        // before the file got its final name.
        File.Move(StorePath, StorePath + ".tmp");

        AssertFilled(new FilePreferencesStore(StorePath));
    }

    /// <summary>
    /// In turn: no JSON, a string where the int entry needs a number, a version other than 1, and
    /// JSON that breaks off. Each must be treated as a whole; no partly read value may show up.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":\"x\"}}}")]
    [InlineData("{\"version\":2,\"values\":{}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":")]
    public void A_corrupt_store_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);
        using var log = ConsoleLog.Capture();

        var store = new FilePreferencesStore(StorePath);

        Assert.False(store.HasKey("a"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.Single(log.Errors);

        store.SetInt("a", 2);
        store.Save();
        // A later save writes a new main file and must leave the set-aside copy as it was, since
        // that is the only place the old data still exists.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.Equal(2, new FilePreferencesStore(StorePath).GetInt("a"));
    }

    /// <summary>Every JSON shape that is not the store's own format, each one a store found at start.</summary>
    public static TheoryData<string> ForeignShapes =>
    [
        "{\"f\":null}",
        "null",
        "[]",
        "\"text\"",
        "{\"version\":\"1\",\"values\":{}}",
        "{\"version\":1}",
        "{\"version\":1,\"values\":[]}",
        "{\"version\":1,\"values\":{\"a\":null}}",
        "{\"version\":1,\"values\":{\"a\":{}}}",
        "{\"version\":1,\"values\":{\"a\":{\"s\":\"x\",\"i\":1}}}",
        "{\"version\":1,\"values\":{\"a\":{\"s\":null}}}",
        "{\"version\":1,\"values\":{\"a\":{\"f\":null}}}",
        "{\"version\":1,\"values\":{\"a\":{\"f\":1.5}}}",
        "{\"version\":1,\"values\":{\"a\":{\"i\":4294967296}}}",
        "{\"version\":1.5,\"values\":{}}",
    ];

    /// <summary>
    /// The rows fix how strict the reader is. An entry carries exactly one kind, so "s" and "i"
    /// together are refused; 4294967296 is 2^32 and does not fit an int; a bare JSON number under
    /// "f" is not how a float is stored. A reader that grows more lenient fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignShapes))]
    public void Any_json_that_is_not_the_store_format_is_kept_aside_byte_for_byte_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);
        using var log = ConsoleLog.Capture();

        var store = new FilePreferencesStore(StorePath);

        // The file is moved away, not copied, so the path is free for the next save.
        Assert.False(File.Exists(StorePath));
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.True(store.IsWritable);
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new FilePreferencesStore(StorePath).GetInt("a"));
    }

    [Fact]
    public void A_store_that_begins_with_a_utf8_byte_order_mark_is_read()
    {
        var store = new FilePreferencesStore(StorePath);
        Fill(store);
        store.Save();
        // Puts the three bytes of the UTF-8 mark in front of a valid file, as some text editors do
        // on saving.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(StorePath)]);

        var reopened = new FilePreferencesStore(StorePath);

        AssertFilled(reopened);
        // Reading the values is not enough: the file must not have been judged foreign and set
        // aside either.
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void A_torn_temporary_file_without_a_main_file_is_removed_not_taken_for_the_players_data()
    {
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"val");

        var store = new FilePreferencesStore(StorePath);

        Assert.Null(store.SetAsidePath);
        // With neither a main file nor a complete temporary one the store simply starts new, and
        // opening alone creates no file.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_complete_temporary_file_taken_at_start_survives_a_crash_before_the_first_flush()
    {
        var store = new FilePreferencesStore(StorePath);
        Fill(store);
        store.Save();
        File.Move(StorePath, StorePath + ".tmp");

        // Opened and dropped without Save, which stands for the crash. Taking over the temporary
        // file must leave its content on disk, or the next opening would find nothing.
        _ = new FilePreferencesStore(StorePath);

        AssertFilled(new FilePreferencesStore(StorePath));
    }

    [Fact]
    public void A_failed_flush_is_reported_leaves_no_temporary_file_and_the_next_flush_goes_through()
    {
        var store = new FilePreferencesStore(StorePath);
        store.SetInt("a", 1);
        store.Save();
        Assert.Null(store.SaveFailure);

        // A folder where the temporary file belongs makes the next flush fail as a full disk would.
        Directory.CreateDirectory(StorePath + ".tmp");
        using (ConsoleLog.Capture())
        {
            store.SetInt("a", 2);
            store.Save();
        }

        Assert.NotNull(store.SaveFailure);
        // The failed flush has left the main file as it was, with the old value 1.
        Assert.Equal(1, new FilePreferencesStore(StorePath).GetInt("a"));

        // Nothing is set again before this Save, so the change from the failed flush must still be
        // pending; if it had been marked as written, the file would stay at 1.
        Directory.Delete(StorePath + ".tmp");
        store.Save();
        Assert.Null(store.SaveFailure);
        Assert.Equal(2, new FilePreferencesStore(StorePath).GetInt("a"));
    }
}

/// <summary>A store that writes on a thread of its own: the caller never waits for the disk, and nothing is lost or reordered.</summary>
public sealed class BackgroundWriteTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-prefs-bg-").FullName;

    private string StorePath => Path.Combine(_folder, "preferences.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Many_saves_in_a_row_end_with_the_last_on_disk_and_are_reported_in_the_order_they_were_asked_for()
    {
        var store = new FilePreferencesStore(StorePath) { WritesInBackground = true };
        // A concurrent queue, because the callbacks may run on the writing thread while the loop
        // goes on.
        var reported = new System.Collections.Concurrent.ConcurrentQueue<int>();
        for (var i = 1; i <= 200; i++)
        {
            store.SetInt("counter", i);
            // The loop has a single i that all callbacks would share; a late callback would then
            // report a newer number than its own.
            var n = i;
            store.Save(failure =>
            {
                Assert.Null(failure);
                reported.Enqueue(n);
            });
        }

        // Needed before both checks: it returns only when the last write is on disk and its
        // callback has run.
        store.WaitForWrites();

        Assert.Equal(200, new FilePreferencesStore(StorePath).GetInt("counter"));
        var order = reported.ToArray();
        Assert.Equal(200, order[^1]);
        // Strictly rising is enough, gaps are allowed: 3, 7, 200 passes, so saves overtaken by a
        // newer one need no report of their own. 7, 3 or a number reported twice fails.
        Assert.True(order.Zip(order.Skip(1)).All(p => p.First < p.Second), "a save was reported after a newer one: " + string.Join(",", order));
        Assert.False(File.Exists(StorePath + ".tmp"), "no temporary file stays behind");
    }

    [Fact]
    public void A_write_that_fails_in_the_background_is_reported_and_the_next_save_tries_again()
    {
        var folder = Path.Combine(_folder, "data");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "preferences.json");
        var store = new FilePreferencesStore(path) { WritesInBackground = true };
        // Replaces the folder by a file of the same name after the store was opened, so the path
        // has no folder to write into and the write must fail.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "a file where the folder was");
        string? first = "not reported";
        store.SetInt("counter", 1);
        store.Save(failure => first = failure);
        store.WaitForWrites();
        Assert.NotNull(first);
        Assert.NotNull(store.SaveFailure);

        // Only the blocking file goes; the test does not create the folder again, so the next save
        // has to do that itself.
        File.Delete(folder);
        // Null means success, so the variable starts with a text: the null expected below can only
        // come from the callback.
        string? second = "not reported";
        store.SetInt("counter", 2);
        store.Save(failure => second = failure);
        store.WaitForWrites();
        Assert.Null(second);
        Assert.Null(store.SaveFailure);
        Assert.Equal(2, new FilePreferencesStore(path).GetInt("counter"));
    }
}
