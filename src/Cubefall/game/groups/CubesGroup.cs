using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// A falling group of four cubes in formation: each cube hangs on one block of the group, so moving the
/// origin moves the group and re-placing the blocks re-shapes it.
/// </summary>
public sealed class CubesGroup : Component
{
    /// <summary>The types new groups are dealt: the numbers 2, 4, 8, 16, 32 and 64.</summary>
    public const int DEALT_TYPES = 6;

    private readonly List<Cube> _cubes = new(4);
    private readonly List<int> _tempList = new(DEALT_TYPES);

    /// <summary>The template the group was copied from, as an index into the spawner's templates.</summary>
    public int Index { get; set; }

    /// <summary>The group's rotation component, set in the template.</summary>
    public Rotation Rotation { get; private set; } = null!;

    /// <summary>The group's cubes in block order.</summary>
    public List<Cube> Cubes => _cubes;

    /// <summary>Template wiring.</summary>
    public void Init(Rotation rotation) => Rotation = rotation;

    /// <summary>Attaches four new cubes of different random types from 0–5, one per block, drawn from <paramref name="random"/>.</summary>
    public void CreateCubes(Pcg32 random)
    {
        _cubes.Clear();
        foreach (var block in Rotation.blocks)
        {
            Attach(DealType(random, _tempList, first: _cubes.Count == 0), block);
        }
    }

    /// <summary>
    /// Fills <paramref name="types"/> with different random types from 0–5, drawn as a group deals them
    /// (the next group shown before it spawns is dealt this way).
    /// </summary>
    public static void DealTypes(Pcg32 random, int[] types, List<int> scratch)
    {
        for (var i = 0; i < types.Length; i++)
        {
            types[i] = DealType(random, scratch, first: i == 0);
        }
    }

    // One draw from the types not dealt yet; the first draw of a group starts from all of them.
    private static int DealType(Pcg32 random, List<int> remaining, bool first)
    {
        if (first)
        {
            remaining.Clear();
            for (var t = 0; t < DEALT_TYPES; t++)
            {
                remaining.Add(t);
            }
        }

        var j = random.Range(0, remaining.Count);
        var cubeType = remaining[j];
        remaining.Remove(cubeType);
        return cubeType;
    }

    /// <summary>Attaches cubes of the given types, <paramref name="cubeTypes"/>[i] on block i.</summary>
    public void CreateCubes(IReadOnlyList<int> cubeTypes)
    {
        _cubes.Clear();
        var blocks = Rotation.blocks;
        for (var i = 0; i < blocks.Count && i < cubeTypes.Count; i++)
        {
            Attach(cubeTypes[i], blocks[i]);
        }
    }

    /// <summary>Lets the cubes go: each one still in play stays where it is as a free cube of the board.</summary>
    public void FreeCubes()
    {
        foreach (var cube in _cubes)
        {
            if (!cube.IsDestroyed)
            {
                cube.Transform.SetParent(null, keepWorldPosition: true);
            }
        }

        _cubes.Clear();
    }

    private void Attach(int cubeType, Transform block)
    {
        var controller = SceneCubesController.Instance ?? throw new InvalidOperationException("No SceneCubesController in the scene.");
        var cube = controller.CreateCube(cubeType);
        cube.Transform.SetParent(block, keepWorldPosition: false);
        cube.Transform.LocalPosition = Vector3.Zero;
        cube.Transform.LocalRotation = Quaternion.Identity;
        _cubes.Add(cube);
    }
}
