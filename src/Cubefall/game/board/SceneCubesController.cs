using System.Globalization;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

/// <summary>
/// The one registry of every cube in play. It owns all cubes: they move between play and the per-type
/// pools and are never destroyed. Removal is deferred to one pass per frame and done by swap-remove,
/// so it costs constant time per cube; the order of the in-play list is part of the game's behaviour.
/// </summary>
public sealed class SceneCubesController : Component, IDictionarable
{
    private readonly List<Cube> _cubesInGame = new(50);
    private readonly List<Cube> _tempCubesToRemove = new(10);
    private readonly Dictionary<int, CubePool> _poolByCubeType = [];

    /// <summary>Label texts of types below this are made once and kept (136 cells cannot hold a higher type).</summary>
    public const int CACHED_LABEL_TYPES = 160;

    // Label texts by type, made once per type so that merges do not format numbers every time.
    private readonly string?[] _valueStrings = new string?[CACHED_LABEL_TYPES];

    private Transform? _poolRoot;
    private Prefab? _cubeTemplate;
    private IReadOnlyList<Material> _templateMaterials = [];

    // One board per thread: a replay re-runs on a thread of its own beside the game's board.
    [ThreadStatic]
    private static SceneCubesController? _instance;

    public static SceneCubesController? Instance => _instance;

    /// <summary>Makes <paramref name="board"/>'s sceneCubesController the calling thread's own (see <see cref="BoardScene.AdoptOnThisThread"/>).</summary>
    internal static void AdoptOnThisThread(SceneCubesController board) => Singleton.Adopt(ref _instance, board);

    /// <summary>Scene wiring: where pooled cubes park, the cube template, the materials by type (the last serves beyond).</summary>
    public void Init(Transform poolRoot, Prefab cubeTemplate, IReadOnlyList<Material> templateMaterials)
    {
        _poolRoot = poolRoot;
        _cubeTemplate = cubeTemplate;
        _templateMaterials = templateMaterials;
    }

    /// <summary>
    /// Dresses every cube, in play or pooled, in <paramref name="materials"/> (a change of theme); cubes made
    /// later take them too.
    /// </summary>
    public void SetTemplateMaterials(IReadOnlyList<Material> materials)
    {
        _templateMaterials = materials;
        foreach (var cube in _cubesInGame)
        {
            cube.SetMaterial(GetTemplateMaterial(cube.CubeType));
        }

        foreach (var (cubeType, pool) in _poolByCubeType)
        {
            foreach (var cube in pool.Cubes)
            {
                cube.SetMaterial(GetTemplateMaterial(cubeType));
            }
        }
    }

    /// <summary>
    /// Puts a cube of <paramref name="cubeType"/> into play: from its own pool when it has one, else a
    /// parked cube of another type dressed anew, and only when every pool is empty a new copy. Merged
    /// cubes park in the pools of high types that new groups never ask for, so without the second step
    /// each match would leave its merged cubes behind for good.
    /// </summary>
    public Cube CreateCube(int cubeType)
    {
        var cube = GetCubePool(cubeType).GetFromPool();
        if (cube is null && TakeFromAnyPool() is { } other)
        {
            SetCubeType(other, cubeType, false);
            cube = other;
        }

        if (cube is null)
        {
            cube = InstantiateCube(cubeType);
        }
        else
        {
            // A pooled cube keeps its world position; callers place it.
            cube.Transform.SetParent(null, keepWorldPosition: true);
        }

        _cubesInGame.Add(cube);
        cube.IsDestroyed = false;
        cube.WorldIndex = _cubesInGame.Count - 1;
        return cube;
    }

    /// <summary>Requests removal: the cube stops taking part at once and leaves play at the next removal pass.</summary>
    public void DestroyCube(Cube cube)
    {
        if (_tempCubesToRemove.Contains(cube))
        {
            ConsoleLog.Log("_tempCubesToRemove already has this cube");
            return;
        }

        cube.IsDestroyed = false;
        cube.IsMarkedToDestroyed = true;
        _tempCubesToRemove.Add(cube);
    }

    /// <summary>Re-dresses a cube as <paramref name="cubeType"/> and returns its value text.</summary>
    public string SetCubeType(Cube cube, int cubeType, bool playAnimation)
    {
        var valueString = GetValueString(cubeType);
        cube.SetData(cubeType, GetTemplateMaterial(cubeType), valueString);
        if (playAnimation)
        {
            cube.PlayAnimationEffect();
        }

        return valueString;
    }

    /// <summary>The live in-play list itself; callers iterate it and must not change it.</summary>
    public List<Cube> GetAllCubes() => _cubesInGame;

    /// <summary>The pool of a type, created empty the first time the type is seen.</summary>
    public CubePool GetCubePool(int cubeType)
    {
        if (!_poolByCubeType.TryGetValue(cubeType, out var pool))
        {
            pool = new CubePool();
            _poolByCubeType.Add(cubeType, pool);
        }

        return pool;
    }

    // The top cube of the first pool that has one.
    private Cube? TakeFromAnyPool()
    {
        foreach (var pool in _poolByCubeType.Values)
        {
            if (pool.Count > 0)
            {
                return pool.GetFromPool();
            }
        }

        return null;
    }

    /// <summary>Parks a cube in the pool of the type it shows. The in-play list is the caller's business.</summary>
    public void ReturnCubeToPool(Cube cube)
    {
        GetCubePool(cube.CubeType).ReturnToPool(cube);
        cube.Transform.SetParent(_poolRoot, keepWorldPosition: true);
        cube.IsDestroyed = true;
        cube.IsMarkedToDestroyed = false;
    }

    /// <summary>A fresh copy of the cube template dressed as <paramref name="cubeType"/>.</summary>
    public Cube InstantiateCube(int cubeType)
    {
        if (_cubeTemplate is null)
        {
            throw new InvalidOperationException("SceneCubesController has no cube template.");
        }

        var obj = _cubeTemplate.Instantiate(Scene);
        var cube = obj.GetComponent<Cube>() ?? throw new InvalidOperationException("The cube template has no Cube.");
        SetCubeType(cube, cubeType, false);
        return cube;
    }

    public Material GetTemplateMaterial(int cubeType) =>
        cubeType < _templateMaterials.Count ? _templateMaterials[cubeType] : _templateMaterials[^1];

    /// <summary>The removal pass: every cube whose removal was requested leaves play and goes to its pool.</summary>
    public void ProcessRemoving()
    {
        if (_tempCubesToRemove.Count == 0)
        {
            return;
        }

        foreach (var cube in _tempCubesToRemove)
        {
            if (_cubesInGame.Count > 1)
            {
                var i = cube.WorldIndex;
                var last = _cubesInGame[^1];
                _cubesInGame[i] = last;
                last.WorldIndex = i;
                _cubesInGame.RemoveAt(_cubesInGame.Count - 1);
            }
            else
            {
                _cubesInGame.Remove(cube);
            }

            ReturnCubeToPool(cube);
        }

        _tempCubesToRemove.Clear();
    }

    /// <summary>Empties the board: every cube goes back to its pool once; the pools survive.</summary>
    public void Clear()
    {
        foreach (var cube in _tempCubesToRemove)
        {
            ReturnCubeToPool(cube);
        }

        foreach (var cube in _cubesInGame)
        {
            // A cube awaiting removal is in both lists and has just been parked.
            if (!cube.IsDestroyed)
            {
                ReturnCubeToPool(cube);
            }
        }

        _tempCubesToRemove.Clear();
        _cubesInGame.Clear();
    }

    /// <summary>The board's free cubes: "count", then one entry "cubes_{i}" per free cube in registry order.</summary>
    public IDictionary<string, object?> SaveToDictionary()
    {
        var data = new SaveDictionary();
        var count = 0;
        foreach (var cube in _cubesInGame)
        {
            if (cube.CanMove)
            {
                count++;
            }
        }

        data.SetInt("count", count, 0, true);
        var i = 0;
        foreach (var cube in _cubesInGame)
        {
            if (cube.CanMove)
            {
                data.SetDictionary(CubeKey(i), cube.SaveToDictionary());
                i++;
            }
        }

        return data;
    }

    /// <summary>
    /// Puts the saved free cubes into play, in addition to whatever is in play already; an absent entry
    /// reads as a type-0 cube at column 0, row 0.
    /// </summary>
    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        if (data is null)
        {
            return;
        }

        if (FindSaveFault(data) is { } fault)
        {
            throw new InvalidDataException("The saved cubes cannot be loaded: " + fault);
        }

        var count = data.GetInt("count", 0);
        for (var i = 0; i < count; i++)
        {
            var entry = data.GetDictionary(CubeKey(i));
            var cube = CreateCube(entry.GetInt(Cube.TYPE_SAVE_KEY, 0));
            cube.LoadFromDictionary(entry);
        }
    }

    /// <summary>What makes a saved "cubes" entry impossible on a real board, or null when it is one (the save table's rules).</summary>
    public static string? FindSaveFault(IDictionary<string, object?>? data) => SaveCheck.FindCubesFault(data);

    protected override void Awake()
    {
        if (!Singleton.ClaimOrDestroySelf(ref _instance, this))
        {
            return;
        }
    }

    protected override void Update() => ProcessRemoving();

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance, this);
    }

    /// <summary>The key of the saved cube at <paramref name="index"/>: "cubes_0", "cubes_1", ….</summary>
    public static string CubeKey(int index) => string.Format(CultureInfo.InvariantCulture, "cubes_{0}", index);

    private string GetValueString(int cubeType)
    {
        // A saved type can be any number: only the types a match can reach are kept, the rest is made on demand.
        if (cubeType < 0 || cubeType >= CACHED_LABEL_TYPES)
        {
            return Misc.Number2048ToText(Math.Pow(2, cubeType + 1.0));
        }

        return _valueStrings[cubeType] ??= Misc.Number2048ToText(Math.Pow(2, cubeType + 1));
    }
}
