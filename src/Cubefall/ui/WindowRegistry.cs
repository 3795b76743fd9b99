using Cubefall.Engine;

/// <summary>
/// The windows of one canvas that are up: each <see cref="BaseWindow"/> below the registry's object
/// enters when it becomes active (opening) and leaves when it is deactivated (closed or hidden), so
/// every kind of window counts, whoever built it, without a list kept by hand.
/// </summary>
public sealed class WindowRegistry : Component
{
    private readonly List<BaseWindow> _up = [];

    /// <summary>Whether any window is active (open, or closing with its hide animation).</summary>
    public bool IsAnyUp => _up.Count > 0;

    /// <summary>The windows that are up, in the order they came up.</summary>
    public IReadOnlyList<BaseWindow> Up => _up;

    /// <summary>The registry on <paramref name="obj"/> or its nearest ancestor that has one.</summary>
    public static WindowRegistry? Of(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<WindowRegistry>() is { } registry)
            {
                return registry;
            }
        }

        return null;
    }

    internal void Enter(BaseWindow window)
    {
        if (!_up.Contains(window))
        {
            _up.Add(window);
        }
    }

    internal void Leave(BaseWindow window) => _up.Remove(window);
}
