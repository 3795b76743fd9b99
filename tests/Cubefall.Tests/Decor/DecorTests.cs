/*
 * Checks that the first frame builds the board's backdrop once, at exact positions and in a fixed
 * order. The expected list is worked out from the decor origin with the same loops the layout
 * follows.
 */
using System.Numerics;
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.Decor;

[Collection(BoardSceneCollection.NAME)]
public class DecorTests
{
    [Fact]
    public void The_decor_lays_63_pieces_under_the_grid_root_in_layout_order_when_the_scene_starts()
    {
        using var t = new BoardTestScene();
        Assert.Equal(0, t.Board.GridRoot.ChildCount);

        t.Tick();

        var p = BoardSceneContent.DecorOrigin;
        var expected = new List<Vector3>();
        // The back wall has 5 columns of 8 pieces, 40 in all, and is filled column by column.
        for (var i = 0; i <= 4; i++)
        {
            for (var j = 0; j <= 7; j++)
            {
                expected.Add(p + new Vector3(2 * i, 2 * j, 0));
            }
        }

        // The floor adds 7 pieces and the two sides 8 each, giving 40 + 7 + 8 + 8 = 63.
        for (var i = -1; i <= 5; i++)
        {
            expected.Add(p + new Vector3(2 * i, -2, -1.25f));
        }

        for (var i = 0; i <= 7; i++)
        {
            expected.Add(p + new Vector3(10, 2 * i, -1.25f));
        }

        for (var i = 0; i <= 7; i++)
        {
            expected.Add(p + new Vector3(-2, 2 * i, -1.25f));
        }

        var pieces = t.Board.GridRoot.Children;
        Assert.Equal(63, pieces.Count);
        // Sequences compare element by element, so a changed build order fails even if the
        // positions are the same.
        Assert.Equal(expected, pieces.Select(piece => piece.Position));
        Assert.All(pieces, piece => Assert.Equal(MeshShape.Quad, piece.SceneObject.GetComponent<MeshRenderer>()!.Shape));

        // A second frame must not lay the pieces again.
        t.Tick();
        Assert.Equal(63, t.Board.GridRoot.ChildCount);
    }
}
