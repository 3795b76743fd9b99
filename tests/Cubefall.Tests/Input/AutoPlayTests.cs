/*
 * Checks the automatic player and the landing prediction on a board without the UI. The predictor
 * first reads the cubes in the game and then gives one landing cell for each cube of a hanging
 * group. The player is attached to the scene as a component, given the movement and the
 * controller, and acts only while the test ticks. One test lets it play freely for a simulated
 * minute, the other builds a board with a single good move and waits for the drop.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.Input;

[Collection(BoardSceneCollection.NAME)]
public sealed class LandingPredictorTests : IDisposable
{
    private readonly BoardTestScene _s = new(seed: 3);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Each_cube_of_the_group_lands_on_its_own_column_s_settled_stack()
    {
        _s.HoldSpawns();
        _s.StackColumn(3, 2);         // rows 0..2 taken
        _s.Place(0, 4, 9.5f);         // still falling: it will rest in row 0 first
        var group = _s.HangGroup(1);  // T: cubes at 3..5 in row 14 and 4 in row 13
        var predictor = new LandingPredictor();
        predictor.ReadBoard(_s.CubesInGame);
        var cells = new Vector2Int[4];
        var n = predictor.PredictGroup(group, cells);

        // The cells come back in the order of the group's cubes, so the index pairs each start
        // position with its landing cell and the checks need not know that order.
        var byCube = Enumerable.Range(0, n).Select(i => ((int)group.Cubes[i].Transform.Position.X, (int)group.Cubes[i].Transform.Position.Y, cells[i])).ToList();
        Assert.Equal(4, n);
        Assert.Contains((3, 14, new Vector2Int(3, 3)), byCube);
        Assert.Contains((5, 14, new Vector2Int(5, 0)), byCube);

        // In column 4 the lower cube of the group lands first, on the falling cube, and the upper one on it.
        Assert.Contains((4, 13, new Vector2Int(4, 1)), byCube);
        Assert.Contains((4, 14, new Vector2Int(4, 2)), byCube);
    }
}

[Collection(BoardSceneCollection.NAME)]
public sealed class AutoPlayerTests : IDisposable
{
    private readonly BoardTestScene _s = new(seed: 11);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_built_in_player_drops_group_after_group_and_scores_without_errors()
    {
        var player = _s.Scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.Init(0.05f, _s.Movement, _s.Controller);
        using var log = ConsoleLog.Capture();

        // At 60 ticks per second this is one minute of play.
        _s.Tick(60 * 60);

        Assert.Empty(log.Errors);
        Assert.True(player.Drops >= 20, $"expected at least 20 drops in a minute, got {player.Drops}");
        Assert.True(_s.Game!.Score > 0, "merges should have scored");
    }

    [Fact]
    public void Given_a_free_merge_the_player_takes_it()
    {
        _s.HoldSpawns();
        _s.StackColumn(0, 5, typeA: 9, typeB: 10);
        for (var c = 1; c < 7; c++)
        {
            // Columns 1 to 6 get types 13 to 18 and 21 to 26, and column 0 gets 9 and 10, so
            // neighbours never match and nothing merges by itself.
            _s.StackColumn(c, 1, typeA: 12 + c, typeB: 20 + c);
        }

        _s.Place(4, 7, 0);                 // a 32 alone in the last column
        _s.Tick(30);
        Assert.Equal(0, _s.Game!.Score);
        // Type 4 is 2 << 4 = 32, the only type in the group that also lies on the board.
        _s.HangGroup(0, cube0: 4, cube1: 0, cube2: 1, cube3: 2);  // a flat I led by a 32
        var player = _s.Scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.Init(0.02f, _s.Movement, _s.Controller);

        // Stops at the first drop; if none comes within 600 ticks, the check below fails with 0
        // drops.
        for (var i = 0; i < 600 && player.Drops == 0; i++)
        {
            _s.Tick();
        }

        Assert.Equal(1, player.Drops);
        _s.Tick(120);
        Assert.True(_s.Game.Score > 0, "the group's 32 should have been dropped onto the other 32 and merged");
        // No cube placed here has type 5, so a live one can only come from merging two of type 4:
        // 32 + 32 = 64.
        Assert.Contains(_s.CubesInGame, c => c.CubeType == 5 && c.IsCubeAlive);
    }
}
