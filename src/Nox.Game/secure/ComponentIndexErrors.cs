namespace SecureVariables;

/// <summary>The errors of a component index outside a composite holder's components.</summary>
internal static class ComponentIndexErrors
{
    // Every vector holder reports its index this way, whatever its own kind.
    public static IndexOutOfRangeException Vector(int index) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Invalid Vector3Int index addressed: {0}!", index));

    public static IndexOutOfRangeException Quaternion() => new("Invalid Quaternion index!");
}
