/*
 * Checks cube groups on a real board scene: how templates spawn, turn, slide sideways and finally
 * release their cubes. Spawner tests take a group directly from the spawner, while movement tests
 * use HangGroup and then steer through Movement, which refuses a step that would leave the board
 * or hit a cube. A refused turn or slide must leave the group as it was, so those tests compare
 * cells or position afterwards.
 */
using System.Numerics;
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.Groups;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because the board is
/// also reached through the static CubeArray.Instance.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public class GroupTests
{
    private const int I_SHAPE = 0;

    /// <summary>
    /// Lists column and row in the order of the group's cubes, so comparisons also check which cube
    /// is where.
    /// </summary>
    private static (int, int)[] Cells(CubesGroup group) =>
        [.. group.Cubes.Select(c => (BoardTestScene.Column(c), BoardTestScene.Row(c)))];

    [Fact]
    public void Templates_come_in_their_stable_order_with_the_shapes_zero_degree_blocks()
    {
        using var t = new BoardTestScene();
        var spawner = t.Board.Spawner;

        for (var i = 0; i < spawner.groups.Count; i++)
        {
            var group = spawner.SpawnSpecific(i, 0, 1, 2, 3);
            var shape = GroupTemplates.ShapeOrder[i];
            Assert.Equal(shape, group.Rotation.type);
            Assert.Same(RotationHelper.RotationByType[shape], group.Rotation.rotation);
            Assert.Equal(RotationHelper.RotationByType[shape][0], group.Rotation.blocks.Select(b => b.LocalPosition));
        }

        // Saved games name a group template by its index, so a changed order would make an old
        // save load another shape.
        Assert.Equal(["I", "T", "L", "L2", "Z1", "Z2", "O"], GroupTemplates.ShapeOrder);
    }

    [Fact]
    public void SpawnSpecific_gives_the_templates_shape_with_the_given_types_on_blocks_1_to_4()
    {
        using var t = new BoardTestScene();

        var group = t.Board.Spawner.SpawnSpecific(2, 5, 4, 3, 0);

        Assert.Equal(2, group.Index);
        Assert.Equal("L", group.Rotation.type);
        Assert.Equal([5, 4, 3, 0], group.Cubes.Select(c => c.CubeType));
        Assert.Equal(GroupSpawner.SpawnPosition, group.Transform.Position);
        for (var i = 0; i < 4; i++)
        {
            // Each cube sits at the origin of its own block, so moving the blocks in a turn
            // carries the cubes along.
            Assert.Same(group.Rotation.blocks[i], group.Cubes[i].Transform.Parent);
            Assert.Equal(Vector3.Zero, group.Cubes[i].Transform.LocalPosition);
        }
    }

    [Fact]
    public void Every_new_group_holds_four_different_types_within_0_to_5()
    {
        // The fixed seed makes the 300 draws the same on each run, so the check that all six types
        // turn up cannot fail by chance.
        using var t = new BoardTestScene(seed: 42);
        var seen = new HashSet<int>();

        for (var n = 0; n < 300; n++)
        {
            var group = t.Board.Spawner.spawnNext();
            var types = group.Cubes.Select(c => c.CubeType).ToList();
            Assert.Equal(4, types.Distinct().Count());
            Assert.All(types, type => Assert.InRange(type, 0, 5));
            seen.UnionWith(types);
            Assert.InRange(group.Index, 0, 6);
            // Each group is removed before the next is drawn, so cubes do not pile up at the spawn
            // position.
            t.Controller.Clear();
            t.Scene.Destroy(group.SceneObject);
        }

        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Four_left_turns_without_collisions_come_back_to_rotation_0_through_the_table()
    {
        using var t = new BoardTestScene();
        var group = t.Board.Spawner.SpawnSpecific(1, 0, 1, 2, 3);
        // In the middle of an empty board no wall or cube can refuse a turn, which the final sound
        // count of 0 confirms.
        group.Transform.Position = new Vector3(3, 8, 0);
        group.Rotation.ResetRotation();

        var angles = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            group.Rotation.RotateLeft(true);
            angles.Add(group.Rotation.rotAngel);
            Assert.Equal(RotationHelper.Rot0T.Length, group.Rotation.blocks.Count);
            // The table holds one row of block positions per quarter turn, so the angle divided by
            // 90 is the row: 270 reads row 3.
            Assert.Equal(RotationHelper.RotationByType["T"][angles[^1] / 90], group.Rotation.blocks.Select(b => b.LocalPosition));
        }

        Assert.Equal([90, 180, 270, 0], angles);
        // From 0 a right turn gives -90, which is stored as 270.
        group.Rotation.RotateRight(true);
        Assert.Equal(270, group.Rotation.rotAngel);
        Assert.Equal(0, t.Audio!.CantMoveCount);
    }

    /// <summary>
    /// Angles must stay within the four table rows: -90 wraps up to 270 and 360 wraps down to 0.
    /// </summary>
    [Theory]
    [InlineData(-90, 270)]
    [InlineData(0, 0)]
    [InlineData(270, 270)]
    [InlineData(360, 0)]
    public void Angles_are_normalised_into_0_to_270(int angle, int expected)
    {
        using var t = new BoardTestScene();
        var group = t.Board.Spawner.SpawnSpecific(0, 0, 1, 2, 3);

        Assert.Equal(expected, group.Rotation.getRotAngle(angle));
    }

    [Fact]
    public void An_I_group_upright_in_column_7_cannot_turn_left_and_asks_for_the_cannot_move_sound()
    {
        using var t = new BoardTestScene();
        t.HangGroup(I_SHAPE);
        t.Movement.RotateLeft();
        Assert.True(t.Movement.SetPosX(5));
        var group = t.Movement.actualGroup!;
        Assert.All(Cells(group), cell => Assert.Equal(7, cell.Item1));

        t.Movement.RotateLeft();

        // The refused turn keeps the angle of 90 from the first turn, and the sound is asked for
        // once.
        Assert.Equal(90, group.Rotation.rotAngel);
        Assert.All(Cells(group), cell => Assert.Equal(7, cell.Item1));
        Assert.Equal(1, t.Audio!.CantMoveCount);
    }

    [Fact]
    public void A_turn_into_a_resting_cube_is_undone()
    {
        using var t = new BoardTestScene();
        t.StackColumn(5, 12);
        var group = t.HangGroup(I_SHAPE);
        Assert.Equal(0, group.Rotation.rotAngel);

        // Index 1 would put the I upright in column 5, into the stack.
        t.Movement.RotateLeft();

        Assert.Equal(0, group.Rotation.rotAngel);
        Assert.Equal([(3, 14), (4, 14), (5, 14), (6, 14)], Cells(group));
        Assert.Equal(1, t.Audio!.CantMoveCount);
    }

    /// <summary>
    /// A half goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. A target slightly below
    /// 0, such as -0.4, still rounds to column 0 and is accepted.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(1.5f, 2f)]
    [InlineData(0.5f, 0f)]
    [InlineData(2.49f, 2f)]
    [InlineData(2.51f, 3f)]
    [InlineData(-0.4f, 0f)]
    public void SetPosX_rounds_to_the_nearest_column_with_halves_to_even(float target, float expected)
    {
        using var t = new BoardTestScene();
        t.HangGroup(I_SHAPE);

        Assert.True(t.Movement.SetPosX(target));

        Assert.Equal(expected, t.Movement.GetPosX());
        Assert.Equal(14f, t.Movement.actualGroup!.Transform.Position.Y);
    }

    /// <summary>
    /// Position 5 would need column 8, while -1 and -2.5, which rounds to -2, would need columns
    /// left of 0.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(-2.5f)]
    [InlineData(-1f)]
    public void SetPosX_refuses_a_column_where_a_cube_would_leave_the_board_and_nothing_moves(float target)
    {
        using var t = new BoardTestScene();
        t.HangGroup(I_SHAPE);
        // Moving off the start position 3 first makes a wrong reset to it visible.
        Assert.True(t.Movement.SetPosX(4));

        Assert.False(t.Movement.SetPosX(target));

        Assert.Equal(4f, t.Movement.GetPosX());
        Assert.Equal([4, 5, 6, 7], Cells(t.Movement.actualGroup!).Select(c => c.Item1));
    }

    [Fact]
    public void SetPosX_refuses_a_column_whose_cells_are_taken_so_a_drop_never_doubles_a_cell()
    {
        using var t = new BoardTestScene();
        t.StackColumn(1, 14);
        t.HangGroup(I_SHAPE);

        // Position 0 covers columns 0 to 3 and meets the stack in column 1. Position 2 covers 2 to
        // 5 and is free.
        Assert.False(t.Movement.SetPosX(0));
        Assert.Equal(3f, t.Movement.GetPosX());
        Assert.True(t.Movement.SetPosX(2));
    }

    [Fact]
    public void SetPosX_refuses_only_a_taken_target_cell_and_not_a_collision_elsewhere_on_the_board()
    {
        using var t = new BoardTestScene();
        t.StackColumn(0, 14);
        t.HangGroup(I_SHAPE);

        // Two free cubes falling through one cell of column 6, far below the group.
        t.Place(8, 6, 3f);
        t.Place(9, 6, 3.5f);
        // Confirms the setup: a check of the whole board reports a collision now, so the slides
        // below pass only if SetPosX looks at the group's own target cells.
        Assert.True(CubeArray.Instance!.UpdateHasCubeMatrixAndCheckIntersection(), "the board holds a collision");

        Assert.True(t.Movement.SetPosX(2));
        Assert.Equal([(2, 14), (3, 14), (4, 14), (5, 14)], Cells(t.Movement.actualGroup!));
        Assert.False(t.Movement.SetPosX(0));
        Assert.Equal(2f, t.Movement.GetPosX());
        // Position 1 covers columns 1 to 4, just clear of the stack in column 0.
        Assert.True(t.Movement.SetPosX(1));

        // A cube in one of the group's new cells still refuses the slide.
        t.Place(10, 7, 14f);
        // Position 4 would cover columns 4 to 7 and meet the new cube in column 7; position 3 ends
        // at column 6.
        Assert.False(t.Movement.SetPosX(4));
        Assert.True(t.Movement.SetPosX(3));
    }

    [Fact]
    public void Freeing_leaves_the_cubes_where_they_are_as_free_cubes_in_play()
    {
        using var t = new BoardTestScene();
        var group = t.Board.Spawner.SpawnSpecific(3, 0, 1, 2, 3);
        group.Rotation.ResetRotation();
        // Both lists are copied before FreeCubes, which empties group.Cubes; a lazy query would be
        // read too late.
        var cubes = group.Cubes.ToList();
        var positions = cubes.Select(c => c.Transform.Position).ToList();

        group.FreeCubes();

        Assert.Empty(group.Cubes);
        Assert.Equal(positions, cubes.Select(c => c.Transform.Position));
        Assert.All(cubes, c => Assert.True(c.CanMove));
        Assert.All(cubes, c => Assert.Contains(c, t.CubesInGame));
    }

    [Fact]
    public void An_unknown_shape_name_is_logged_and_the_group_cannot_be_placed()
    {
        using var t = new BoardTestScene();
        using var log = ConsoleLog.Capture();

        // The object starts inactive so that Init can set the shape name and blocks before it is
        // activated.
        var obj = t.Scene.CreateObject("Group S", active: false);
        var block = t.Scene.CreateObject("Block1", obj.Transform);
        block.Transform.LocalPosition = new Vector3(1, 1, 0);
        var rotation = obj.AddComponent<Rotation>();
        rotation.Init("S", [block.Transform]);
        obj.SetActive(true);
        rotation.rotate(0);

        Assert.Contains("RotationByType. type 'S' is not found", log.Errors);
        // With an empty table rotate(0) has no positions to apply, so the block keeps its place.
        // It starts at (1, 1, 0) so that a reset to zero would show.
        Assert.Empty(rotation.rotation);
        Assert.Equal(new Vector3(1, 1, 0), block.Transform.LocalPosition);
    }
}
