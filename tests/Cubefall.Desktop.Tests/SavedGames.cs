using System.Text;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

namespace Cubefall.Desktop.Tests;

/// <summary>Saved games written into a data folder before the game starts, as an earlier run would have left them.</summary>
public static class SavedGames
{
    /// <summary>The board entry of free cubes at (column, row) with their types.</summary>
    public static SaveDictionary Cubes(IReadOnlyList<(int X, int Y, int Type)> cells)
    {
        var cubes = new SaveDictionary();
        for (var i = 0; i < cells.Count; i++)
        {
            var cube = new SaveDictionary();
            cube.SetInt("type", cells[i].Type);
            cube.SetFloat("x", cells[i].X);
            cube.SetFloat("y", cells[i].Y);
            cubes.SetDictionary("cubes_" + i, cube);
        }

        cubes.SetInt("count", cells.Count);
        return cubes;
    }

    /// <summary>Writes <paramref name="save"/> as the saved game of the data folder's store.</summary>
    public static void Write(string dataDir, IDictionary<string, object?> save)
    {
        Directory.CreateDirectory(dataDir);
        var store = new FilePreferencesStore(Path.Combine(dataDir, "preferences.json"));
        store.SetString("save", Convert.ToBase64String(Encoding.UTF8.GetBytes(Json.Serialize(save))));
        store.Save();
        store.WaitForWrites();
    }
}
