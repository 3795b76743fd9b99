using System.Numerics;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class GameScreenTests
{
    /// <summary>The hanging group's cells as seen on screen: x mirrored (the board is seen with x growing to the left).</summary>
    private static List<Vector2> ScreenCells(UiGameScene t) =>
        t.Movement.actualGroup!.Cubes.Select(c => new Vector2(-c.Transform.Position.X, c.Transform.Position.Y)).ToList();

    [Fact]
    public void The_turn_left_button_turns_the_group_counter_clockwise_on_screen_and_turn_right_clockwise()
    {
        using var t = new UiGameScene(seed: BoardTestScene.SeedForTemplate(1));
        t.Tap(t.Controls.MenuPlay);
        t.Tick();
        var group = t.Movement.actualGroup!;
        Assert.Equal("T", group.Rotation.type);

        var before = ScreenCells(t);
        t.Tap(t.Controls.GameTurnLeft);
        var left = ScreenCells(t);
        t.Tap(t.Controls.GameTurnRight);
        t.Tap(t.Controls.GameTurnRight);
        var right = ScreenCells(t);

        // The T's stem points down at first; a counter-clockwise turn points it right, a clockwise one left.
        Assert.Equal(new Vector2(0f, -1f), Direction(before));
        Assert.Equal(new Vector2(1f, 0f), Direction(left));
        Assert.Equal(new Vector2(-1f, 0f), Direction(right));
    }

    [Fact]
    public void Drop_drops_the_hanging_group_and_the_controls_do_nothing_while_no_group_waits()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick();

        t.Tap(t.Controls.GameDrop);
        Assert.Equal(MovementStateType.Moving, t.Movement.State);
        t.Tap(t.Controls.GameTurnLeft);
        t.Tap(t.Controls.GameDrop);
        Assert.Equal(MovementStateType.Moving, t.Movement.State);
        t.Tick();
        Assert.False(t.Movement.HasActualGroup, "no group hangs until the next spawn");
    }

    // The cell of the T's middle cube: the one with three neighbours in the group.
    private static Vector2 Stem(List<Vector2> cells) =>
        cells.Single(c => cells.Count(o => Vector2.Distance(o, c) == 1f) == 3);

    private static Vector2 Direction(List<Vector2> cells)
    {
        var middle = Stem(cells);
        var arms = cells.Where(c => c != middle).ToList();
        var tip = arms.Single(a => arms.All(b => b == a || Vector2.Distance(a, b) != 2f));
        return tip - middle;
    }
}
