using System.Numerics;
using Cubefall.Engine;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// What the board shows about the hanging group beyond the group itself. While it waits: the faint
/// landing preview, for each cube the cell it would come to rest in if the group were dropped now (each
/// cube falls on its own), as a see-through cube of its colour. At game over: the group that could not be
/// placed, drawn as a red see-through shape over the spawn rows instead of as solid cubes, so the cubes it
/// collides with stay readable beneath it and the player sees why the game ended.
/// </summary>
internal sealed class GroupHints : IWorldOverlay
{
    private const byte PREVIEW_ALPHA = 56;
    private const byte BLOCKED_ALPHA = 110;

    /// <summary>The blocked group is drawn a little in front of the board so it tints what it overlaps.</summary>
    private const float BLOCKED_LIFT = 0.06f;

    private static readonly ColorRgba _blocked = new(235, 64, 64);

    private readonly LandingPredictor _predictor = new();
    private readonly Vector2Int[] _cells = new Vector2Int[4];
    private readonly Movement _movement;
    private readonly SceneCubesController _cubes;

    /// <param name="movement">The movement loop whose hanging group it shows.</param>
    /// <param name="cubes">The cubes the landing preview reads.</param>
    public GroupHints(Movement movement, SceneCubesController cubes)
    {
        _movement = movement;
        _cubes = cubes;
    }

    /// <summary>The group the scene's renderer leaves out because this overlay draws it: the blocked one at game over.</summary>
    public CubesGroup? BlockedGroup() =>
        _movement is { State: MovementStateType.GameOver, HasActualGroup: true } ? _movement.actualGroup : null;

    public void DrawInWorld()
    {
        if (BlockedGroup() is { } blocked)
        {
            foreach (var cube in blocked.Cubes)
            {
                var p = cube.Transform.Position;
                SceneRenderer.DrawGhostCube(p with { Z = p.Z + BLOCKED_LIFT }, 1f, _blocked, BLOCKED_ALPHA);
            }

            return;
        }

        var movement = _movement;
        var controller = _cubes;
        if (movement is not { State: MovementStateType.Waiting, HasActualGroup: true })
        {
            return;
        }

        var group = movement.actualGroup!;
        _predictor.ReadBoard(controller.GetAllCubes());
        var n = _predictor.PredictGroup(group, _cells);
        for (var i = 0; i < n; i++)
        {
            var cell = _cells[i];
            if (cell.X < 0)
            {
                continue;
            }

            var cube = group.Cubes[i];
            var color = cube.SceneObject.GetComponent<MeshRenderer>()?.Material?.Color ?? ColorRgba.White;
            SceneRenderer.DrawGhostCube(new Vector3(cell.X, cell.Y, 0f), 1f, color, PREVIEW_ALPHA);
        }
    }
}
