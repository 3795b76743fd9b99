using BenchmarkDotNet.Attributes;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

namespace Cubefall.Bench;

/// <summary>
/// One frame of the board: falling, the merge step and the removal pass. The full board has a resting
/// cube in each of the 136 cells, laid so that no neighbours are equal: the merge step tries every cube
/// and finds nothing, its most expensive case. The typical board has 40 resting cubes and a hanging group.
/// The merge step is due in every measured frame.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private const float FRAME = 1f / 60f;

    private Scene _scene = null!;
    private BoardScene _board = null!;

    public enum BoardKind
    {
        Full,
        Typical,
    }

    [Params(BoardKind.Full, BoardKind.Typical)]
    public BoardKind Board { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.Seed(1);
        _scene = new Scene();
        _board = BoardSceneContent.Build(_scene);
        if (Board == BoardKind.Full)
        {
            // A full board leaves no room for a group: hold the spawn off.
            _board.Movement.Init(BoardSceneContent.FALL_SPEED, 1e9f, 0f);
            var moving = new SaveDictionary();
            moving.SetInt("state", (int)MovementStateType.Moving);
            _board.Movement.LoadFromDictionary(moving);
            Fill(17);
        }
        else
        {
            _board.Movement.Init(BoardSceneContent.FALL_SPEED, BoardSceneContent.RESPAWN_TIME, 0f);
            Fill(5);
        }

        for (var i = 0; i < 100; i++)
        {
            _scene.Tick(FRAME);
        }

        var expected = Board == BoardKind.Full ? 136 : 44;
        if (_board.Controller.GetAllCubes().Count != expected || _board.Movement.State == MovementStateType.GameOver)
        {
            throw new InvalidOperationException($"The {Board} board is not as intended.");
        }
    }

    /// <summary>The whole engine frame: every component's update, the board's among them.</summary>
    [Benchmark]
    public void SceneFrame() => _scene.Tick(FRAME);

    /// <summary>The board's own work of one frame, without the engine's per-component loop.</summary>
    [Benchmark]
    public void BoardStepOnly()
    {
        _board.Movement.MoveCubes();
        _board.Movement.Logic2048();
        _board.Controller.ProcessRemoving();
    }

    private void Fill(int rows)
    {
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var cube = _board.Controller.CreateCube((x % 2) + (2 * (y % 2)));
                cube.Transform.Position = new System.Numerics.Vector3(x, y, 0);
            }
        }
    }
}
