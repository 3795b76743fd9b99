using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// Makes the falling groups from the group templates. The saved "index" of a hanging group refers to
/// the order of <see cref="groups"/>, so that order stays stable between versions.
/// </summary>
public sealed class GroupSpawner : Component
{
    /// <summary>Where a new group's origin is placed.</summary>
    public static readonly Vector3 SpawnPosition = new(3, 14, 0);

    private static GroupSpawner? _instance;

    public static GroupSpawner? Instance => _instance;

#pragma warning disable IDE1006 // established name of the template list
    /// <summary>The group templates, in their stable order.</summary>
    public IReadOnlyList<Prefab> groups { get; private set; } = [];
#pragma warning restore IDE1006

    /// <summary>Scene wiring: the group templates.</summary>
    public void Init(IReadOnlyList<Prefab> groupTemplates) => groups = groupTemplates;

#pragma warning disable IDE1006 // established name of the spawn operation
    /// <summary>A new group of a random template with four random types.</summary>
    public CubesGroup spawnNext()
#pragma warning restore IDE1006
    {
        var i = GameRandom.Range(0, groups.Count);
        var group = Copy(i);
        group.CreateCubes();
        return group;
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
