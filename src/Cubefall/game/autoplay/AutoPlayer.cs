using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// A built-in player for demonstrations, soak runs and benchmarks. For each hanging group it tries every
/// rotation and column, scores where the cubes would land (merges they would make at once, how high the
/// board gets, how rough its surface becomes), then turns, slides and drops the group one step at a time
/// through the same operations the touch panel and the keys use.
/// </summary>
public sealed class AutoPlayer : Component
{
    // The spawn rows start at 12: a board whose stacks reach them is about to end.
    private const int DANGER_ROW = 11;

    private readonly LandingPredictor _predictor = new();
    private readonly int[,] _grid = new int[CubeArray.CubeMatrixLength0, CubeArray.CubeMatrixLength1];
    private readonly List<(float Y, int Type)>[] _columns = CreateColumns();
    private readonly Vector3[] _positions = new Vector3[4];
    private readonly Vector2Int[] _cells = new Vector2Int[4];

    private float _actionDelay = 0.12f;
    private Movement? _movement;
    private SceneCubesController? _cubes;
    private float _timer;
    private CubesGroup? _planned;
    private int _targetRotation;
    private int _targetX;

    /// <summary>Scene wiring: seconds between two of the player's actions (turn, slide, drop), the movement loop it plays through and the cubes it reads.</summary>
    public void Init(float actionDelay, Movement movement, SceneCubesController cubes)
    {
        _actionDelay = actionDelay;
        _movement = movement;
        _cubes = cubes;
    }

    /// <summary>Groups dropped so far.</summary>
    public int Drops { get; private set; }

    protected override void Update()
    {
        var movement = Required.Of(_movement, nameof(AutoPlayer));
        if (movement is null || !movement.TakesCommands)
        {
            return;
        }

        _timer -= Clock.DeltaTime;
        if (_timer > 0)
        {
            return;
        }

        _timer = _actionDelay;
        var group = movement.actualGroup!;
        if (!ReferenceEquals(group, _planned))
        {
            _planned = group;
            Plan(group);
            return;
        }

        Act(movement, group);
    }

    /// <summary>One step toward the planned placement; a refused turn or slide settles for where the group is.</summary>
    private void Act(Movement movement, CubesGroup group)
    {
        var rotation = group.Rotation;
        var current = rotation.rotAngel / 90;
        if (current != _targetRotation)
        {
            var forward = ((_targetRotation - current) + 4) % 4;
            if (forward <= 2)
            {
                movement.RotateLeft();
            }
            else
            {
                movement.RotateRight();
            }

            if (rotation.rotAngel / 90 == current)
            {
                _targetRotation = current;
            }

            return;
        }

        var x = (int)MathF.Round(movement.GetPosX());
        if (x != _targetX)
        {
            if (!movement.SetPosX(x + Math.Sign(_targetX - x)))
            {
                _targetX = x;
            }

            return;
        }

        movement.Shoot();
        Drops++;
    }

    private void Plan(CubesGroup group)
    {
        var controller = Required.Of(_cubes, nameof(AutoPlayer));
        if (controller is null)
        {
            return;
        }

        var cubes = controller.GetAllCubes();
        _predictor.ReadBoard(cubes);
        ReadGrid(cubes);

        var rotation = group.Rotation;
        var origin = group.Transform.Position;
        var best = float.NegativeInfinity;
        _targetRotation = rotation.rotAngel / 90;
        _targetX = (int)MathF.Round(origin.X);
        for (var r = 0; r < rotation.rotation.Length; r++)
        {
            var offsets = rotation.rotation[r];
            for (var x = -3; x < CubeArray.CubeMatrixLength0 + 3; x++)
            {
                if (!Place(offsets, group.Cubes.Count, new Vector3(x, origin.Y, 0)))
                {
                    continue;
                }

                var score = Score(group);
                if (score > best)
                {
                    best = score;
                    _targetRotation = r;
                    _targetX = x;
                }
            }
        }
    }

    // Where the group's cubes stand with these offsets at this origin; false when one leaves the board.
    private bool Place(Vector3[] offsets, int count, Vector3 origin)
    {
        for (var i = 0; i < 4; i++)
        {
            if (i >= count || i >= offsets.Length)
            {
                return false;
            }

            var p = origin + offsets[i];
            if (p.X < 0 || p.X > CubeArray.CubeMatrixLength0 - 1)
            {
                return false;
            }

            _positions[i] = p;
        }

        _predictor.Land(_positions, _cells);
        return true;
    }

    private float Score(CubesGroup group)
    {
        Span<int> heights = stackalloc int[CubeArray.CubeMatrixLength0];
        _predictor.Heights.CopyTo(heights);
        for (var i = 0; i < 4; i++)
        {
            var c = _cells[i];
            if (c.Y >= CubeArray.CubeMatrixLength1)
            {
                return float.NegativeInfinity;
            }

            heights[c.X] = Math.Max(heights[c.X], c.Y + 1);
        }

        float merges = 0, near = 0, landedRows = 0;
        for (var i = 0; i < 4; i++)
        {
            var cell = _cells[i];
            var type = group.Cubes[i].CubeType;
            landedRows += cell.Y;
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    if (dx == 0 && dy == 0)
                    {
                        continue;
                    }

                    var other = TypeAt(group, cell.X + dx, cell.Y + dy, i);
                    if (other == type)
                    {
                        merges++;
                    }
                    else if (other >= 0 && Math.Abs(other - type) == 1)
                    {
                        near++;
                    }
                }
            }
        }

        int highest = 0, roughness = 0;
        for (var c = 0; c < CubeArray.CubeMatrixLength0; c++)
        {
            highest = Math.Max(highest, heights[c]);
            if (c > 0)
            {
                roughness += Math.Abs(heights[c] - heights[c - 1]);
            }
        }

        var danger = Math.Max(0, highest - DANGER_ROW);
        return (8f * merges) + (1.5f * near) - (0.8f * highest) - (0.5f * roughness) - (0.3f * landedRows) - (60f * danger);
    }

    // The type in a cell after the landing: a cube of the group (other than the asking one) or a settled board cube; −1 for none.
    private int TypeAt(CubesGroup group, int column, int row, int asking)
    {
        if (column < 0 || column >= CubeArray.CubeMatrixLength0 || row < 0 || row >= CubeArray.CubeMatrixLength1)
        {
            return -1;
        }

        for (var i = 0; i < 4; i++)
        {
            if (i != asking && _cells[i].X == column && _cells[i].Y == row)
            {
                return group.Cubes[i].CubeType;
            }
        }

        return _grid[column, row];
    }

    // The board as it will stand once settled: each column's free cubes stacked from the floor in height order.
    private void ReadGrid(List<Cube> cubes)
    {
        foreach (var column in _columns)
        {
            column.Clear();
        }

        foreach (var cube in cubes)
        {
            if (!cube.CanMove)
            {
                continue;
            }

            var p = cube.Transform.Position;
            var c = (int)MathF.Floor(p.X);
            if (c >= 0 && c < CubeArray.CubeMatrixLength0)
            {
                _columns[c].Add((p.Y, cube.CubeType));
            }
        }

        for (var c = 0; c < CubeArray.CubeMatrixLength0; c++)
        {
            var column = _columns[c];
            column.Sort(static (a, b) => a.Y.CompareTo(b.Y));
            for (var r = 0; r < CubeArray.CubeMatrixLength1; r++)
            {
                _grid[c, r] = r < column.Count ? column[r].Type : -1;
            }
        }
    }

    private static List<(float, int)>[] CreateColumns()
    {
        var columns = new List<(float, int)>[CubeArray.CubeMatrixLength0];
        for (var i = 0; i < CubeArray.CubeMatrixLength0; i++)
        {
            columns[i] = new List<(float, int)>(CubeArray.CubeMatrixLength1);
        }

        return columns;
    }
}
