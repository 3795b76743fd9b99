using Cubefall.Engine;
using Nox.Game.Analytics;

/// <summary>
/// The merge step of the movement loop: two touching resting cubes of one number merge into one cube of
/// the next number. A step performs at most one merge, so a run of merges unfolds one merge per step.
/// </summary>
public sealed partial class Movement
{
    // Around a cell, looking for the next number: below, left, right, above, then the diagonals.
    private static readonly (int X, int Y)[] _nextNumberOrder = [(0, -1), (-1, 0), (1, 0), (0, 1), (-1, -1), (1, -1), (1, 1), (-1, 1)];

    // Around a cell, looking for an equal partner: the row above first, then the sides, then below.
    private static readonly (int X, int Y)[] _partnerOrder = [(0, 1), (-1, 1), (1, 1), (-1, 0), (1, 0), (0, -1), (-1, -1), (1, -1)];

    /// <summary>
    /// One merge step: files the resting cubes by row, then tries them from the lowest row upward, within a
    /// row in registry order, and stops at the first merge.
    /// </summary>
    public void Logic2048()
    {
        var cubes = Required.Of(SceneCubesController.Instance, nameof(Movement))?.GetAllCubes();
        if (cubes is null)
        {
            return;
        }

        _cubeByPosition.Clear();
        foreach (var line in _cubesByLine)
        {
            line.Clear();
        }

        foreach (var cube in cubes)
        {
            if (!cube.CanMove)
            {
                continue;
            }

            var p = cube.CubeTransform.Position;
            var y = FloorToInt(p.Y);
            _cubeByPosition.TryAdd(FloorToInt(p.X), y, cube);
            if (cube.IsFinishMoving)
            {
                AddCubeInLineForLogic2048(y, cube);
            }
        }

        foreach (var line in _cubesByLine)
        {
            foreach (var cube in line)
            {
                if (CubeLogic2048(cube))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Files a resting cube under its row; a negative row is ignored.</summary>
    public void AddCubeInLineForLogic2048(int lineIndex, Cube cube)
    {
        if (lineIndex < 0)
        {
            return;
        }

        while (_cubesByLine.Count <= lineIndex)
        {
            _cubesByLine.Add(new List<Cube>(8));
        }

        _cubesByLine[lineIndex].Add(cube);
    }

    /// <summary>
    /// Tries to merge one cube with an equal neighbour. The new, higher cube is put where it touches a cube
    /// of its own new number whenever one of the pair can, so that the next step can merge again.
    /// </summary>
    public bool CubeLogic2048(Cube cube)
    {
        if (!cube.CanMove)
        {
            return false;
        }

        var p = cube.CubeTransform.Position;
        var x = FloorToInt(p.X);
        var y = FloorToInt(p.Y);
        var cubeType = cube.CubeType;
        Cube? found = null;
        Cube? best = null;
        foreach (var (dx, dy) in _partnerOrder)
        {
            ProcessHasCubeWithType(x + dx, y + dy, cubeType, ref found, ref best);
        }

        // The next number around the cube only decides between the two of a pair whose partner touches the
        // next number too; the test has no effects, so it is made only then.
        Cube? around = null;
        if (best is not null)
        {
            HasCubeTypeAround(x, y, cubeType + 1, out around);
        }

        if (best is not null && around is not null)
        {
            if (best.Transform.Position.Y < around.Transform.Position.Y)
            {
                MergeCubes(cube, best, cubeType + 1);
            }
            else
            {
                MergeCubes(best, cube, cubeType + 1);
            }
        }
        else if (best is not null)
        {
            MergeCubes(cube, best, cubeType + 1);
        }
        else if (found is not null)
        {
            MergeCubes(found, cube, cubeType + 1);
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Whether the board cell (x, y) holds an alive free cube of <paramref name="cubeType"/> that rests on a
    /// whole row; a cube still sliding through a cell is no partner.
    /// </summary>
    public bool HasCubeWithType(int x, int y, int cubeType, out Cube? targetCube)
    {
        // Off-board cells hold nothing; a board cell's key maps straight to its slot.
        var cube = x >= 0 && x < CubeArray.CubeMatrixLength0 && y >= 0 && y < CubeArray.CubeMatrixLength1
            ? _cubeByPosition.GetBoardCell(x, y)
            : null;
        if (cube is not null && cube.CubeType == cubeType && cube.IsCubeAlive && IsExactlyWhole(cube.CubeTransform.Position.Y))
        {
            targetCube = cube;
            return true;
        }

        targetCube = null;
        return false;
    }

    /// <summary>The first of the eight cells around (x, y), below first, that holds a cube of <paramref name="cubeType"/>.</summary>
    public bool HasCubeTypeAround(int x, int y, int cubeType, out Cube? targetCube)
    {
        foreach (var (dx, dy) in _nextNumberOrder)
        {
            if (HasCubeWithType(x + dx, y + dy, cubeType, out targetCube))
            {
                return true;
            }
        }

        targetCube = null;
        return false;
    }

    /// <summary>
    /// Partner test of one cell: the first partner found is kept in <paramref name="foundCube"/>, the first
    /// one that touches a cube of the next number in <paramref name="bestCube"/>.
    /// </summary>
    public void ProcessHasCubeWithType(int nextX, int nextY, int cubeType, ref Cube? foundCube, ref Cube? bestCube)
    {
        if (!HasCubeWithType(nextX, nextY, cubeType, out var cube))
        {
            return;
        }

        foundCube ??= cube;
        if (bestCube is null)
        {
            var p = cube!.CubeTransform.Position;
            if (HasCubeTypeAround(FloorToInt(p.X), FloorToInt(p.Y), cubeType + 1, out _))
            {
                bestCube = cube;
            }
        }
    }

    /// <summary>Merges made since the scene started (soak runs and benchmarks read it).</summary>
    public int MergeCount { get; private set; }

    /// <summary>
    /// One merge: the score rises by the new type, the partner leaves at the next removal pass, the kept cube
    /// takes the new number where it stands; then the sound, the analytics event and the highest type.
    /// </summary>
    public void MergeCubes(Cube toDeleteCube, Cube toMergeCube, int cubeType)
    {
        MergeCount++;
        MatchScore += cubeType;
        MatchHighestType = Math.Max(MatchHighestType, cubeType);
        var controller = SceneCubesController.Instance!;
        if (!_reportsToGame)
        {
            controller.DestroyCube(toDeleteCube);
            controller.SetCubeType(toMergeCube, cubeType, false);
            return;
        }

        var gameManager = Required.Of(GameManager.Instance, nameof(Movement));
        gameManager?.AddScore(cubeType);
        Required.Of(_statistics, nameof(Movement))?.CountMerge();
        controller.DestroyCube(toDeleteCube);
        var cubeTypeValue = controller.SetCubeType(toMergeCube, cubeType, true);
        Required.Of(GameAudioManager.Instance, nameof(Movement))?.PlayMerge();
        Required.Of(AnalyticsManager.Instance, nameof(Movement))?.LogEvent("CubesMerged", cubeTypeValue, "");
        if (gameManager is not null && gameManager.MaxCubeType < cubeType)
        {
            gameManager.SetMaxCubeType(cubeType, cubeTypeValue);
        }
    }

    /// <summary>The merge step's whole-number test: y differs from its truncation by less than the smallest positive float.</summary>
    private static bool IsExactlyWhole(float y) => MathF.Abs(y - MathF.Truncate(y)) < float.Epsilon;
}
