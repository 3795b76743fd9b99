using System.Numerics;
using Cubefall.Engine;

#pragma warning disable IDE1006 // the shape table's established member names (rotAngel, rotation, blocks, type, rotate, getRotAngle)
/// <summary>
/// A group's turning in 90° steps: it places the group's four blocks for a rotation index (angle / 90)
/// and, when asked to check, undoes a turn that collides with the board or leaves it.
/// </summary>
public sealed class Rotation : Component
{
    /// <summary>Current angle in degrees: 0, 90, 180 or 270.</summary>
    public int rotAngel { get; private set; }

    /// <summary>The shape's block offsets per rotation index, fetched from the shape table on creation.</summary>
    public Vector3[][] rotation { get; private set; } = [];

    /// <summary>The group's four blocks, in template order.</summary>
    public IReadOnlyList<Transform> blocks { get; private set; } = [];

    /// <summary>The shape name ("I", "T", "L", "L2", "Z1", "Z2" or "O").</summary>
    public string type { get; private set; } = "";

    /// <summary>Template wiring: the shape name and the blocks.</summary>
    public void Init(string shapeType, IReadOnlyList<Transform> shapeBlocks)
    {
        type = shapeType;
        blocks = shapeBlocks;
    }

    /// <summary>A quarter turn forward through the table (0 → 1 → 2 → 3 → 0).</summary>
    public void RotateLeft(bool doCheck) => Turn(90, doCheck);

    /// <summary>A quarter turn backward through the table (0 → 3 → 2 → 1 → 0).</summary>
    public void RotateRight(bool doCheck) => Turn(-90, doCheck);

    /// <summary>Back to index 0; when that collides, the 270° placement is tried instead.</summary>
    public void ResetRotation()
    {
        rotAngel = 0;
        rotate(0);
        if (Collides())
        {
            RotateRight(true);
            PlayCantMove();
        }
    }

    /// <summary>Places every block at its offset for rotation index <paramref name="pos"/>.</summary>
    public void rotate(int pos)
    {
        if (pos < 0 || pos >= rotation.Length)
        {
            return;
        }

        var offsets = rotation[pos];
        var count = Math.Min(blocks.Count, offsets.Length);
        for (var i = 0; i < count; i++)
        {
            blocks[i].LocalPosition = offsets[i];
        }
    }

    /// <summary>Angle normalisation: below 0 adds 360, above 270 gives 0.</summary>
    public int getRotAngle(int angle)
    {
        if (angle < 0)
        {
            return angle + 360;
        }

        return angle > 270 ? 0 : angle;
    }

    protected override void Awake()
    {
        RotationHelper.UpdateRotationByType(type, out var offsets);
        rotation = offsets;
    }

    // Turns by a quarter either way; a checked turn that collides is turned back and sounds refused.
    private void Turn(int degrees, bool doCheck)
    {
        rotAngel = getRotAngle(rotAngel + degrees);
        rotate(rotAngel / 90);
        if (doCheck && Collides())
        {
            rotAngel = getRotAngle(rotAngel - degrees);
            rotate(rotAngel / 90);
            PlayCantMove();
        }
    }

    private static bool Collides() => Required.Of(CubeArray.Instance, nameof(Rotation))?.UpdateHasCubeMatrixAndCheckIntersection() ?? false;

    // A replay re-run on a thread of its own plays no sound of the game's.
    private static void PlayCantMove()
    {
        if (Required.Of(Movement.Instance, nameof(Rotation))?.ReportsToGame != false)
        {
            Required.Of(GameAudioManager.Instance, nameof(Rotation))?.PlayCantMove();
        }
    }
}
#pragma warning restore IDE1006
