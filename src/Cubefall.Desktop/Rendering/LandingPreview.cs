using Cubefall.Engine;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// The faint landing preview under the hanging group: for each of its cubes, the cell it would come to
/// rest in if the group were dropped now (each cube falls on its own), as a see-through cube of its colour.
/// </summary>
internal sealed class LandingPreview : IWorldOverlay
{
    private const byte ALPHA = 56;

    private readonly LandingPredictor _predictor = new();
    private readonly Vector2Int[] _cells = new Vector2Int[4];

    public void DrawInWorld()
    {
        var movement = Movement.Instance;
        var controller = SceneCubesController.Instance;
        if (movement is not { State: MovementStateType.Waiting, HasActualGroup: true } || controller is null)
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
            SceneRenderer.DrawGhostCube(new System.Numerics.Vector3(cell.X, cell.Y, 0f), 1f, color, ALPHA);
        }
    }
}
