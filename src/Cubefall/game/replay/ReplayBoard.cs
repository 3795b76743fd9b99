using Cubefall.Engine;

/// <summary>
/// A look at a board during a re-run: its 8 × 17 cells (the type of the cube in each, or empty), the
/// steps taken, the score and the highest cube so far. The runner fills one instance again and again, so
/// a caller that keeps something must copy it.
/// </summary>
public sealed class ReplayBoard
{
    public const int COLUMNS = 8;
    public const int ROWS = 17;

    /// <summary>The value of an empty cell in <see cref="CellType"/>.</summary>
    public const int EMPTY = -1;

    private readonly int[] _cells = new int[COLUMNS * ROWS];

    public int Steps { get; private set; }

    public int Score { get; private set; }

    public int HighestType { get; private set; }

    /// <summary>The cube type in (column, row), row 0 at the bottom, or <see cref="EMPTY"/>.</summary>
    public int CellType(int column, int row) => _cells[(row * COLUMNS) + column];

    /// <summary>The number on the cube in (column, row) (2, 4, 8, …), or 0 for an empty cell.</summary>
    public double CellNumber(int column, int row) => CellType(column, row) is var t && t == EMPTY ? 0 : Math.Pow(2, t + 1);

    /// <summary>The hash of this board, as <see cref="Hash"/> computes it.</summary>
    public ulong BoardHash { get; private set; }

    /// <summary>Takes the board of the calling thread's scene (every cube in play, the hanging group's too, in the cell of its rounded-down position).</summary>
    public void Capture(Movement movement)
    {
        Array.Fill(_cells, EMPTY);
        if (Required.Of(SceneCubesController.Instance, nameof(ReplayBoard)) is { } controller)
        {
            foreach (var cube in controller.GetAllCubes())
            {
                if (!cube.IsCubeAlive)
                {
                    continue;
                }

                var p = cube.Transform.Position;
                int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
                if (x >= 0 && x < COLUMNS && y >= 0 && y < ROWS)
                {
                    _cells[(y * COLUMNS) + x] = cube.CubeType;
                }
            }
        }

        Steps = movement.StepCount;
        Score = movement.MatchScore;
        HighestType = movement.MatchHighestType;
        BoardHash = Hash(_cells, Steps, Score, HighestType);
    }

    /// <summary>
    /// FNV-1a (64 bits) over the cells row by row from the bottom left (type + 1, 0 when empty, as four
    /// little-endian bytes each), then the steps, the score and the highest type the same way.
    /// </summary>
    public static ulong Hash(ReadOnlySpan<int> cells, int steps, int score, int highestType)
    {
        var hash = 14695981039346656037UL;
        foreach (var cell in cells)
        {
            hash = Mix(hash, cell + 1);
        }

        hash = Mix(hash, steps);
        hash = Mix(hash, score);
        return Mix(hash, highestType);
    }

    /// <summary>The state this board shows, as a replay file records it.</summary>
    public ReplayResult ToResult(bool ended) => new(Steps, Score, HighestType, BoardHash, ended);

    private static ulong Mix(ulong hash, int value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= 1099511628211UL;
        }

        return hash;
    }
}
