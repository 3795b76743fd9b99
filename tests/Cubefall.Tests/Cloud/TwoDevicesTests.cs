using Cubefall.Engine;
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;
using Nox.Game.DictionaryJson;
using static Cubefall.Tests.Cloud.CloudTest;

namespace Cubefall.Tests.Cloud;

/// <summary>
/// Two installations of one player: two game scenes, each over its own headless host and preferences
/// store, whose game services share one cloud folder. The game's singletons allow one scene at a time,
/// so the devices take turns, each keeping its own store between its runs.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class TwoDevicesTests : IDisposable
{
    private readonly string _folder = NewCloudFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Presses Play, lets the built-in player play for <paramref name="seconds"/> of game time, then lets the board come to rest.</summary>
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

        // Dropped cubes land and their merges run out; the next group hangs and waits.
        t.Wait(5f);
    }

    private static IDictionary<string, object?> Saved(MemoryPreferencesStore store) =>
        (IDictionary<string, object?>)Json.Deserialize(System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(store.GetString("save"))))!;

    /// <summary>The board as the save holds it: the free cubes' and the movement's entries.</summary>
    private static string Board(string saveText)
    {
        var data = (IDictionary<string, object?>)Json.Deserialize(System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(saveText)))!;
        return Json.Serialize(data.GetDictionary("cubes")) + Json.Serialize(data.GetDictionary("movement"));
    }

    private static string Board(UiGameScene t) => Board(t.Store.GetString("save"));

    [Fact]
    public void A_game_played_on_one_device_replaces_an_older_one_on_the_other_and_comes_back_with_what_was_played_there()
    {
        var storeA = new MemoryPreferencesStore();
        var storeB = new MemoryPreferencesStore();

        // B played a little long ago, signed out of the game services.
        int olderScoreB;
        using (var b = Start(_folder, storeB, silentFails: true, interactiveFails: true, seed: 7))
        {
            Play(b, 8f);
            PauseAndResume(b);
            olderScoreB = Saved(storeB).GetInt("score", 0);
        }


        // A plays a longer match and goes to the background and back: its game goes to the cloud.
        int scoreA, bestA;
        string boardA;
        using (var a = Start(_folder, storeA, seed: 3))
        {
            Play(a, 40f);
            var (score, best) = (a.Game.GameManager.Score, a.Game.GameManager.BestScore);
            PauseAndResume(a);
            using var cloud = new CloudDevice(_folder);
            var record = cloud.ReadRecord();
            (scoreA, bestA, boardA) = (record.Score, record.BestScore, Board(record.SaveString));
            Assert.Equal((score, best), (scoreA, bestA));
        }

        // B starts, signs in, and its older game is replaced by A's: the same board and scores, on the menu.
        int scoreB;
        string boardB;
        using (var b = Start(_folder, storeB, seed: 7))
        {
            var game = b.Game.GameManager;
            Assert.True(olderScoreB < scoreA, $"B's older game ({olderScoreB}) should score below A's ({scoreA})");
            // B's start-up sync made its older score its best before the cloud look: a cloud load keeps the higher best.
            Assert.Equal((scoreA, Math.Max(bestA, olderScoreB)), (game.Score, game.BestScore));
            Assert.Equal(boardA, Board(b));
            Assert.True(b.MenuShown);

            // B plays further; its resume sends the longer game.
            Play(b, 30f);
            PauseAndResume(b);
            using var cloud = new CloudDevice(_folder);
            var record = cloud.ReadRecord();
            (scoreB, boardB) = (record.Score, Board(record.SaveString));
            Assert.True(scoreB > scoreA, $"B's further play should score above A's {scoreA}, got {scoreB}");
        }

        // A comes back and picks up what B played: the game it loaded is what its store now holds.
        using (var log = ConsoleLog.Capture())
        {
            using var a = Start(_folder, storeA, seed: 3);
            Assert.Contains("CloudLoad. LoadFromCloud", log.Messages);
            Assert.Contains("Finish load game from Cloud. Result: True", log.Messages);
            Assert.Equal(scoreB, Saved(storeA).GetInt("score", 0));
            Assert.Equal(boardB, Board(a));

            // Its own next resume sends that game on; nothing goes back and forth.
            PauseAndResume(a);
            Assert.Single(log.Messages, m => m == "CloudLoad. LoadFromCloud");
            Assert.DoesNotContain("SaveToCloud. LoadFromCloud", log.Messages);
        }
    }
}
