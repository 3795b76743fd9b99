/*
 * Checks which saved boards and movement states are accepted, using both the fault finders, which
 * return a reason or null, and the loaders, which throw InvalidDataException. Refused entries must
 * leave the scene untouched, while entries at the very limits must load. The cases assume 8
 * columns (0 to 7) and 17 rows (0 to 16), hence at most 136 cubes.
 */
using Cubefall.Tests.Support;
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.Board;

/// <summary>Saved board entries that no real board can produce are refused before a single cube is made.</summary>
[Collection(BoardSceneCollection.NAME)]
public class SaveValidationTests
{
    /// <summary>
    /// Despite its name, DictionaryToJson is used here to turn JSON text into a dictionary.
    /// </summary>
    private static IDictionary<string, object?> Parse(string json) => DictionaryJsonSerializer.DictionaryToJson(json)!;

    /// <summary>
    /// Missing coordinates count as 0, so two absent cubes collide at column 0, row 0. A fractional
    /// y belongs to the row below it: 3.5 falls in row 3 and clashes with 3. A fractional x is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":137}", "137 cubes claimed")]
    [InlineData("{\"count\":2147483647}", "2147483647 cubes claimed")]
    [InlineData("{\"count\":-1}", "-1 cubes claimed")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"x\":\"8\",\"y\":\"0\"}}", "off the board")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"x\":\"-0.5\",\"y\":\"0\"}}", "off the board")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"x\":\"3\",\"y\":\"17\"}}", "off the board")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"x\":\"NaN\",\"y\":\"2\"}}", "stands at (NaN, 2)")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"x\":\"1\",\"y\":\"Infinity\"}}", "stands at")]
    [InlineData("{\"count\":2,\"cubes_0\":{\"x\":\"4\",\"y\":\"3\"},\"cubes_1\":{\"x\":\"4\",\"y\":\"3.5\"}}", "shares column 4, row 3")]
    [InlineData("{\"count\":2}", "shares column 0, row 0")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"type\":-3}}", "has type -3")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"type\":40}}", "has type 40")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"x\":\"2.5\"}}", "between two columns")]
    [InlineData("{\"count\":1,\"cubes_0\":{\"x\":2,\"y\":\"a\"}}", "not a finite number")]
    public void An_impossible_cubes_entry_is_refused_and_no_cube_is_made(string json, string reason)
    {
        using var t = new BoardTestScene();

        var fault = SceneCubesController.FindSaveFault(Parse(json));

        Assert.NotNull(fault);
        Assert.Contains(reason, fault, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => t.Controller.LoadFromDictionary(Parse(json)));
        // An empty scene shows that the refusal came before any cube was made, not halfway
        // through.
        Assert.Empty(t.CubesInGame);
    }

    /// <summary>
    /// Seven templates allow indexes 0 to 6, so 7 is the first one refused. A state given as text
    /// is refused even when it reads as a number, unlike cube coordinates.
    /// </summary>
    [Theory]
    [InlineData("{\"state\":99}", "unknown state 99")]
    [InlineData("{\"state\":-1}", "unknown state -1")]
    [InlineData("{\"state\":1,\"has\":1,\"index\":7}", "group template 7 of 7")]
    [InlineData("{\"state\":1,\"has\":1,\"index\":-1}", "group template -1 of 7")]
    [InlineData("{\"state\":1,\"has\":1,\"index\":2,\"cube3\":-1}", "group cube cube3 has type -1")]
    [InlineData("{\"state\":1,\"has\":1,\"index\":2,\"cube3\":6}", "group cube cube3 has type 6")]
    [InlineData("{\"state\":\"2\"}", "movement.state is the text \"2\", not a whole number")]
    public void An_impossible_movement_entry_is_refused_and_leaves_the_loop_as_it_was(string json, string reason)
    {
        using var t = new BoardTestScene();
        t.HoldSpawns();

        // The template count comes from the live spawner, so changing the number of templates also
        // changes the "of 7" texts expected above.
        Assert.Contains(reason, Movement.FindSaveFault(Parse(json), GroupSpawner.Instance!.groups.Count), StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => t.Movement.LoadFromDictionary(Parse(json)));
        // Moving without a group is the state expected after holding spawns, so a partly applied
        // entry would show here.
        Assert.Equal(MovementStateType.Moving, t.Movement.State);
        Assert.False(t.Movement.HasActualGroup);
    }

    /// <summary>
    /// Heights 16.5 and 15.99 are only 0.51 apart but fall in rows 16 and 15, so they do not clash.
    /// In the last case count is 1, so cubes_1 is not loaded and the absent cubes_0 takes default
    /// values.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":1,\"cubes_0\":{\"type\":39,\"x\":\"7\",\"y\":\"16\"}}")]
    [InlineData("{\"count\":2,\"cubes_0\":{\"x\":\"7\",\"y\":\"16.5\"},\"cubes_1\":{\"x\":\"7\",\"y\":\"15.99\"}}")]
    [InlineData("{\"count\":1,\"cubes_1\":{\"x\":\"7\",\"y\":\"15.99\"}}")]
    public void A_board_at_the_edges_of_what_is_possible_loads(string json)
    {
        using var t = new BoardTestScene();

        Assert.Null(SceneCubesController.FindSaveFault(Parse(json)));
        t.Controller.LoadFromDictionary(Parse(json));
        Assert.Equal(Parse(json).GetInt("count", 0), t.CubesInGame.Count);
    }

    [Fact]
    public void A_full_board_of_136_cubes_is_a_real_board()
    {
        var data = new SaveDictionary();
        data.SetInt("count", 136);
        for (var i = 0; i < 136; i++)
        {
            var cube = new SaveDictionary();
            cube.SetFloat("x", i % 8);
            // Integer division fills row by row: cube 135 lands in column 7, row 16, the last free
            // cell.
            cube.SetFloat("y", i / 8);
            data.SetDictionary($"cubes_{i}", cube);
        }

        Assert.Null(SceneCubesController.FindSaveFault(data));
    }
}
