using Cubefall.Engine;

/// <summary>
/// The seven group templates. Their order is part of the saved game (a hanging group is saved by its
/// template index), so shapes are only ever appended, never reordered.
/// </summary>
public static class GroupTemplates
{
    /// <summary>The shape names in template order.</summary>
    public static IReadOnlyList<string> ShapeOrder { get; } = ["I", "T", "L", "L2", "Z1", "Z2", "O"];

    public static Prefab[] Create()
    {
        var templates = new Prefab[ShapeOrder.Count];
        for (var i = 0; i < templates.Length; i++)
        {
            templates[i] = Create(ShapeOrder[i]);
        }

        return templates;
    }

    /// <summary>
    /// A group template: the origin with four block children at the shape's 0° offsets, a
    /// <see cref="Rotation"/> and a <see cref="CubesGroup"/>.
    /// </summary>
    public static Prefab Create(string shape) => new("Group " + shape, root =>
    {
        var offsets = RotationHelper.RotationByType[shape][0];
        var blocks = new Transform[offsets.Length];
        for (var i = 0; i < blocks.Length; i++)
        {
            var block = root.Scene.CreateObject("Block" + (i + 1), root.Transform);
            block.Transform.LocalPosition = offsets[i];
            blocks[i] = block.Transform;
        }

        var rotation = root.AddComponent<Rotation>();
        rotation.Init(shape, blocks);
        root.AddComponent<CubesGroup>().Init(rotation);
    });
}
