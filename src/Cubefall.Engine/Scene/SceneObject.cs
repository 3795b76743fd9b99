namespace Cubefall.Engine;

/// <summary>
/// A named object of a scene: a transform, a list of components and, through the transform, children.
/// Destroyed objects leave the scene at the end of the frame in which <see cref="Scene.Destroy"/> was called.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destruction was requested; the object still exists until the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>The object has left the scene; references to it count as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for an object that is missing: never set, or destroyed.</summary>
    public static bool IsMissing(SceneObject? obj) => obj is null || obj.IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy)
        {
            component.Activate();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and below it.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T match)
            {
                results.Add(match);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        if (!IsDestroyed)
        {
            if (Transform.Parent is null)
            {
                Scene.AddRoot(this);
            }
            else
            {
                Scene.RemoveRoot(this);
            }
        }

        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy) && !IsDestroyed;
        if (active == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = active;

        // The callbacks may add components, move children or switch this object again, so the walk goes
        // over a copy. When a callback switched the object, that inner switch has brought every component
        // and child to the new state, and this walk stops.
        var components = Scene.ComponentLists.Rent();
        var children = Scene.ObjectLists.Rent();
        try
        {
            components.AddRange(_components);
            foreach (var c in components)
            {
                if (ActiveInHierarchy != active)
                {
                    return;
                }

                if (active)
                {
                    c.Activate();
                }
                else
                {
                    c.Deactivate();
                }
            }

            for (var i = 0; i < Transform.ChildCount; i++)
            {
                children.Add(Transform.GetChild(i).SceneObject);
            }

            foreach (var child in children)
            {
                if (ActiveInHierarchy != active)
                {
                    return;
                }

                child.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            Scene.ComponentLists.Return(components);
            Scene.ObjectLists.Return(children);
        }
    }

    /// <summary>Deactivates and tears down this object and its subtree (end-of-frame destruction).</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).SceneObject.DestroyNow();
        }

        // OnDisable and OnDestroy may add components; those are counted in and torn down too.
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            for (var i = 0; i < _components.Count; i++)
            {
                _components[i].Deactivate();
            }
        }

        IsDestroyed = true;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].DestroyNow();
        }

        Transform.SetParent(null, keepWorldPosition: true);
        Scene.RemoveRoot(this);
    }
}
