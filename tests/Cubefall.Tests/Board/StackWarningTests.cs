/*
 * Checks when a tall stack raises the board's warning and its sound, by placing cubes straight at
 * grid positions and ticking frames. A settled stack has to reach FIRST_WARNING_ROW before the
 * warning starts, while a cube still falling through those rows must leave it off.
 */
using System.Numerics;
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;

namespace Cubefall.Tests.Board;

[Collection(BoardSceneCollection.NAME)]
public class StackWarningTests
{
    private static void Column(UiGameScene t, int column, int top)
    {
        // Types 8 and 9 alternate by row, so no two neighbours in the column are equal.
        for (var row = 0; row <= top; row++)
        {
            var cube = t.Game.Board.Controller.CreateCube(8 + (row % 2));
            cube.Transform.Position = new Vector3(column, row, 0);
        }
    }

    [Fact]
    public void A_stack_reaching_the_rows_below_the_spawn_area_warns_once_with_a_sound()
    {
        using var t = new UiGameScene();
        t.Menu.ContinueGame();
        // Rows 0 to FIRST_WARNING_ROW - 1 are filled, leaving the stack exactly one cube short.
        Column(t, 0, StackWarning.FIRST_WARNING_ROW - 1);
        t.Tick(3);
        Assert.False(t.Game.Board.Warning.IsWarning, "a stack below the warning rows does not warn");
        Assert.Equal(0, t.Audio.Warnings);

        var top = t.Game.Board.Controller.CreateCube(3);
        top.Transform.Position = new Vector3(0, StackWarning.FIRST_WARNING_ROW, 0);
        t.Tick(3);

        Assert.True(t.Game.Board.Warning.IsWarning);
        Assert.Equal(1, t.Audio.Warnings);
        // The stack still stands there, so a sound repeated per frame would push the count above
        // 1.
        t.Tick(30);
        Assert.Equal(1, t.Audio.Warnings);
    }

    [Fact]
    public void A_cube_falling_through_the_warning_rows_does_not_warn()
    {
        using var t = new UiGameScene();
        t.Menu.ContinueGame();
        var falling = t.Game.Board.Controller.CreateCube(2);
        falling.Transform.Position = new Vector3(0, StackWarning.LAST_WARNING_ROW, 0);

        // Checking after each frame catches a warning that flickers on and off during the fall.
        for (var i = 0; i < 40; i++)
        {
            t.Tick();
            Assert.False(t.Game.Board.Warning.IsWarning, $"frame {i}: the cube at {falling.Transform.Position.Y} falls");
        }

        Assert.Equal(0, t.Audio.Warnings);
    }
}
