/*
 * Turns shapes by lookup, from a name and a rotation index to ready block offsets, so no angle is
 * computed or rounded. The named arrays are created first, the dictionary gathers them by
 * reference, and UpdateRotationByType hands out those same arrays. Static fields initialize in
 * textual order, so an array moved below the dictionary would leave a null entry in it. The
 * readonly modifier protects only the references: writing to an element changes that shape for
 * every holder.
 */
using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// The fixed shape table: block offsets from a group's origin, per shape and rotation index (0°, 90°,
/// 180°, 270°), blocks in template order, every z 0. Each step to the next index turns the blocks a
/// quarter turn counter-clockwise; where the turned shape sits relative to the origin is the table's own.
/// Built once and shared by every group.
/// </summary>
public static class RotationHelper
{
    /// <summary>
    /// Index i is the same block in all four arrays: block 0 is the left end here, (0, 0), and the
    /// bottom end, (2, -2), after one step. Reordering one array would make blocks swap places on a
    /// turn.
    /// </summary>
    public static readonly Vector3[] Rot0I = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)];

    public static readonly Vector3[] Rot90I = [new(2, -2, 0), new(2, -1, 0), new(2, 0, 0), new(2, 1, 0)];

    public static readonly Vector3[] Rot180I = [new(3, 0, 0), new(2, 0, 0), new(1, 0, 0), new(0, 0, 0)];

    public static readonly Vector3[] Rot270I = [new(2, 1, 0), new(2, 0, 0), new(2, -1, 0), new(2, -2, 0)];

    /// <summary>
    /// The T turns about its second block, (1, 0) in all four arrays, while the stem goes from (1,
    /// -1) to (2, 0), (1, 1) and (0, 0).
    /// </summary>
    public static readonly Vector3[] Rot0T = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(1, -1, 0)];

    public static readonly Vector3[] Rot90T = [new(1, -1, 0), new(1, 0, 0), new(1, 1, 0), new(2, 0, 0)];

    public static readonly Vector3[] Rot180T = [new(2, 0, 0), new(1, 0, 0), new(0, 0, 0), new(1, 1, 0)];

    public static readonly Vector3[] Rot270T = [new(1, 1, 0), new(1, 0, 0), new(1, -1, 0), new(0, 0, 0)];

    public static readonly Vector3[] Rot0L = [new(2, 0, 0), new(1, 0, 0), new(0, 0, 0), new(0, -1, 0)];

    public static readonly Vector3[] Rot90L = [new(1, 1, 0), new(1, 0, 0), new(1, -1, 0), new(2, -1, 0)];

    public static readonly Vector3[] Rot180L = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(2, 1, 0)];

    public static readonly Vector3[] Rot270L = [new(1, -1, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];

    /// <summary>
    /// Mirrors Rot0L with x becoming 2 - x, so block 3 moves from (0, -1) to (2, -1). Mirroring
    /// reverses the turns: Rot90L2 pairs with Rot270L.
    /// </summary>
    public static readonly Vector3[] Rot0L2 = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(2, -1, 0)];

    public static readonly Vector3[] Rot90L2 = [new(1, -1, 0), new(1, 0, 0), new(1, 1, 0), new(2, 1, 0)];

    public static readonly Vector3[] Rot180L2 = [new(2, 0, 0), new(1, 0, 0), new(0, 0, 0), new(0, 1, 0)];

    public static readonly Vector3[] Rot270L2 = [new(1, 1, 0), new(1, 0, 0), new(1, -1, 0), new(0, -1, 0)];

    public static readonly Vector3[] Rot0Z1 = [new(2, 0, 0), new(1, 0, 0), new(1, -1, 0), new(0, -1, 0)];

    /// <summary>
    /// Upright, Z1 fills columns 0 and 1, while Z2 fills columns 1 and 2.
    /// </summary>
    public static readonly Vector3[] Rot90Z1 = [new(0, 1, 0), new(0, 0, 0), new(1, 0, 0), new(1, -1, 0)];

    public static readonly Vector3[] Rot180Z1 = [new(0, -1, 0), new(1, -1, 0), new(1, 0, 0), new(2, 0, 0)];

    public static readonly Vector3[] Rot270Z1 = [new(1, -1, 0), new(1, 0, 0), new(0, 0, 0), new(0, 1, 0)];

    public static readonly Vector3[] Rot0Z2 = [new(0, 0, 0), new(1, 0, 0), new(1, -1, 0), new(2, -1, 0)];

    public static readonly Vector3[] Rot90Z2 = [new(1, -1, 0), new(1, 0, 0), new(2, 0, 0), new(2, 1, 0)];

    public static readonly Vector3[] Rot180Z2 = [new(2, -1, 0), new(1, -1, 0), new(1, 0, 0), new(0, 0, 0)];

    public static readonly Vector3[] Rot270Z2 = [new(2, 1, 0), new(2, 0, 0), new(1, 0, 0), new(1, -1, 0)];

    /// <summary>
    /// All four O arrays cover the same square and only the blocks move round it: (0, 0) holds
    /// block 0, 1, 2, then 3.
    /// </summary>
    public static readonly Vector3[] Rot0O = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];

    public static readonly Vector3[] Rot90O = [new(1, 0, 0), new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)];

    public static readonly Vector3[] Rot180O = [new(1, 1, 0), new(1, 0, 0), new(0, 0, 0), new(0, 1, 0)];

    public static readonly Vector3[] Rot270O = [new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(0, 0, 0)];

    /// <summary>Shape name → its four offset arrays in the order 0°, 90°, 180°, 270°.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3[][]> RotationByType = new Dictionary<string, Vector3[][]>
    {
        ["I"] = [Rot0I, Rot90I, Rot180I, Rot270I],
        ["T"] = [Rot0T, Rot90T, Rot180T, Rot270T],
        ["L"] = [Rot0L, Rot90L, Rot180L, Rot270L],
        ["L2"] = [Rot0L2, Rot90L2, Rot180L2, Rot270L2],
        ["Z1"] = [Rot0Z1, Rot90Z1, Rot180Z1, Rot270Z1],
        ["Z2"] = [Rot0Z2, Rot90Z2, Rot180Z2, Rot270Z2],
        ["O"] = [Rot0O, Rot90O, Rot180O, Rot270O],
    };

    /// <summary>Looks a shape up; an unknown name is logged and leaves <paramref name="rotation"/> empty.</summary>
    public static void UpdateRotationByType(string type, out Vector3[][] rotation)
    {
        // Names match exactly, case included; a null name throws here, before anything is logged.
        if (RotationByType.TryGetValue(type, out var found))
        {
            rotation = found;
            return;
        }

        // No exception follows, so a caller must check the length before indexing by rotation.
        ConsoleLog.LogError("RotationByType. type '" + type + "' is not found");
        rotation = [];
    }
}
