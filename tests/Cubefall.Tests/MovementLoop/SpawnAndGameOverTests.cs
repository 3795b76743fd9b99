/*
 * Checks where a new group appears, what happens when its place is taken, and how play ends and
 * starts again. A fixed seed makes the first group a T, so its cells are known and StackColumn can
 * block just the ones a test needs. A spawn tries rotation 0 first and then 270 degrees; if both
 * collide, the state becomes GameOver and further frames change nothing until a restart.
 */
using Cubefall.Tests.Support;

namespace Cubefall.Tests.MovementLoop;

[Collection(BoardSceneCollection.NAME)]
public class SpawnAndGameOverTests
{
    private const int T_SHAPE = 1;

    [Fact]
    public void The_first_frame_spawns_a_group_at_the_top_in_rotation_0()
    {
        using var t = new BoardTestScene(seed: BoardTestScene.SeedForTemplate(T_SHAPE));

        t.Tick();

        var group = t.Movement.actualGroup!;
        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
        Assert.Equal(T_SHAPE, group.Index);
        Assert.Equal(0, group.Rotation.rotAngel);
        // The T hangs with its bar in row 14 and its stem at (4, 13); ActualGroupX is the leftmost
        // column, 3.
        Assert.Equal([(3, 14), (4, 14), (5, 14), (4, 13)], group.Cubes.Select(c => (BoardTestScene.Column(c), BoardTestScene.Row(c))));
        Assert.All(group.Cubes, c => Assert.False(c.CanMove, "a hanging cube cannot move"));
        Assert.Equal(3f, t.Movement.ActualGroupX);
    }

    [Fact]
    public void A_spawn_whose_rotation_0_collides_takes_the_270_degree_placement_and_play_goes_on()
    {
        using var t = new BoardTestScene(seed: BoardTestScene.SeedForTemplate(T_SHAPE));
        // Blocks (5, 14), which rotation 0 needs. The turned group uses columns 3 and 4 only, so
        // it fits, and the one can't-move sound comes from the first try.
        t.StackColumn(5, 14);

        t.Tick();

        var group = t.Movement.actualGroup!;
        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
        Assert.Equal(270, group.Rotation.rotAngel);
        Assert.Equal([(4, 15), (4, 14), (4, 13), (3, 14)], group.Cubes.Select(c => (BoardTestScene.Column(c), BoardTestScene.Row(c))));
        Assert.Equal(1, t.Audio!.CantMoveCount);
        Assert.Equal(0, t.Menu!.GameOverWindowCount);
    }

    [Fact]
    public void A_spawn_that_collides_in_both_placements_ends_the_game_at_once_and_the_loop_stays_idle()
    {
        using var t = new BoardTestScene(seed: BoardTestScene.SeedForTemplate(T_SHAPE));
        // Blocks (4, 14), a cell that both placements need, hence two can't-move sounds.
        t.StackColumn(4, 14);
        var falling = t.Place(0, 0, 10.5f);
        t.Game!.AddScore(7);

        t.Tick();

        var group = t.Movement.actualGroup!;
        Assert.Equal(MovementStateType.GameOver, t.Movement.State);
        Assert.Equal(0, group.Rotation.rotAngel);
        Assert.Equal(2, t.Audio!.CantMoveCount);
        Assert.Equal(1, t.Menu!.GameOverWindowCount);
        // The end of the game has taken the score of 7 over as the best score.
        Assert.Equal(7, t.Game.BestScore);

        // Read after the frame that ended the game, so the comparison covers only the 60 idle
        // frames that follow.
        var y = falling.Transform.Position.Y;
        t.Tick(60);
        Assert.Equal(y, falling.Transform.Position.Y);
        Assert.Same(group, t.Movement.actualGroup);
        Assert.All(group.Cubes, c => Assert.False(c.CanMove, "the failed group stays attached"));
        Assert.Equal(1, t.Menu.GameOverWindowCount);
    }

    [Fact]
    public void A_restart_lets_the_failed_group_go_and_a_new_group_spawns_on_an_empty_board()
    {
        using var t = new BoardTestScene(seed: BoardTestScene.SeedForTemplate(T_SHAPE));
        t.StackColumn(4, 14);
        t.Tick();
        var failed = t.Movement.actualGroup!;
        Assert.Equal(MovementStateType.GameOver, t.Movement.State);

        // The movement lets go of the failed group before the controller clears the cubes;
        // StartAsNewGame then lets the loop spawn again.
        t.Movement.Clear();
        t.Controller.Clear();
        t.Movement.StartAsNewGame();
        t.Tick(2);

        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
        Assert.True(failed.SceneObject.IsDestroyed);
        Assert.NotSame(failed, t.Movement.actualGroup);
        // Four cubes are just the new group, so nothing of the stack or the failed group is left
        // in play.
        Assert.Equal(4, t.CubesInGame.Count);
    }

    [Fact]
    public void Slide_turn_and_drop_without_a_group_change_nothing()
    {
        // No frame has run yet, so no group has spawned.
        using var t = new BoardTestScene();

        Assert.False(t.Movement.SetPosX(2));
        t.Movement.RotateLeft();
        t.Movement.RotateRight();
        t.Movement.Shoot();

        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
        Assert.Empty(t.CubesInGame);
    }
}
