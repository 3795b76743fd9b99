using System.Diagnostics.CodeAnalysis;

/// <summary>
/// A map from position key (row + column × 10000) to cube, as the movement loop and the merge step use
/// it: the first cube added under a key owns it. Keys of board cells go to a flat array (one slot per
/// cell, no hashing); any other key, such as the row below the floor, goes to a small dictionary. It
/// behaves exactly like a dictionary keyed by the position key, and clearing it allocates nothing.
/// </summary>
public sealed class PositionMap
{
    private readonly Cube?[] _cells = new Cube?[CubeArray.CubeMatrixLength0 * CubeArray.CubeMatrixLength1];
    private readonly Dictionary<int, Cube> _offBoard;
    private int _count;

    public PositionMap(int offBoardCapacity)
    {
        _offBoard = new Dictionary<int, Cube>(offBoardCapacity);
    }

    public int Count => _count + _offBoard.Count;

    public void Clear()
    {
        if (_count > 0)
        {
            Array.Clear(_cells);
            _count = 0;
        }

        if (_offBoard.Count > 0)
        {
            _offBoard.Clear();
        }
    }

    /// <summary>Adds the cube under the key of (column, row) unless it is taken; the same as adding under <see cref="Cube.GetPositionId"/>.</summary>
    public bool TryAdd(int column, int row, Cube cube) =>
        IsBoardCell(column, row) ? TryAddSlot((column * CubeArray.CubeMatrixLength1) + row, cube) : _offBoard.TryAdd(Cube.GetPositionId(column, row), cube);

    /// <summary>The cube under the key of (column, row); the same as looking up <see cref="Cube.GetPositionId"/>.</summary>
    public bool TryGetValue(int column, int row, [NotNullWhen(true)] out Cube? cube)
    {
        if (IsBoardCell(column, row))
        {
            cube = _cells[(column * CubeArray.CubeMatrixLength1) + row];
            return cube is not null;
        }

        return TryGetValue(Cube.GetPositionId(column, row), out cube);
    }

    /// <summary>Adds the cube under the key unless the key is taken; true when added.</summary>
    public bool TryAdd(int key, Cube cube)
    {
        var slot = Slot(key);
        return slot < 0 ? _offBoard.TryAdd(key, cube) : TryAddSlot(slot, cube);
    }

    public bool TryGetValue(int key, [NotNullWhen(true)] out Cube? cube)
    {
        var slot = Slot(key);
        if (slot < 0)
        {
            if (_offBoard.TryGetValue(key, out var found))
            {
                cube = found;
                return true;
            }

            cube = null;
            return false;
        }

        cube = _cells[slot];
        return cube is not null;
    }

    /// <summary>The cube under the key of board cell (column, row); the caller guarantees the cell is on the board.</summary>
    public Cube? GetBoardCell(int column, int row) => _cells[(column * CubeArray.CubeMatrixLength1) + row];

    private static bool IsBoardCell(int column, int row) =>
        (uint)column < (uint)CubeArray.CubeMatrixLength0 && (uint)row < (uint)CubeArray.CubeMatrixLength1;

    private bool TryAddSlot(int slot, Cube cube)
    {
        if (_cells[slot] is not null)
        {
            return false;
        }

        _cells[slot] = cube;
        _count++;
        return true;
    }

    /// <summary>The array slot of a board cell's key, or −1 for any other key.</summary>
    private static int Slot(int key)
    {
        if (key < 0)
        {
            return -1;
        }

        var column = key / Cube.X_UNIQUE_VALUE;
        var row = key - (column * Cube.X_UNIQUE_VALUE);
        if (column >= CubeArray.CubeMatrixLength0 || row >= CubeArray.CubeMatrixLength1)
        {
            return -1;
        }

        return (column * CubeArray.CubeMatrixLength1) + row;
    }
}
