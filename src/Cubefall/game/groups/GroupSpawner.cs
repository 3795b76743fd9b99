using System.Numerics;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

/// <summary>
/// Makes the falling groups from the group templates. The saved "index" of a hanging group refers to
/// the order of <see cref="groups"/>, so that order stays stable between versions. The next group is
/// dealt one group ahead, so the player can see it before it comes: the group that spawns is always the
/// one that was shown, and the shown one is saved with the game and restored. Every draw of a match (the
/// shapes and the cube numbers) comes from the match's own generator, seeded when the match starts, so
/// a seed and the player's inputs give the same match everywhere; nothing else draws from it.
/// </summary>
public sealed class GroupSpawner : Component, IDictionarable
{
    private static readonly string[] _nextCubeKeys = ["cube0", "cube1", "cube2", "cube3"];

    private readonly int[] _nextTypes = new int[4];
    private readonly List<int> _scratch = new(CubesGroup.DEALT_TYPES);
    private int _nextIndex = -1;
    private readonly Pcg32 _random;
    private ulong _seed;

    /// <summary>Where a new group's origin is placed.</summary>
    public static readonly Vector3 SpawnPosition = new(3, 14, 0);

    // One board per thread: a replay re-runs on a thread of its own beside the game's board.
    [ThreadStatic]
    private static GroupSpawner? _instance;

    public static GroupSpawner? Instance => _instance;

    /// <summary>Makes <paramref name="board"/>'s groupSpawner the calling thread's own (see <see cref="BoardScene.AdoptOnThisThread"/>).</summary>
    internal static void AdoptOnThisThread(GroupSpawner board) => Singleton.Adopt(ref _instance, board);

#pragma warning disable IDE1006 // established name of the template list
    /// <summary>The group templates, in their stable order.</summary>
    public IReadOnlyList<Prefab> groups { get; private set; } = [];
#pragma warning restore IDE1006

    public GroupSpawner()
    {
        _seed = MatchSeeds.Draw();
        _random = new Pcg32(_seed);
    }

    /// <summary>The match's generator: its state goes into the saved game, so a resumed match goes on with the same stream.</summary>
    public Pcg32 MatchRandom => _random;

    /// <summary>The seed the generator's stream began from (the first match of a fresh game plays it).</summary>
    public ulong Seed => _seed;

    /// <summary>A match begins: the generator starts the stream of <paramref name="seed"/> and deals the first next group from it.</summary>
    public void StartMatch(ulong seed)
    {
        _seed = seed;
        _random.Seed(seed);
        DealNext();
    }

    /// <summary>Scene wiring: the group templates.</summary>
    public void Init(IReadOnlyList<Prefab> groupTemplates) => groups = groupTemplates;

#pragma warning disable IDE1006 // established name of the spawn operation
    /// <summary>The group shown as the next one: a new group of a random template with four random types.</summary>
    public CubesGroup spawnNext()
#pragma warning restore IDE1006
    {
        EnsureNext();
        var group = Copy(_nextIndex);
        group.CreateCubes(_nextTypes);
        DealNext();
        return group;
    }

    /// <summary>The template of the group that spawns next (dealt now when none is).</summary>
    public int NextIndex
    {
        get
        {
            EnsureNext();
            return _nextIndex;
        }
    }

    /// <summary>The types of the next group's cubes in block order (dealt now when none is).</summary>
    public IReadOnlyList<int> NextTypes
    {
        get
        {
            EnsureNext();
            return _nextTypes;
        }
    }

    /// <summary>Raised when the next group changes (a spawn, a load).</summary>
    public event Action? NextChangedEvent;

    /// <summary>The next group's entry: "has", its template "index" and its types "cube0" … "cube3".</summary>
    public IDictionary<string, object?> SaveToDictionary()
    {
        var data = new SaveDictionary();
        if (_nextIndex < 0)
        {
            return data;
        }

        data.SetBool("has", true, false, true);
        data.SetInt("index", _nextIndex, 0, true);
        for (var i = 0; i < _nextTypes.Length; i++)
        {
            data.SetInt(_nextCubeKeys[i], _nextTypes[i], 0, true);
        }

        return data;
    }

    /// <summary>Restores the shown next group; an absent or unusable entry (a store from before the preview) deals a new one.</summary>
    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        var index = data.GetInt("index", 0);
        var valid = data.GetBool("has", false) && index >= 0 && index < groups.Count;
        for (var i = 0; i < _nextTypes.Length && valid; i++)
        {
            var cubeType = data.GetInt(_nextCubeKeys[i], 0);
            valid = cubeType is >= 0 and < CubesGroup.DEALT_TYPES;
            _nextTypes[i] = cubeType;
        }

        if (valid)
        {
            _nextIndex = index;
            NextChangedEvent?.Invoke();
        }
        else
        {
            DealNext();
        }
    }

    /// <summary>The group of template <paramref name="index"/> with the given types on blocks 1–4 (a restored group).</summary>
    public CubesGroup SpawnSpecific(int index, int cube0, int cube1, int cube2, int cube3)
    {
        var group = Copy(index);
        group.CreateCubes([cube0, cube1, cube2, cube3]);
        return group;
    }

    protected override void Awake()
    {
        if (!Singleton.ClaimOrDestroySelf(ref _instance, this))
        {
            return;
        }
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance, this);
    }

    private void EnsureNext()
    {
        if (_nextIndex < 0)
        {
            DealNext();
        }
    }

    private void DealNext()
    {
        _nextIndex = _random.Range(0, groups.Count);
        CubesGroup.DealTypes(_random, _nextTypes, _scratch);
        NextChangedEvent?.Invoke();
    }

    private CubesGroup Copy(int index)
    {
        var obj = groups[index].Instantiate(Scene);
        obj.Transform.Position = SpawnPosition;
        obj.Transform.LocalRotation = Quaternion.Identity;
        var group = obj.GetComponent<CubesGroup>() ?? throw new InvalidOperationException($"Group template {index} has no CubesGroup.");
        group.Index = index;
        return group;
    }
}
