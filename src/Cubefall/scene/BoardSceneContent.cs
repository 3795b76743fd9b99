using System.Numerics;
using Cubefall.Engine;

/// <summary>The board's scene objects, as <see cref="BoardSceneContent.Build"/> made and wired them.</summary>
public sealed record BoardScene(
    SceneCubesController Controller,
    CubeArray CubeArray,
    Movement Movement,
    GroupSpawner Spawner,
    DecorGridCreator Decor,
    StackWarning Warning,
    Transform PoolRoot,
    Transform GridRoot)
{
    /// <summary>
    /// Makes this board the calling thread's: a thread knows one board (its controller, cube array, loop
    /// and spawner), and a board built on a start-up thread is played on the main thread.
    /// </summary>
    public void AdoptOnThisThread()
    {
        SceneCubesController.AdoptOnThisThread(Controller);
        CubeArray.AdoptOnThisThread(CubeArray);
        Movement.AdoptOnThisThread(Movement);
        GroupSpawner.AdoptOnThisThread(Spawner);
    }
}

/// <summary>
/// The board's part of the game scene: the one place that creates the board's objects, sets their
/// tunables and wires their references. The board lies in the x/y plane at z = 0, one unit per cell,
/// cell (column, row) centred on (column, row); it is meant to be seen from the +z side, so the decor,
/// which lies toward −z, is behind the cubes.
/// </summary>
public static class BoardSceneContent
{
    /// <summary>
    /// Falling speed in board units per second. A dropped group must clear the spawn rows (12–15, the
    /// 270° fallback included) before the next group comes: its top cube starts at row 15 and has to
    /// fall more than 3 units within the respawn delay, so the speed must exceed 3 / 0.8 = 3.75. At 8 it
    /// falls 6.4 units in that time, over twice the need, and crosses the whole board in about 2 s; a
    /// 60 fps frame moves a cube 0.13 units, and a frame would have to last over 1/8 s before one step
    /// could pass a whole row (the falling test looks one cell ahead).
    /// </summary>
    public const float FALL_SPEED = 8f;

    /// <summary>Seconds from a drop to the next group (the loop's own initial value).</summary>
    public const float RESPAWN_TIME = 0.8f;

    /// <summary>Seconds between two merge steps (the loop's own initial value): a chain stays visible.</summary>
    public const float MERGE_INTERVAL = 0.4f;

    /// <summary>Where the decor piece template stands (p): the background centred behind the board, its bottom edge flush with the floor.</summary>
    public static readonly Vector3 DecorOrigin = new(-0.5f, 0.5f, -0.75f);

    private static readonly Material _decorBackground = new("DecorBackground", ColorRgba.FromHex("#2c3140"), ColorRgba.White);

    public static BoardScene Build(Scene scene)
    {
        var poolRoot = scene.CreateObject("CubePool");

        // Parked cubes sit under an inactive root, so they are neither drawn nor updated.
        poolRoot.SetActive(false);

        var controllerObj = scene.CreateObject("SceneCubesController", active: false);
        var controller = controllerObj.AddComponent<SceneCubesController>();
        controller.Init(poolRoot.Transform, CubeTemplate(), CubePalette.Materials);
        controllerObj.SetActive(true);

        var cubeArray = scene.CreateObject("CubeArray").AddComponent<CubeArray>();

        var movementObj = scene.CreateObject("Movement", active: false);
        var movement = movementObj.AddComponent<Movement>();
        movement.Init(FALL_SPEED, RESPAWN_TIME, MERGE_INTERVAL);
        movementObj.SetActive(true);

        var spawnerObj = scene.CreateObject("GroupSpawner", active: false);
        var spawner = spawnerObj.AddComponent<GroupSpawner>();
        spawner.Init(GroupTemplates.Create());
        spawnerObj.SetActive(true);

        var gridRoot = scene.CreateObject("DecorGrid");
        var decorObj = scene.CreateObject("DecorGridCreator", active: false);
        var decor = decorObj.AddComponent<DecorGridCreator>();
        decor.Init(gridRoot.Transform, DecorPieceTemplate());
        decorObj.SetActive(true);

        var warning = scene.CreateObject("StackWarning").AddComponent<StackWarning>();
        warning.Init(movement, controller);

        return new BoardScene(controller, cubeArray, movement, spawner, decor, warning, poolRoot.Transform, gridRoot.Transform);
    }

    /// <summary>The cube: a slightly inset unit cube with its number on the front face and a merge pulse.</summary>
    public static Prefab CubeTemplate() => new("Cube", obj =>
    {
        obj.Transform.LocalScale = new Vector3(0.92f);
        obj.AddComponent<MeshRenderer>().Shape = MeshShape.Cube;
        obj.AddComponent<TextLabel>();
        obj.AddComponent<EffectAnimation>().Length = 0.25f;
        obj.AddComponent<Cube>();
    });

    /// <summary>The decor piece: a 2 × 2 square facing the viewer.</summary>
    public static Prefab DecorPieceTemplate() => new("DecorPiece", obj =>
    {
        obj.Transform.LocalPosition = DecorOrigin;
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.Quad;
        renderer.Material = _decorBackground;
    });
}
