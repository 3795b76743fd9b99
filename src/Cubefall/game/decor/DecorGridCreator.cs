using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// Lays out the board's decorative background and frame once, when the scene starts: 63 copies of the
/// decor piece, two units apart, the frame 1.25 units behind the background toward −z.
/// </summary>
public sealed class DecorGridCreator : Component
{
    private Transform? _gridRoot;
    private Prefab? _cubeTemplate;

    /// <summary>Scene wiring: the node that receives the pieces and the piece template.</summary>
    public void Init(Transform gridRoot, Prefab cubeTemplate)
    {
        _gridRoot = gridRoot;
        _cubeTemplate = cubeTemplate;
    }

    /// <summary>
    /// The pieces' offsets from the template's own position, in layout order: the 5 × 8 background, the
    /// bottom edge, the right edge, the left edge.
    /// </summary>
    public static IReadOnlyList<Vector3> LayoutOffsets { get; } = BuildLayout();

    protected override void Start()
    {
        if (_gridRoot is null || _cubeTemplate is null)
        {
            ConsoleLog.LogError("DecorGridCreator has no grid root or piece template.", this);
            return;
        }

        foreach (var offset in LayoutOffsets)
        {
            var piece = _cubeTemplate.Instantiate(Scene);
            piece.Transform.Position += offset;
            piece.Transform.SetParent(_gridRoot, keepWorldPosition: true);
        }
    }

    private static Vector3[] BuildLayout()
    {
        var right = Vector3.UnitX;
        var up = Vector3.UnitY;
        var left = -Vector3.UnitX;
        var down = -Vector3.UnitY;
        var back = -Vector3.UnitZ;
        var offsets = new List<Vector3>(63);
        for (var i = 0; i <= 4; i++)
        {
            for (var j = 0; j <= 7; j++)
            {
                offsets.Add((right * 2 * i) + (up * 2 * j));
            }
        }

        for (var i = -1; i <= 5; i++)
        {
            offsets.Add((right * 2 * i) + (back * 1.25f) + (down * 2));
        }

        for (var i = 0; i <= 7; i++)
        {
            offsets.Add((up * 2 * i) + (back * 1.25f) + (right * 10));
        }

        for (var i = 0; i <= 7; i++)
        {
            offsets.Add((left * 2) + (up * 2 * i) + (back * 1.25f));
        }

        return [.. offsets];
    }
}
