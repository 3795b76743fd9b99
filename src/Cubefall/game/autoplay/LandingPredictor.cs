using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// Where things come to rest. Every free cube falls on its own until it stands on the floor or on another
/// cube, so once the board has settled each column is a gap-free stack; a dropped group's cubes land on
/// the stacks of their own columns, lowest first. Merges that may happen meanwhile are not foreseen.
/// Works on buffers it keeps, so asking every frame allocates nothing.
/// </summary>
public sealed class LandingPredictor
{
    private readonly int[] _heights = new int[CubeArray.CubeMatrixLength0];
    private readonly int[] _order = new int[4];

    /// <summary>How many cubes each column will hold once every free cube has landed.</summary>
    public ReadOnlySpan<int> Heights => _heights;

    /// <summary>Counts the settled stack of every column from the board's free cubes.</summary>
    public void ReadBoard(IReadOnlyList<Cube> cubes)
    {
        Array.Clear(_heights);
        for (var i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            if (!cube.CanMove)
            {
                continue;
            }

            var column = (int)MathF.Floor(cube.Transform.Position.X);
            if (column >= 0 && column < CubeArray.CubeMatrixLength0)
            {
                _heights[column]++;
            }
        }
    }

    /// <summary>
    /// The cell each cube of <paramref name="group"/> would rest in if the group were dropped now, in the
    /// group's cube order; a cube outside the board's columns gets column −1. Call <see cref="ReadBoard"/> first.
    /// </summary>
    public int PredictGroup(CubesGroup group, Span<Vector2Int> cells)
    {
        var cubes = group.Cubes;
        var n = Math.Min(Math.Min(cubes.Count, cells.Length), _order.Length);
        Span<Vector3> positions = stackalloc Vector3[4];
        for (var i = 0; i < n; i++)
        {
            positions[i] = cubes[i].Transform.Position;
        }

        Land(positions[..n], cells);
        return n;
    }

    /// <summary>Lands cubes standing at <paramref name="positions"/> on the stacks read last; fills <paramref name="cells"/> in the same order.</summary>
    public void Land(ReadOnlySpan<Vector3> positions, Span<Vector2Int> cells)
    {
        var n = Math.Min(positions.Length, _order.Length);
        Span<int> heights = stackalloc int[CubeArray.CubeMatrixLength0];
        _heights.CopyTo(heights);

        // Lowest first: within a column the lower cube lands first and the one above it lands on top.
        for (var i = 0; i < n; i++)
        {
            _order[i] = i;
        }

        for (var i = 1; i < n; i++)
        {
            var k = _order[i];
            var j = i - 1;
            while (j >= 0 && positions[_order[j]].Y > positions[k].Y)
            {
                _order[j + 1] = _order[j];
                j--;
            }

            _order[j + 1] = k;
        }

        for (var i = 0; i < n; i++)
        {
            var k = _order[i];
            var column = (int)MathF.Floor(positions[k].X);
            if (column < 0 || column >= CubeArray.CubeMatrixLength0)
            {
                cells[k] = new Vector2Int(-1, 0);
                continue;
            }

            cells[k] = new Vector2Int(column, Math.Min(heights[column], CubeArray.CubeMatrixLength1));
            heights[column]++;
        }
    }
}
