/*
 * Checks how placed cubes fall and come to rest, and when the next group follows a dropped one.
 * The first five tests use SlowBoard, where a frame moves a cube by 0.1, so positions can be
 * worked out by hand. The last three let the scene spawn its own group, drop it with Shoot and
 * follow the movement state. Positions reached by subtraction are compared to five decimals, but
 * resting rows exactly, because a stop must put the cube on the whole number.
 */
using Cubefall.Tests.Support;

namespace Cubefall.Tests.MovementLoop;

[Collection(BoardSceneCollection.NAME)]
public class FallingTests
{
    // One unit per second at a tenth of a second per frame: a tenth of a unit per frame. No group
    // spawns, so the board holds only the cubes a test places.
    private static BoardTestScene SlowBoard()
    {
        var t = new BoardTestScene();
        t.HoldSpawns(speed: 1f);
        return t;
    }

    [Fact]
    public void A_cube_at_5_3_falls_on_and_stops_at_5_when_its_next_y_would_enter_the_taken_row()
    {
        using var t = SlowBoard();
        t.StackColumn(0, 4);
        var cube = t.Place(3, 0, 5.3f);

        t.Tick(1, 0.1f);
        Assert.False(cube.IsFinishMoving, "falling after the first frame");
        Assert.Equal(5.2f, cube.Transform.Position.Y, 5);

        // Keeps the lowest y seen after any frame, so a cube that dipped below 5 and was then
        // lifted back would still fail the test.
        var lowest = cube.Transform.Position.Y;
        for (var i = 0; i < 10; i++)
        {
            t.Tick(1, 0.1f);
            lowest = MathF.Min(lowest, cube.Transform.Position.Y);
        }

        Assert.True(cube.IsFinishMoving, "resting on the column");
        Assert.Equal(5f, cube.Transform.Position.Y);
        Assert.Equal(5f, lowest);
    }

    /// <summary>
    /// With no cube below, the floor alone stops the fall: 0.25, 0.15, 0.05, and then the next y
    /// would be -0.05, so the cube is set to 0.
    /// </summary>
    [Fact]
    public void A_cube_falling_through_row_0_stops_at_0_once_its_next_y_is_negative()
    {
        using var t = SlowBoard();
        var cube = t.Place(0, 4, 0.25f);

        t.Tick(2, 0.1f);
        Assert.False(cube.IsFinishMoving);
        Assert.Equal(0.05f, cube.Transform.Position.Y, 5);

        t.Tick(1, 0.1f);
        Assert.True(cube.IsFinishMoving);
        Assert.Equal(0f, cube.Transform.Position.Y);
    }

    [Fact]
    public void A_resting_cube_keeps_its_exact_row()
    {
        using var t = SlowBoard();
        // The two types differ so that the stacked pair cannot merge during the five frames.
        var bottom = t.Place(0, 1, 0);
        var top = t.Place(1, 1, 1);

        t.Tick(5, 0.1f);

        Assert.True(bottom.IsFinishMoving && top.IsFinishMoving);
        Assert.Equal(0f, bottom.Transform.Position.Y);
        Assert.Equal(1f, top.Transform.Position.Y);
    }

    [Fact]
    public void Of_two_cubes_sharing_a_cell_the_earlier_falls_on_and_the_later_drops_to_the_cells_bottom()
    {
        // Both cubes start in row 3 of column 2. The one placed first goes on from 3.5 to 3.4,
        // while the second is set to 3 and marked as resting although nothing lies below it.
        using var t = SlowBoard();
        var earlier = t.Place(0, 2, 3.5f);
        var later = t.Place(1, 2, 3.2f);

        t.Tick(1, 0.1f);
        Assert.False(earlier.IsFinishMoving);
        Assert.Equal(3.4f, earlier.Transform.Position.Y, 5);
        Assert.True(later.IsFinishMoving, "the later cube is marked as resting");
        Assert.Equal(3f, later.Transform.Position.Y);

        // From the next frame each tests its own cell again: the later one now falls into row 2.
        t.Tick(1, 0.1f);
        Assert.False(later.IsFinishMoving);
        Assert.Equal(2.9f, later.Transform.Position.Y, 5);
        Assert.Equal(3.3f, earlier.Transform.Position.Y, 5);
    }

    [Fact]
    public void Cubes_test_the_cells_as_they_were_at_the_start_of_the_frame()
    {
        // The lower cube goes from 2.05 to 1.95 and so leaves row 2 in the same frame in which the
        // upper one, from 3.05, would reach 2.95.
        using var t = SlowBoard();
        var lower = t.Place(0, 5, 2.05f);
        var upper = t.Place(1, 5, 3.05f);

        t.Tick(1, 0.1f);

        // The upper cube's next cell (row 2) was taken at the start of the frame, though the lower one left it.
        Assert.Equal(1.95f, lower.Transform.Position.Y, 5);
        Assert.True(upper.IsFinishMoving);
        Assert.Equal(3f, upper.Transform.Position.Y);
    }

    [Fact]
    public void The_next_group_comes_after_the_respawn_delay_whether_or_not_the_dropped_cubes_have_landed()
    {
        using var t = new BoardTestScene();
        t.Tick(1, 0.1f);
        var first = t.Movement.actualGroup!;
        // Copied before the drop, so the later checks don't depend on what the group still holds
        // after Shoot.
        var dropped = first.Cubes.ToList();

        t.Movement.Shoot();
        Assert.Equal(MovementStateType.Moving, t.Movement.State);
        Assert.All(dropped, c => Assert.True(c.CanMove));

        // The delay ends between 0.7 and 0.9 seconds after the drop: seven frames still show
        // Moving, two more bring the new group.
        t.Tick(7, 0.1f);
        Assert.Equal(MovementStateType.Moving, t.Movement.State);
        t.Tick(2, 0.1f);

        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
        Assert.NotSame(first, t.Movement.actualGroup);
        Assert.All(dropped, c => Assert.False(c.IsFinishMoving, "still falling: " + BoardTestScene.Describe(c)));
    }

    [Fact]
    public void At_the_initial_speed_of_one_unit_a_second_a_dropped_group_still_fills_the_spawn_rows()
    {
        using var t = new BoardTestScene();
        t.Movement.Init(1f, 0.8f, 0.4f);
        t.Tick(1, 0.1f);

        t.Movement.Shoot();
        // Eight frames of 0.1 seconds at speed 1 lower the cubes by no more than 0.8, so they
        // still block the place where the next group appears.
        t.Tick(8, 0.1f);

        Assert.Equal(MovementStateType.GameOver, t.Movement.State);
        Assert.Equal(1, t.Menu!.GameOverWindowCount);
    }

    [Fact]
    public void With_the_scenes_speed_a_dropped_group_clears_the_spawn_rows_before_the_next_spawn()
    {
        using var t = new BoardTestScene(seed: BoardTestScene.SeedForTemplate(6));
        t.Tick();
        var dropped = t.Movement.actualGroup!.Cubes.ToList();
        Assert.Equal(15f, dropped.Max(c => c.Transform.Position.Y));

        t.Movement.Shoot();
        // Leaves the loop in the frame in which the next group appears, so the positions below are
        // those at the moment of the spawn.
        while (t.Movement.State == MovementStateType.Moving)
        {
            t.Tick();
        }

        Assert.All(dropped, c => Assert.True(c.Transform.Position.Y < 12, "below the spawn rows: " + BoardTestScene.Describe(c)));
        // Rotation 0 and no can't-move sound show that the new group fitted at its first
        // placement.
        Assert.Equal(0, t.Movement.actualGroup!.Rotation.rotAngel);
        Assert.Equal(0, t.Audio!.CantMoveCount);
    }
}
