using System.Diagnostics;
using System.Text;
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;
using Nox.Game.DictionaryJson;
using static Cubefall.Tests.Cloud.CloudTest;

namespace Cubefall.Tests.Cloud;

/// <summary>
/// The cloud copy on the way out, at sign-in and after a bad record: quitting writes it (bounded in time),
/// a fresh sign-in writes an installation that is ahead, a record that cannot be read or holds an
/// impossible game gives way to the next save, and the records of two installations are told apart.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class CloudCopyTests : IDisposable
{
    private readonly string _folder = NewCloudFolder();

    public void Dispose()
    {
        // A write left behind by a quit that did not wait may still be renaming its file.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(50);
            }
        }
    }

    private string SavedGameFile => Path.Combine(_folder, "saves", "cloudSaveData.json");

    private string AsideFile => Path.Combine(_folder, "saves", "cloudSaveData.json.unreadable");

    private static void Play(UiGameScene t, float seconds)
    {
        if (!t.GameShown)
        {
            t.Tap(t.Controls.MenuPlay);
        }

        var player = t.Scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.Init(0.05f, t.Movement, t.Game.Board.Controller);
        t.Wait(seconds);
        t.Scene.Destroy(player.SceneObject);
        t.Wait(5f);
    }

    private static string Board(string saveText)
    {
        var data = SaveTexts.Decode(saveText);
        return Json.Serialize(data.GetDictionary("cubes")) + Json.Serialize(data.GetDictionary("movement"));
    }

    /// <summary>Quits as the window does when it closes (the scene is told, no frame follows), then ends the run.</summary>
    private static void Quit(UiGameScene t)
    {
        t.Scene.NotifyApplicationQuit();
        t.Dispose();
    }

    private CloudSaveData ReadCloud()
    {
        using var device = new CloudDevice(_folder);
        return device.ReadRecord();
    }

    [Fact]
    public void A_game_quit_on_one_device_is_continued_on_the_other_and_the_first_continues_what_the_second_played()
    {
        var storeA = new MemoryPreferencesStore();
        var storeB = new MemoryPreferencesStore();

        // A plays and quits: nothing else sends its game.
        var a = Start(_folder, storeA, seed: 3);
        Play(a, 30f);
        var (scoreA, bestA) = (a.Game.GameManager.Score, a.Game.GameManager.BestScore);
        Quit(a);
        var sentByA = ReadCloud();
        Assert.True(scoreA > 0, "A should have scored");
        Assert.Equal((scoreA, bestA), (sentByA.Score, sentByA.BestScore));
        Assert.Equal(MovementStateType.Waiting, (MovementStateType)SaveTexts.Decode(sentByA.SaveString).GetDictionary("movement").GetInt("state", 0));

        // B starts and continues A's board and scores, plays further and quits.
        var b = Start(_folder, storeB, seed: 7);
        Assert.Equal((scoreA, bestA), (b.Game.GameManager.Score, b.Game.GameManager.BestScore));
        Assert.Equal(Board(sentByA.SaveString), Board(b.Store.GetString("save")));
        Play(b, 20f);
        var scoreB = b.Game.GameManager.Score;
        Assert.True(scoreB > scoreA, $"B played on from A's {scoreA} and scored {scoreB}");
        Quit(b);
        var sentByB = ReadCloud();
        Assert.Equal(scoreB, sentByB.Score);

        // A starts and continues B's.
        using var again = Start(_folder, storeA, seed: 3);
        Assert.Equal(scoreB, again.Game.GameManager.Score);
        Assert.Equal(Board(sentByB.SaveString), Board(again.Store.GetString("save")));
    }

    [Fact]
    public void A_fresh_sign_in_writes_the_game_of_an_installation_that_is_ahead()
    {
        var store = new MemoryPreferencesStore();
        using (var offline = Start(_folder, store, silentFails: true, interactiveFails: true))
        {
            Play(offline, 15f);
            offline.Scene.NotifyApplicationQuit();
        }

        Assert.False(File.Exists(SavedGameFile), "nothing reached the cloud while signed out");
        var score = SaveTexts.Decode(store.GetString("save")).GetInt("score", 0);

        using var t = Start(_folder, store);

        Assert.True(score > 0);
        Assert.Equal(score, ReadCloud().Score);
        Assert.Equal(t.Store.GetString("save"), ReadCloud().SaveString);
    }

    [Fact]
    public void Quitting_with_a_dead_cloud_folder_ends_within_the_bound_and_the_local_save_is_made()
    {
        using var t = Start(_folder, new MemoryPreferencesStore());
        t.Game.GameManager.AddScore(12);
        var client = t.Scene.Host.GameServices;
        var clock = Stopwatch.StartNew();

        // A peer holds the folder's lock and never lets go while the game quits.
        using (new FileStream(Path.Combine(_folder, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            t.Scene.NotifyApplicationQuit();
            t.Dispose();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3.5), $"quitting took {clock.Elapsed}");
        }

        // The write left behind finishes once the peer lets go (before the folder goes).
        Assert.True(client.WaitForWork(TimeSpan.FromSeconds(10)));

        Assert.Equal(12, SaveTexts.Decode(t.Store.GetString("save")).GetInt("score", 0));
    }

    /// <summary>Cloud files that cannot be read, each as it would lie in the folder.</summary>
    public static TheoryData<string, string> UnreadableRecords => new()
    {
        { "data that is not Base64", "{\"version\":3,\"playedTimeSeconds\":5,\"description\":\"x\",\"lastModifiedUtc\":\"2026-01-01T00:00:00Z\",\"data\":\"%%% not base64\"}" },
        { "a version that is text", "{\"version\":\"three\",\"playedTimeSeconds\":5,\"data\":\"\"}" },
        { "a truncated file", "{\"version\":3,\"playedTimeSeconds\":5,\"data\":\"eyJTY29y" },
        { "a file that is not JSON", "this is no saved game" },
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void An_unreadable_cloud_file_is_said_once_kept_aside_once_and_the_next_save_writes_a_good_copy(string fault, string content)
    {
        using var t = Start(_folder, new MemoryPreferencesStore());
        SetScores(t.Game.GameManager, 40, 80);
        File.WriteAllText(SavedGameFile, content);
        using var log = ConsoleLog.Capture();

        PauseAndResume(t);
        PauseAndResume(t);

        var record = ReadCloud();
        Assert.True((40, 80) == (record.Score, record.BestScore), $"{fault}: the cloud copy reads back as ({record.Score}, {record.BestScore})");
        Assert.True(t.Game.GameManager.CanLoadSave(record.SaveString), fault);
        Assert.Equal(content, File.ReadAllText(AsideFile));
        Assert.Single(log.Errors, e => e.Contains("could not be read", StringComparison.Ordinal));

        // Another bad file later: said again, but the one copy kept aside stays the first.
        File.WriteAllText(SavedGameFile, "{\"version\":\"again\"}");
        PauseAndResume(t);
        Assert.Equal(content, File.ReadAllText(AsideFile));
        Assert.Single(Directory.GetFiles(Path.Combine(_folder, "saves"), "*.unreadable*"));
        Assert.Equal(40, ReadCloud().Score);
    }

    /// <summary>Records the cloud file holds well, whose game is unreadable or impossible.</summary>
    public static TheoryData<string, string> BadGames => new()
    {
        { "a record that is not Base64", "not base64 at all!" },
        { "a save text that is not Base64", new CloudSaveData("%%% no save %%%", 999, 999, 9, "other").SaveToString() },
        { "a score of 2^31", new CloudSaveData(Encode("{\"score\":2147483648,\"bestScore\":2147483648}"), int.MaxValue, int.MaxValue, 9, "other").SaveToString() },
        { "a cube of type 99", new CloudSaveData(Encode("{\"score\":900,\"cubes\":{\"count\":1,\"cubes_0\":{\"type\":99}}}"), 900, 900, 9, "other").SaveToString() },
        { "an empty save", new CloudSaveData(Encode("{}"), 900, 900, 9, "other").SaveToString() },
    };

    private static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    [Theory]
    [MemberData(nameof(BadGames))]
    public void A_record_whose_game_is_unreadable_or_impossible_is_never_ahead_and_the_next_save_repairs_it(string fault, string text)
    {
        using var t = Start(_folder, new MemoryPreferencesStore());
        SetScores(t.Game.GameManager, 40, 80);
        using (var other = new CloudDevice(_folder))
        {
            other.Write(text);
        }

        PauseAndResume(t);

        Assert.True(t.Game.GameManager.Score == 40, $"{fault}: the game should stay, it shows {t.Game.GameManager.Score}");
        var record = ReadCloud();
        Assert.Equal((40, 80), (record.Score, record.BestScore));
        Assert.True(t.Game.GameManager.CanLoadSave(record.SaveString), fault);
    }

    [Fact]
    public void Another_installation_s_copy_with_the_same_write_number_is_not_taken_for_this_one_s()
    {
        using var t = Start(_folder, new MemoryPreferencesStore());
        SetScores(t.Game.GameManager, 10, 10);
        PauseAndResume(t);
        var mine = ReadCloud();
        Assert.Equal(t.Game.Social.CloudManager.InstallationId, mine.InstallationId);

        // The other device wrote at the same time from the same number: its copy carries that number too.
        using (var other = new CloudDevice(_folder))
        {
            other.Write(new CloudSaveData(SaveText(70, 70), 70, 70, mine.SaveCounter, "other-device").SaveToString());
        }

        PauseAndResume(t);

        Assert.Equal((70, 70), (t.Game.GameManager.Score, t.Game.GameManager.BestScore));
    }

    [Fact]
    public void The_write_number_counts_only_once_the_cloud_took_the_record()
    {
        using var t = Start(_folder, new MemoryPreferencesStore());
        var manager = t.Game.Social.CloudManager;
        var before = manager.LastKnownSaveCounter;

        // The player is signed out between the cloud's answer and the commit: the commit fails.
        SetScores(t.Game.GameManager, 30, 30);
        using (var log = ConsoleLog.Capture())
        {
            t.Scene.NotifyApplicationPause(true);
            t.Scene.NotifyApplicationPause(false);
            for (var i = 0; i < 20 && !log.Messages.Contains("CloudSave"); i++)
            {
                t.Tick();
            }

            t.Scene.Host.GameServices.SignOut();
            t.Tick(8);
            Assert.Contains("AndroidCloudService. CommitUpdate finished. Result: AuthenticationError", log.Messages);
        }

        Assert.Equal(before, manager.LastKnownSaveCounter);

        t.Game.Social.NativeSocial.SignIn();
        t.Tick(8);
        PauseAndResume(t);
        Assert.Equal(ReadCloud().SaveCounter, manager.LastKnownSaveCounter);
        Assert.Equal(30, ReadCloud().Score);
    }

    [Fact]
    public void Two_saves_in_the_same_second_are_both_written_in_order_and_the_second_is_the_copy()
    {
        using var t = Start(_folder, new MemoryPreferencesStore());
        var game = t.Game.GameManager;
        SetScores(game, 20, 20);
        var first = game.SaveGameToPrefs();
        SetScores(game, 21, 21);
        var second = game.SaveGameToPrefs();

        // Both are sent in one frame, before either commit has come back.
        t.Game.Social.CloudManager.SaveToCloud(first, 20, 20);
        t.Game.Social.CloudManager.SaveToCloud(second, 21, 21);
        t.Tick(8);

        var record = ReadCloud();
        Assert.Equal((21, second), (record.Score, record.SaveString));
        Assert.Equal(t.Game.Social.CloudManager.LastKnownSaveCounter, record.SaveCounter);
    }

    [Fact]
    public void Taking_a_cloud_copy_adds_the_matches_played_here_since_the_last_sync_to_the_copy_s_record()
    {
        var storeA = new MemoryPreferencesStore();
        var storeB = new MemoryPreferencesStore();

        // A and B are in step; then B plays two matches offline while A plays three and sends them.
        using (var a = Start(_folder, storeA, seed: 3))
        {
            PauseAndResume(a);
        }

        using (var b = Start(_folder, storeB, seed: 7))
        {
            PauseAndResume(b);
        }

        int gamesA;
        double secondsA;
        using (var a = Start(_folder, storeA, seed: 3))
        {
            for (var i = 0; i < 3; i++)
            {
                a.EndMatch();
                a.Game.GameManager.RestartGame();
            }

            a.Game.GameManager.AddScore(500);
            a.Wait(3f);
            gamesA = a.Game.Statistics.GamesPlayed;
            secondsA = a.Game.Statistics.SecondsPlayed;
            PauseAndResume(a);
        }

        using var offline = Start(_folder, storeB, silentFails: true, interactiveFails: true, seed: 7);
        var baseGames = offline.Game.Statistics.GamesPlayed;
        for (var i = 0; i < 2; i++)
        {
            offline.EndMatch();
            offline.Game.GameManager.RestartGame();
        }

        offline.Wait(2f);
        var secondsB = offline.Game.Statistics.SecondsPlayed;
        offline.Scene.NotifyApplicationQuit();
        offline.Dispose();

        using var back = Start(_folder, storeB, seed: 7);
        Assert.Equal(500, back.Game.GameManager.Score);
        Assert.Equal(gamesA + 2, back.Game.Statistics.GamesPlayed);
        Assert.True(back.Game.Statistics.SecondsPlayed >= secondsA + secondsB - 0.5, $"the time played here ({secondsB} s) is added to the copy's ({secondsA} s), not replaced: {back.Game.Statistics.SecondsPlayed} s");
        Assert.True(baseGames <= gamesA);
    }
}
