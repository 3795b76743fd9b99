namespace Cubefall.Engine;

/// <summary>
/// A template: a function that builds a fresh object tree. Copying the template calls it; each copy is
/// independent of the others.
/// </summary>
public sealed class Prefab(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>
    /// Builds a copy at the root of <paramref name="scene"/> or under <paramref name="parent"/>. The copy is
    /// built inactive and activated once complete, so its components wake with every field already wired.
    /// </summary>
    public SceneObject Instantiate(Scene scene, Transform? parent = null)
    {
        var obj = scene.CreateObject(Name, parent, active: false);
        build(obj);
        obj.SetActive(true);
        return obj;
    }
}
