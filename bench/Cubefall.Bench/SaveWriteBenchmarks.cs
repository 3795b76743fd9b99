using System.Text;
using BenchmarkDotNet.Attributes;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

namespace Cubefall.Bench;

/// <summary>
/// What a save costs the desktop game, which saves whenever a dropped group comes to rest: the save text
/// of a full board (136 cubes) made from the board, and its atomic write into the file-backed store
/// (temporary file, flush to disk, rename) in a folder of the temporary file system and of the data disk.
/// Loading the same board back (checked first, then every cube made) shows the load's cost per cube.
/// </summary>
[MemoryDiagnoser]
public class SaveWriteBenchmarks
{
    private Scene _scene = null!;
    private BoardScene _board = null!;
    private FilePreferencesStore _store = null!;
    private FilePreferencesStore _backgroundStore = null!;
    private string _folder = "";
    private string _saveText = "";
    private IDictionary<string, object?> _cubes = null!;

    public enum Disk
    {
        /// <summary>/tmp (often memory-backed).</summary>
        TempFolder,

        /// <summary>A folder beside the benchmark (the disk that holds the checkout).</summary>
        WorkFolder,
    }

    [Params(Disk.TempFolder, Disk.WorkFolder)]
    public Disk Where { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.Seed(1);
        _scene = new Scene();
        _board = BoardSceneContent.Build(_scene);
        for (var y = 0; y < 17; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var cube = _board.Controller.CreateCube((x % 2) + (2 * (y % 2)));
                cube.Transform.Position = new System.Numerics.Vector3(x, y, 0);
            }
        }

        _saveText = MakeSaveText();
        _cubes = _board.Controller.SaveToDictionary();
        var root = Where == Disk.TempFolder ? Path.GetTempPath() : AppContext.BaseDirectory;
        _folder = Directory.CreateDirectory(Path.Combine(root, "cubefall-save-bench-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        _store = new FilePreferencesStore(Path.Combine(_folder, "preferences.json"));
        _backgroundStore = new FilePreferencesStore(Path.Combine(_folder, "background.json")) { WritesInBackground = true };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _backgroundStore.WaitForWrites();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The board's dictionary, its JSON and Base64: the text a save writes.</summary>
    [Benchmark]
    public string MakeSaveText()
    {
        var data = new SaveDictionary();
        data.SetInt("score", 1234);
        data.SetDictionary("cubes", _board.Controller.SaveToDictionary());
        data.SetDictionary("movement", _board.Movement.SaveToDictionary());
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(Json.Serialize(data)));
    }

    /// <summary>The store's atomic write of that text, flushed to disk.</summary>
    [Benchmark]
    public void AtomicWrite()
    {
        _store.SetString("save", _saveText);
        _store.Save();
    }

    /// <summary>
    /// What the frame pays for the same save when the store writes in the background (as the desktop
    /// game's does): the snapshot and the hand-over to the writer thread, which does the disk work.
    /// </summary>
    [Benchmark]
    public void BackgroundWriteHandOff()
    {
        _backgroundStore.SetString("save", _saveText);
        _backgroundStore.Save();
    }

    /// <summary>Checking a saved full board and putting its 136 cubes into play, then emptying the board again.</summary>
    [Benchmark]
    public int CheckAndLoadFullBoard()
    {
        _board.Controller.Clear();
        _board.Controller.LoadFromDictionary(_cubes);
        return _board.Controller.GetAllCubes().Count;
    }
}
