using Nox.Game.DictionaryJson;

namespace Nox.Game.Tests.Support;

/// <summary>A full board as the game saves it: the score fields, 136 cubes and the hanging group.</summary>
public static class BoardFixture
{
    /// <summary>
    /// A full board in the layout the game's board writes: "cubes" is an object with "count" and one entry
    /// "cubes_i" per cube, zero values are left out, and cubes still falling have fractional heights.
    /// </summary>
    public static SaveDictionary CreateAsStored()
    {
        var data = new SaveDictionary();
        data.SetInt("score", 1234);
        data.SetInt("maxCubeType", 11);
        var cubes = new SaveDictionary();
        cubes.SetInt("count", 136);
        for (var i = 0; i < 136; i++)
        {
            var cube = new SaveDictionary();
            cube.SetInt("type", 1 + (i % 11));
            cube.SetFloat("x", i % 8);
            cube.SetFloat("y", (i / 8) + (i % 29 == 0 ? 0.603687f : 0f));
            cubes.SetDictionary($"cubes_{i}", cube);
        }

        data.SetDictionary("cubes", cubes);
        data.SetDictionary("movement", Movement());
        return data;
    }

    public static SaveDictionary Create()
    {
        var data = new SaveDictionary();
        data.SetInt("score", 1234);
        data.SetInt("bestScore", 5678);
        data.SetInt("lastSyncedScore", 5000);
        data.SetInt("totalAds", 3);
        data.SetInt("maxCubeType", 11);

        var cubes = new List<object?>();
        for (var x = 0; x < 8; x++)
        {
            for (var y = 0; y < 17; y++)
            {
                var cube = new SaveDictionary();
                cube.SetInt("type", 1 + ((x * 17 + y) % 11));
                cube.SetFloat("x", x, needOptimize: false);
                cube.SetFloat("y", y + (y % 3 == 0 ? 0.5f : 0f), needOptimize: false);
                cubes.Add(cube);
            }
        }

        data["cubes"] = cubes;
        data.SetDictionary("movement", Movement());
        return data;
    }

    // The hanging group.
    private static SaveDictionary Movement()
    {
        var movement = new SaveDictionary();
        movement.SetInt("state", 1);
        movement.SetBool("has", true);
        movement.SetInt("index", 4);
        movement.SetInt("cube0", 1);
        movement.SetInt("cube1", 2);
        movement.SetInt("cube2", 3);
        movement.SetInt("cube3", 1);
        return movement;
    }
}
