using Cubefall.Engine;

/// <summary>
/// The board's occupancy matrix, 8 columns × 17 rows indexed [column, row]. It is a snapshot rebuilt on
/// demand (the movement loop does not keep it current); it tests new and turned groups against the board.
/// </summary>
public sealed class CubeArray : Component
{
    /// <summary>Columns of the board.</summary>
    public static int CubeMatrixLength0 => 8;

    /// <summary>Rows of the board.</summary>
    public static int CubeMatrixLength1 => 17;

    private readonly bool[,] _hasCubeMatrix = new bool[CubeMatrixLength0, CubeMatrixLength1];

    // Scratch list of full rows, reused by every clearing.
    private readonly List<int> _fullLines = new(CubeMatrixLength1);

    // One board per thread: a replay re-runs on a thread of its own beside the game's board.
    [ThreadStatic]
    private static CubeArray? _instance;

    public static CubeArray? Instance => _instance;

    /// <summary>Makes <paramref name="board"/>'s cubeArray the calling thread's own (see <see cref="BoardScene.AdoptOnThisThread"/>).</summary>
    internal static void AdoptOnThisThread(CubeArray board) => Singleton.Adopt(ref _instance, board);

    /// <summary>Whether the cell [column, row] was set by the last rebuild.</summary>
    public bool HasCube(int column, int row) => _hasCubeMatrix[column, row];

    /// <summary>
    /// Rebuilds the matrix from every alive cube (free or in the hanging group) and reports true as soon as
    /// two cubes share a cell or a cube is outside the board; the matrix then stays partly filled.
    /// </summary>
    public bool UpdateHasCubeMatrixAndCheckIntersection()
    {
        ClearHasCubeMatrix();
        var controller = Required.Of(SceneCubesController.Instance, nameof(CubeArray));
        if (controller is null)
        {
            return false;
        }

        foreach (var cube in controller.GetAllCubes())
        {
            if (!cube.IsCubeAlive)
            {
                continue;
            }

            var position = cube.Transform.Position;
            var row = (int)MathF.Floor(position.Y);
            var column = (int)MathF.Floor(position.X);
            if (row < 0 || row >= CubeMatrixLength1 || column < 0 || column >= CubeMatrixLength0 || _hasCubeMatrix[column, row])
            {
                return true;
            }

            _hasCubeMatrix[column, row] = true;
        }

        return false;
    }

    /// <summary>
    /// Rebuilds the matrix from the alive cubes outside <paramref name="group"/> and reports whether a cube
    /// of the group sits in a cell one of them takes. Other cubes that share a cell with each other (two
    /// free cubes falling through one row) are no concern of the group and do not count.
    /// </summary>
    public bool UpdateHasCubeMatrixAndCheckGroupCells(CubesGroup group)
    {
        ClearHasCubeMatrix();
        var controller = Required.Of(SceneCubesController.Instance, nameof(CubeArray));
        if (controller is null)
        {
            return false;
        }

        var members = group.Cubes;
        foreach (var cube in controller.GetAllCubes())
        {
            if (cube.IsCubeAlive && !members.Contains(cube) && TryGetCell(cube, out var column, out var row))
            {
                _hasCubeMatrix[column, row] = true;
            }
        }

        foreach (var cube in members)
        {
            if (!cube.IsCubeAlive || !TryGetCell(cube, out var column, out var row))
            {
                continue;
            }

            if (_hasCubeMatrix[column, row])
            {
                return true;
            }

            _hasCubeMatrix[column, row] = true;
        }

        return false;
    }

    public void ClearHasCubeMatrix() => Array.Clear(_hasCubeMatrix);

#pragma warning disable IDE1006 // the board's public operation keeps its established lower-case name
    /// <summary>
    /// Clears every full row of the matrix as last built (it does not rebuild it): the row's cubes are
    /// removed and every free cube above moves down one unit per cleared row below it.
    /// </summary>
    public void checkForFullLine()
#pragma warning restore IDE1006
    {
        _fullLines.Clear();
        for (var row = 0; row < CubeMatrixLength1; row++)
        {
            var full = true;
            for (var column = 0; column < CubeMatrixLength0 && full; column++)
            {
                full = _hasCubeMatrix[column, row];
            }

            if (full)
            {
                _fullLines.Add(row);
            }
        }

        var controller = Required.Of(SceneCubesController.Instance, nameof(CubeArray));
        if (_fullLines.Count == 0 || controller is null)
        {
            return;
        }

        var cubes = controller.GetAllCubes();
        for (var k = 0; k < _fullLines.Count; k++)
        {
            var line = _fullLines[k];
            foreach (var cube in cubes)
            {
                var position = cube.Transform.Position;
                var row = (int)position.Y;
                if (cube.IsCubeAlive && row == line)
                {
                    controller.DestroyCube(cube);
                }
                else if (cube.CanMove && row > line)
                {
                    cube.Transform.Position = position with { Y = position.Y - 1 };
                }
            }

            // Keep the remaining entries in step with the rows that have just moved down.
            for (var j = 0; j < _fullLines.Count; j++)
            {
                _fullLines[j]--;
            }
        }
    }

    private static bool TryGetCell(Cube cube, out int column, out int row)
    {
        var position = cube.Transform.Position;
        column = (int)MathF.Floor(position.X);
        row = (int)MathF.Floor(position.Y);
        return column >= 0 && column < CubeMatrixLength0 && row >= 0 && row < CubeMatrixLength1;
    }

    protected override void Awake() => Singleton.ClaimLast(ref _instance, this);

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance, this);
    }
}
