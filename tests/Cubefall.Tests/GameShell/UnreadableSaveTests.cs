/*
 * Checks how the game starts from a stored save that is either impossible or at the top of what a
 * match can reach. Each test puts the Base64 text of a JSON save under "save" before the first
 * tick, because the game reads it during that tick. The bad saves share one theory, which looks at
 * the kept copy, the fresh state and the newly written save in turn. The high save is built with
 * the same helpers but has to load and play on.
 */
using System.Diagnostics;
using System.Text;
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.GameShell;

/// <summary>
/// Saved games that no real match can produce: each one is refused whole at start (nothing of it is
/// loaded), kept byte for byte under its own key, and the new game is saved under "save" as usual.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class UnreadableSaveTests
{
    /// <summary>
    /// Valid on its own, so a row that contains it fails only for the fault the row names. Used
    /// twice, it puts two cubes in cell (1, 0).
    /// </summary>
    private const string GOOD_CUBE = "{\"type\":2,\"x\":\"1\",\"y\":\"0\"}";

    private static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>A save with a score, so a half-loaded game would show it.</summary>
    private static string Game(string cubes, string movement = "{\"state\":1}") =>
        "{\"score\":44,\"bestScore\":90,\"maxCubeType\":7,\"cubes\":" + cubes + ",\"movement\":" + movement + "}";

    /// <summary>
    /// Each row contains 44, as the score or as the bare list item, so the test can search the new
    /// save for "44" as a trace of the old one.
    /// </summary>
    public static TheoryData<string, string> BadSaves => new()
    {
        { "more cubes than cells", Game("{\"count\":137}") },
        { "a count that would hang the start", Game("{\"count\":2147483647}") },
        { "a cube off the board", Game("{\"count\":2,\"cubes_0\":" + GOOD_CUBE + ",\"cubes_1\":{\"x\":\"9\",\"y\":\"0\"}}") },
        { "a position that is not a number", Game("{\"count\":1,\"cubes_0\":{\"x\":\"NaN\",\"y\":\"3\"}}") },
        { "an infinite position", Game("{\"count\":1,\"cubes_0\":{\"x\":\"2\",\"y\":\"-Infinity\"}}") },
        { "two cubes in one cell", Game("{\"count\":2,\"cubes_0\":" + GOOD_CUBE + ",\"cubes_1\":" + GOOD_CUBE + "}") },
        { "an unknown movement state", Game("{\"count\":1,\"cubes_0\":" + GOOD_CUBE + "}", "{\"state\":99}") },
        { "an unknown group template", Game("{\"count\":1,\"cubes_0\":" + GOOD_CUBE + "}", "{\"state\":1,\"has\":1,\"index\":40}") },
        { "broken JSON", "{\"score\":44,\"cubes\":{\"count\":" },
        { "not a dictionary", "[44]" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void An_impossible_save_is_kept_aside_whole_and_the_game_starts_fresh_and_saves(string fault, string json)
    {
        using var t = new BoardTestScene();
        var stored = Encode(json);
        t.Store.SetString("save", stored);
        using var log = ConsoleLog.Capture();
        var clock = Stopwatch.StartNew();

        t.Tick();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{fault}: the start took {clock.Elapsed}");
        Assert.Equal(stored, t.Store.GetString("save_unreadable_1"));
        Assert.Equal((0, 0, 0), (t.Game!.Score, t.Game.BestScore, t.Game.MaxCubeType));
        // Cubes loaded onto the board can move, as the filter in the second test relies on, so a
        // single one here would mean a partly loaded save.
        Assert.DoesNotContain(t.CubesInGame, c => c.CanMove);
        Assert.NotEqual(MovementStateType.GameOver, t.Movement.State);
        Assert.Contains(log.Messages, m => m.Contains("a new game starts and is saved", StringComparison.Ordinal));

        // The new game is saved normally, and the kept text stays as it was.
        var saved = t.Store.GetString("save");
        Assert.NotEqual(stored, saved);
        Assert.DoesNotContain("44", Encoding.UTF8.GetString(Convert.FromBase64String(saved)), StringComparison.Ordinal);
        t.Tick(60);
        Assert.Equal(stored, t.Store.GetString("save_unreadable_1"));
    }

    [Fact]
    public void A_cube_of_the_highest_type_a_match_can_reach_loads_and_plays_on()
    {
        using var t = new BoardTestScene();
        // The two cubes touch but differ in type, so they do not merge during the 120 ticks and
        // the score stays at 44.
        t.Store.SetString("save", Encode(Game("{\"count\":2,\"cubes_0\":{\"type\":39,\"x\":\"3\",\"y\":\"0\"},\"cubes_1\":{\"type\":38,\"x\":\"4\",\"y\":\"0\"}}")));

        t.Tick(120);

        Assert.Equal(44, t.Game!.Score);
        Assert.False(t.Store.HasKey("save_unreadable_1"));
        // A label shows 2 to the power of type + 1, cut to a short form: type 39 is 2^40 =
        // 1,099,511,627,776, so "1 T", and type 38 is 2^39 = 549,755,813,888, so "549 B".
        Assert.Equal(["1 T", "549 B"], t.CubesInGame.Where(c => c.CanMove && c.CubeType >= 38).OrderByDescending(c => c.CubeType).Select(c => c.SceneObject.GetComponent<TextLabel>()!.Text));
    }
}
