/*
 * Follows cubes through the scene controller from creation to pooling, and checks how the board
 * reads their cells. DestroyCube only marks a cube; ProcessRemoving later takes it out of
 * CubesInGame and puts it in the pool of its type, from which CreateCube serves the next request.
 * Removal fills a gap with the last cube and has to keep WorldIndex equal to the slot in
 * CubesInGame.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.Board;

[Collection(BoardSceneCollection.NAME)]
public class CubeRegistryTests
{
    private static void AssertSlotsMatch(List<Cube> cubes)
    {
        for (var i = 0; i < cubes.Count; i++)
        {
            Assert.True(cubes[i].WorldIndex == i, $"cube in slot {i} has WorldIndex {cubes[i].WorldIndex}");
        }
    }

    [Fact]
    public void A_new_cube_wears_its_types_material_and_label_and_takes_the_next_slot()
    {
        using var t = new BoardTestScene();
        t.Place(0, 0, 0);

        var cube = t.Controller.CreateCube(20);

        Assert.Equal(1, cube.WorldIndex);
        Assert.False(cube.IsDestroyed);
        // Type 20 wears the palette's last material. Its label comes from 2^21 = 2097152,
        // shortened to 2 M.
        Assert.Same(CubePalette.Materials[^1], cube.SceneObject.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal("2 M", cube.SceneObject.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// Type 1022 stands for 2^1023, about 8.99e307 and still finite; from type 1023 on the power
    /// overflows to infinity, whose printed word is cut to In M.
    /// </summary>
    [Theory]
    [InlineData(1022, "89 o_O")]
    [InlineData(1023, "In M")]
    [InlineData(5000, "In M")]
    [InlineData(int.MaxValue, "In M")]
    public void A_cube_type_far_beyond_any_real_match_is_labelled_without_growing_memory(int cubeType, string expected)
    {
        using var t = new BoardTestScene();
        // This first cube pays for one-time set-up, so the measurement covers just the next one.
        // The limit would catch a table that grows up to the requested type.
        t.Controller.CreateCube(0);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var cube = t.Controller.CreateCube(cubeType);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(expected, cube.SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.True(allocated < 1_000_000, $"one cube of type {cubeType} allocated {allocated:N0} bytes");
    }

    [Fact]
    public void A_cube_requested_twice_is_returned_once_and_the_second_request_only_logs()
    {
        using var t = new BoardTestScene();
        var a = t.Place(2, 0, 0);
        t.Place(3, 1, 0);
        using var log = ConsoleLog.Capture();

        t.Controller.DestroyCube(a);
        t.Controller.DestroyCube(a);
        // A marked cube is no longer alive but keeps its place until ProcessRemoving, so code that
        // walks CubesInGame in between still meets it.
        Assert.False(a.IsCubeAlive);
        Assert.Contains(a, t.CubesInGame);
        t.Controller.ProcessRemoving();

        Assert.Equal(["_tempCubesToRemove already has this cube"], log.Messages);
        Assert.Equal(1, t.Controller.GetCubePool(2).Count);
        Assert.True(a.IsDestroyed);
        Assert.False(a.IsMarkedToDestroyed);
        Assert.DoesNotContain(a, t.CubesInGame);
        Assert.Same(t.Board.PoolRoot, a.Transform.Parent);
    }

    /// <summary>
    /// The cases cover the first and last slot, both orders of a pair, and a lone cube. With slots
    /// 1 and 4 of five, emptying slot 1 first moves the cube of slot 4 there although it too is due
    /// to go, so the pass must follow its new index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 5)]
    [InlineData(new[] { 4 }, 5)]
    [InlineData(new[] { 1, 4 }, 5)]
    [InlineData(new[] { 4, 1 }, 5)]
    [InlineData(new[] { 0, 4, 2 }, 5)]
    [InlineData(new[] { 0 }, 1)]
    public void The_removal_pass_swap_removes_and_leaves_every_WorldIndex_equal_to_its_slot(int[] removeSlots, int count)
    {
        using var t = new BoardTestScene();
        var cubes = Enumerable.Range(0, count).Select(i => t.Place(i, i, 0)).ToList();
        var removed = removeSlots.Select(i => cubes[i]).ToList();

        foreach (var cube in removed)
        {
            t.Controller.DestroyCube(cube);
        }

        t.Controller.ProcessRemoving();

        Assert.Equal(count - removed.Count, t.CubesInGame.Count);
        Assert.Empty(t.CubesInGame.Intersect(removed));
        Assert.All(removed, c => Assert.True(c.IsDestroyed));
        AssertSlotsMatch(t.CubesInGame);
    }

    [Fact]
    public void Swap_remove_moves_the_last_cube_into_the_freed_slot()
    {
        using var t = new BoardTestScene();
        var cubes = Enumerable.Range(0, 4).Select(i => t.Place(i, i, 0)).ToList();

        t.Controller.DestroyCube(cubes[1]);
        t.Controller.ProcessRemoving();

        // Slots 0 1 2 3 become 0 3 2, so list order doesn't survive a removal.
        Assert.Equal([cubes[0], cubes[3], cubes[2]], t.CubesInGame);
    }

    [Fact]
    public void A_merged_cube_goes_to_the_pool_of_its_new_type_and_comes_back_without_being_redressed()
    {
        using var t = new BoardTestScene();
        var cube = t.Place(3, 0, 0);
        t.Controller.SetCubeType(cube, 4, true);
        var label = cube.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal("32", label.Text);
        // A mark that relabelling on reuse would overwrite; it must still be there at the end.
        label.Text = "untouched";

        t.Controller.DestroyCube(cube);
        t.Controller.ProcessRemoving();
        // The pool is chosen by the type at removal, not by the type the cube was created with.
        Assert.Equal(0, t.Controller.GetCubePool(3).Count);
        Assert.Equal(1, t.Controller.GetCubePool(4).Count);

        var reused = t.Controller.CreateCube(4);

        Assert.Same(cube, reused);
        Assert.Null(reused.Transform.Parent);
        Assert.Equal(4, reused.CubeType);
        Assert.Same(CubePalette.Materials[4], reused.SceneObject.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal("untouched", label.Text);
    }

    [Fact]
    public void Clear_returns_every_cube_once_even_one_awaiting_removal_and_keeps_the_pools()
    {
        using var t = new BoardTestScene();
        var marked = t.Place(1, 0, 0);
        t.Place(1, 1, 0);
        t.Place(2, 2, 0);
        t.Controller.DestroyCube(marked);

        t.Controller.Clear();

        Assert.Empty(t.CubesInGame);
        Assert.Equal(2, t.Controller.GetCubePool(1).Count);
        Assert.Equal(1, t.Controller.GetCubePool(2).Count);
        // Clear must also drop the pending removal; otherwise this pass would pool the marked cube
        // a second time and the count would be 3.
        t.Controller.ProcessRemoving();
        Assert.Equal(2, t.Controller.GetCubePool(1).Count);
    }

    /// <summary>
    /// Columns run from 0 to 7 and rows from 0 to 16, and a cell is the coordinate rounded down: y
    /// 3.5 shares row 3 with y 3, and y -0.25 falls in row -1, where cutting off the fraction would
    /// give row 0.
    /// </summary>
    public static TheoryData<string, (int Type, float X, float Y)[], bool> OccupancyCases => new()
    {
        { "two cubes in one cell", [(0, 2, 3), (1, 2, 3.5f)], true },
        { "a cube in row 17", [(0, 2, 17)], true },
        { "a cube in column 8", [(0, 8, 3)], true },
        { "a cube at a negative row", [(0, 2, -0.25f)], true },
        { "a cube at a negative column", [(0, -0.5f, 3)], true },
        { "cubes in distinct cells on the board", [(0, 0, 0), (0, 7, 16), (0, 0, 1)], false },
    };

    [Theory]
    [MemberData(nameof(OccupancyCases))]
    public void The_occupancy_test_reports_shared_cells_and_cubes_off_the_board(string situation, (int Type, float X, float Y)[] cubes, bool expected)
    {
        using var t = new BoardTestScene();
        foreach (var (type, x, y) in cubes)
        {
            t.Place(type, x, y);
        }

        Assert.True(expected == t.Board.CubeArray.UpdateHasCubeMatrixAndCheckIntersection(), situation);
    }

    [Fact]
    public void The_occupancy_test_ignores_cubes_awaiting_removal()
    {
        using var t = new BoardTestScene();
        t.Place(0, 2, 3);
        var outside = t.Place(0, 9, 3);
        t.Controller.DestroyCube(t.Place(0, 2, 3));
        t.Controller.DestroyCube(outside);

        // Either marked cube would fail the check if counted, one by sharing cell (2, 3), the
        // other by standing in column 9. HasCube stays true because the unmarked cube holds the
        // cell.
        Assert.False(t.Board.CubeArray.UpdateHasCubeMatrixAndCheckIntersection());
        Assert.True(t.Board.CubeArray.HasCube(2, 3));
    }

    [Fact]
    public void Two_full_rows_are_cleared_and_the_cubes_above_move_down_two()
    {
        using var t = new BoardTestScene();
        var kept = t.Place(5, 3, 0);
        var full = new List<Cube>();
        for (var x = 0; x < 8; x++)
        {
            full.Add(t.Place(0, x, 2));
            full.Add(t.Place(1, x, 3));
        }

        var fromRow4 = t.Place(2, 1, 4);
        var fromRow5 = t.Place(3, 6, 5);

        Assert.False(t.Board.CubeArray.UpdateHasCubeMatrixAndCheckIntersection());
        t.Board.CubeArray.checkForFullLine();
        t.Controller.ProcessRemoving();

        Assert.All(full, c => Assert.True(c.IsDestroyed, "a cube of a full row is back in its pool"));
        // No tick has run, so the shift happens at once and not by falling: 4 - 2 = 2 and 5 - 2 =
        // 3. The cube in row 0 lies below the cleared rows and stays.
        Assert.Equal(2f, fromRow4.Transform.Position.Y);
        Assert.Equal(3f, fromRow5.Transform.Position.Y);
        Assert.Equal(0f, kept.Transform.Position.Y);
        // 19 cubes were placed and the 16 of rows 2 and 3 are gone.
        Assert.Equal(3, t.CubesInGame.Count);
    }
}
