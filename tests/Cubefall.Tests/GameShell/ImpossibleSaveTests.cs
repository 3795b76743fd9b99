/*
 * Puts hand-made saves into a preferences store, starts a whole game scene on it, and checks
 * whether the save is loaded or set aside. Save assembles the JSON from raw fragments so that one
 * field can be spoiled, Encode gives it its stored form, and the table passes each result to the
 * theory. The store must be filled before the scene starts, because start-up is when the save is
 * read. Two tests guard the other side: an unspoiled save must load, and FindSaveFault must accept
 * what a long auto-played match writes.
 */
using System.Text;
using Cubefall.Engine;
using Cubefall.Tests.Cloud;
using Cubefall.Tests.Support;
using Nox.Game;

namespace Cubefall.Tests.GameShell;

/// <summary>
/// The table of saves that no real match can produce, one bad field at a time in an otherwise real save:
/// each is refused whole at start, kept byte for byte under "save_unreadable_1", the player is told, the
/// new game saves, and nothing of it reaches the leaderboard.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class ImpossibleSaveTests
{
    /// <summary>
    /// Positions are quoted strings while types are plain numbers. The first cube has no "y", which
    /// a valid save may leave out, since the unspoiled save loads.
    /// </summary>
    private const string CUBES = "{\"count\":2,\"cubes_0\":{\"type\":2,\"x\":\"1\"},\"cubes_1\":{\"type\":3,\"x\":\"4\",\"y\":\"6.5\"}}";
    /// <summary>
    /// Slot "cube1" is absent on purpose of the format: a group need not fill every slot to be
    /// valid.
    /// </summary>
    private const string MOVEMENT = "{\"state\":1,\"has\":1,\"index\":2,\"cube0\":1,\"cube2\":3}";
    private const string NEXT = "{\"has\":1,\"index\":4,\"cube0\":2,\"cube1\":5}";
    /// <summary>
    /// "recent" is one comma-separated string, here with as many scores as "games" counts.
    /// </summary>
    private const string STATS = "{\"games\":3,\"merges\":40,\"seconds\":\"61.5\",\"bestAtStart\":90,\"recent\":\"12,90,7\"}";

    /// <summary>
    /// Base64 over UTF-8, as saves are stored. The tests keep the result to compare the set-aside
    /// text with it exactly.
    /// </summary>
    private static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>A save as a real match writes it, with one value replaced.</summary>
    private static string Save(string score = "44", string best = "90", string max = "7", string cubes = CUBES, string movement = MOVEMENT,
        string next = NEXT, string stats = STATS) =>
        "{\"score\":" + score + ",\"bestScore\":" + best + ",\"lastSyncedScore\":90,\"totalAds\":2,\"maxCubeType\":" + max
        + ",\"stats\":" + stats + ",\"cubes\":" + cubes + ",\"movement\":" + movement + ",\"nextGroup\":" + next + "}";

    /// <summary>
    /// The first value names the fault for the test's title and failure message. The second is
    /// spliced in as raw JSON, so text values carry their own escaped quotes. The integer cases sit
    /// just past a type's range: 2147483648 is int.MaxValue + 1, and 9223372036854775808 is
    /// long.MaxValue + 1.
    /// </summary>
    public static TheoryData<string, string> ImpossibleSaves => new()
    {
        { "a score of 2^31", Save(score: "2147483648") },
        { "a best score of 2^31", Save(best: "2147483648") },
        { "a negative score", Save(score: "-5") },
        { "a score that is text", Save(score: "\"lots\"") },
        { "a score of NaN", Save(score: "\"NaN\"") },
        { "a score of 1e308", Save(score: "1e308") },
        { "a best score of 1e308 with a point", Save(best: "1.0e308") },
        { "a score of 2^63", Save(score: "9223372036854775808") },
        { "an empty list for the cubes", Save(cubes: "[]") },
        { "a cube of type 99", Save(cubes: "{\"count\":1,\"cubes_0\":{\"type\":99,\"x\":\"3\"}}") },
        { "a cube at x 2.5", Save(cubes: "{\"count\":1,\"cubes_0\":{\"type\":1,\"x\":\"2.5\"}}") },
        { "an empty save", "{}" },
        { "a movement state that is text", Save(movement: "{\"state\":\"over\"}") },
        { "a highest cube of 1000", Save(max: "1000") },
        { "a next-group cube of type 99", Save(next: "{\"has\":1,\"index\":4,\"cube3\":99}") },
        { "a next group of template 40", Save(next: "{\"has\":1,\"index\":40,\"cube1\":1}") },
        { "a next-group cube of type -1", Save(next: "{\"has\":1,\"index\":2,\"cube0\":-1}") },
        { "a hanging-group cube of type 99", Save(movement: "{\"state\":1,\"has\":1,\"index\":2,\"cube1\":99}") },
        { "statistics seconds of NaN", Save(stats: "{\"games\":3,\"seconds\":\"NaN\"}") },
        { "recent scores that are not scores", Save(stats: "{\"games\":3,\"recent\":\"12,-4\"}") },
    };

    [Theory]
    [MemberData(nameof(ImpossibleSaves))]
    public void An_impossible_save_is_kept_aside_whole_the_player_is_told_and_a_new_game_saves(string fault, string json)
    {
        var folder = CloudTest.NewCloudFolder();
        var store = new MemoryPreferencesStore();
        var stored = Encode(json);
        store.SetString(GameSavingLogic.SAVE_KEY, stored);

        using (var t = CloudTest.Start(folder, store))
        {
            Assert.Equal(stored, store.GetString(GameSavingLogic.UNREADABLE_SAVE_KEY_PREFIX + "1"));
            // One bad field rejects the whole save: the valid 44, 90 or 7 beside it must not be
            // carried over either.
            Assert.Equal((0, 0, 0), (t.Game.GameManager.Score, t.Game.GameManager.BestScore, t.Game.GameManager.MaxCubeType));
            Assert.Equal(t.Game.Localization.LocalizeText(TermKeys.Standard.SAVE_UNREADABLE_KEPT), ToastText());

            // The new game is a real one and is saved as such; the kept text stays as it was.
            var saved = store.GetString(GameSavingLogic.SAVE_KEY);
            Assert.NotEqual(stored, saved);
            Assert.Null(GameManager.FindSaveFault(SaveTexts.Decode(saved)));
            // Gives later saves time to happen, then checks that the kept text is unchanged and
            // that nothing was set aside a second time.
            t.Wait(2);
            Assert.Equal(stored, store.GetString(GameSavingLogic.UNREADABLE_SAVE_KEY_PREFIX + "1"));
            Assert.False(store.HasKey(GameSavingLogic.UNREADABLE_SAVE_KEY_PREFIX + "2"), fault);
        }

        // Nothing of the refused save was reported as a score.
        using var device = new CloudDevice(folder);
        // Read through a separate client once the game scene is disposed, so it sees what the
        // scene left in the shared folder.
        Assert.Empty(device.Client.Leaderboards.LoadScores(CloudManager.LEADER_BOARD_ID));
    }

    /// <summary>
    /// The counterpart of the table: without it, a check that refused every save would pass all the
    /// cases above.
    /// </summary>
    [Fact]
    public void A_real_save_with_every_field_loads_whole()
    {
        var store = new MemoryPreferencesStore();
        store.SetString(GameSavingLogic.SAVE_KEY, Encode(Save()));

        using var t = CloudTest.Start(CloudTest.NewCloudFolder(), store);

        Assert.False(store.HasKey(GameSavingLogic.UNREADABLE_SAVE_KEY_PREFIX + "1"));
        Assert.Equal((44, 90, 7), (t.Game.GameManager.Score, t.Game.GameManager.BestScore, t.Game.GameManager.MaxCubeType));
        Assert.Equal(3, t.Game.Statistics.GamesPlayed);
    }

    [Fact]
    public void Every_save_a_played_match_writes_passes_the_check()
    {
        // A fixed seed makes the long match repeatable.
        using var t = new BoardTestScene(seed: 7);
        t.Tick();
        var player = t.Scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.Init(0.05f, t.Movement, t.Controller);
        var checkedSaves = 0;
        var groups = 0;

        // Saves mid-fall, at rest, after merges and past game overs (the player starts a new match after each).
        for (var second = 0; second < 600; second++)
        {
            t.Tick(60);
            if (t.Movement.State == MovementStateType.GameOver)
            {
                // The finished match is checked before RestartGame replaces it; the save further
                // down then covers the new one.
                Assert.Null(GameManager.FindSaveFault(SaveTexts.Decode(t.Game!.SaveGameToPrefs())));
                checkedSaves++;
                t.Game.RestartGame();
            }

            // Each pass checks one save here, 600 in all, and one more whenever a match has ended.
            var saved = t.Game!.SaveGameToPrefs();
            var fault = GameManager.FindSaveFault(SaveTexts.Decode(saved));
            Assert.True(fault is null, $"after {second + 1} s: {fault}");
            checkedSaves++;
            groups = player.Drops;
        }

        // More than 600 checks therefore proves that at least one game over was covered, and the
        // group count that the player really kept playing.
        Assert.True(groups > 400 && checkedSaves > 600, $"{groups} groups dropped, {checkedSaves} saves checked");
    }

    [Fact]
    public void A_number_where_the_save_text_belongs_is_kept_as_that_number_and_a_new_game_saves()
    {
        var store = new MemoryPreferencesStore();
        // Stores an integer under the key that normally holds text, so there is no string to
        // decode.
        store.SetInt(GameSavingLogic.SAVE_KEY, 5);

        using var t = CloudTest.Start(CloudTest.NewCloudFolder(), store);

        var kept = GameSavingLogic.UNREADABLE_SAVE_KEY_PREFIX + "1";
        // The value keeps its kind when set aside: it stays the integer 5 and doesn't become the
        // text "5".
        Assert.Equal(PreferenceKind.Integer, store.KindOf(kept));
        Assert.Equal(5, store.GetInt(kept));
        Assert.Equal(t.Game.Localization.LocalizeText(TermKeys.Standard.SAVE_UNREADABLE_KEPT), ToastText());
        Assert.Null(GameManager.FindSaveFault(SaveTexts.Decode(store.GetString(GameSavingLogic.SAVE_KEY))));
    }

    /// <summary>
    /// Includes inactive objects, so the text is found even when the toast is hidden. It reads the
    /// static instance, so a scene with a toast must be alive.
    /// </summary>
    private static string ToastText() =>
        Toast.instance!.backgroundRect!.SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!.Text;
}
