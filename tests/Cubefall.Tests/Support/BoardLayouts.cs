namespace Cubefall.Tests.Support;

/// <summary>Boards for the cost checks, placed on a scene whose loop holds its spawns.</summary>
public static class BoardLayouts
{
    /// <summary>
    /// Fills rows 0..rows-1 with resting cubes of four types laid so that no two neighbours (diagonals
    /// included) are equal: the merge step tries every cube and finds nothing, its most expensive case.
    /// </summary>
    public static void FillWithoutMerges(BoardTestScene t, int rows)
    {
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                t.Place((x % 2) + (2 * (y % 2)), x, y);
            }
        }
    }

    /// <summary>
    /// Fills every cell with a 2, so merges, removals and falls go on for a long time. Cubes parked in any
    /// pool are taken first and re-dressed as 2s, so that a refill after a clear starts, like the first
    /// fill, with every pool empty.
    /// </summary>
    public static void FillWithTwos(BoardTestScene t, int maxPooledType = 20)
    {
        for (var y = 0; y < 17; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var pooledType = Enumerable.Range(0, maxPooledType + 1).FirstOrDefault(type => t.Controller.GetCubePool(type).Count > 0, -1);
                var cube = pooledType < 0 ? t.Place(0, x, y) : t.Place(pooledType, x, y);
                t.Controller.SetCubeType(cube, 0, false);
            }
        }
    }
}
