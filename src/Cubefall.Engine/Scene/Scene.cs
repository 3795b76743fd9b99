namespace Cubefall.Engine;

/// <summary>
/// Holds the scene objects and runs frames. One <see cref="Tick"/> is one frame: pending starts, every
/// active component's Update, routines, LateUpdate, then the objects destroyed during the frame leave.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];

    // The components that want Update or LateUpdate and are awake, active and enabled, in registration
    // order, so a frame walks only them and never the parked objects. Those woken while a frame walks
    // the list wait in _joiningUpdates until it is done; those that stop keep their slot until the end
    // of the frame.
    private readonly List<Component> _updates = [];
    private readonly List<Component> _joiningUpdates = [];
    private bool _walkingUpdates;
    private bool _updatesHaveLeavers;
    private int _nextSequence;
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startingNow = [];
    private readonly List<SceneObject> _toDestroy = [];
    private int _destroyedComponents;

    private readonly HashSet<object> _pauseSources = [];
    private PlatformHost? _host;

    public Scene()
    {
        Routines = new RoutineRunner(this);
        Web = new WebRequests(this);
    }

    /// <summary>
    /// The machine's services (store, audio, browser, HTTP, folders, clock, platform kind, network). Set it
    /// before the scene is built; a scene nobody gave a host gets a headless one on first use.
    /// </summary>
    public PlatformHost Host
    {
        get => _host ??= new HeadlessHost();
        set => _host = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>HTTP GET of text and pictures, completed on the main thread in a later frame.</summary>
    public WebRequests Web { get; }

    public FrameClock Clock { get; } = new();

    /// <summary>Screen size, pointers and keys, as the platform reports them between frames.</summary>
    public SceneInput Input { get; } = new();

    /// <summary>How text widgets measure text; the platform's text layer replaces the headless measure.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FixedAdvanceTextMeasurer.Instance;

    internal RoutineRunner Routines { get; }

    /// <summary>Lists for walks over copies of an object's components and children.</summary>
    internal ListPool<Component> ComponentLists { get; } = new();

    internal ListPool<SceneObject> ObjectLists { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>How many components the scene holds, live or awaiting their removal from its list.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>
    /// Creates an object at the root or under <paramref name="parent"/> (local position zero). An object
    /// created inactive can be filled and wired first; its components wake when it is activated.
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(this, name);
        _roots.Add(obj);
        if (!active)
        {
            obj.SetActive(false);
        }

        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPosition: false);
        }

        return obj;
    }

    /// <summary>Requests destruction of an object and its children at the end of the current frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyRequested || obj.IsDestroyed)
        {
            return;
        }

        obj.IsDestroyRequested = true;
        _toDestroy.Add(obj);
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> game time.</summary>
    public void Tick(float deltaSeconds)
    {
        Clock.BeginFrame(deltaSeconds);
        if (Web.RunningCount > 0)
        {
            Web.Poll();
        }

        _host?.GameServicesIfMade?.DeliverCallbacks();
        _host?.OnlineServices?.DeliverCallbacks();

        RunPendingStarts();

        JoinUpdates();
        _walkingUpdates = true;
        for (var i = 0; i < _updates.Count; i++)
        {
            var c = _updates[i];
            if (c.WantsUpdate && c.IsStarted && c.IsUpdating && c.SceneObject.ActiveInHierarchy)
            {
                Invoke(c, static x => x.CallUpdate());
            }
        }

        _walkingUpdates = false;
        Routines.Step();

        JoinUpdates();
        _walkingUpdates = true;
        for (var i = 0; i < _updates.Count; i++)
        {
            var c = _updates[i];
            if (c.WantsLateUpdate && c.IsStarted && c.IsUpdating && c.SceneObject.ActiveInHierarchy)
            {
                Invoke(c, static x => x.CallLateUpdate());
            }
        }

        _walkingUpdates = false;
        DestroyRequested();
        DropLeftUpdates();
        Input.EndFrame();
    }

    /// <summary>Whether some source holds the application paused (see <see cref="SetApplicationPaused"/>).</summary>
    public bool IsApplicationPaused => _pauseSources.Count > 0;

    /// <summary>
    /// Pauses or resumes the application on behalf of <paramref name="source"/> (the window's focus, a
    /// full-screen ad in front of the game). The application is paused while any source holds it; the
    /// components hear only the changes of that whole state.
    /// </summary>
    public void SetApplicationPaused(object source, bool isPaused)
    {
        ArgumentNullException.ThrowIfNull(source);
        var was = IsApplicationPaused;
        if (isPaused)
        {
            _pauseSources.Add(source);
        }
        else
        {
            _pauseSources.Remove(source);
        }

        if (was != IsApplicationPaused)
        {
            NotifyApplicationPause(IsApplicationPaused);
        }
    }

    /// <summary>Tells every active component that the application was paused (true) or resumed (false).</summary>
    public void NotifyApplicationPause(bool isPaused)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsActiveAndEnabled)
            {
                try
                {
                    c.CallOnApplicationPause(isPaused);
                }
                catch (Exception e)
                {
                    LogFailure(c, e);
                }
            }
        }
    }

    /// <summary>Tells every active component that the application is quitting.</summary>
    public void NotifyApplicationQuit()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsActiveAndEnabled)
            {
                Invoke(c, static x => x.CallOnApplicationQuit());
            }
        }
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the scene, active or not.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>How many components a frame walks for Update and LateUpdate.</summary>
    public int UpdatedComponentCount => _updates.Count + _joiningUpdates.Count;

    internal void Register(Component component)
    {
        component.Sequence = _nextSequence++;
        _components.Add(component);
    }

    internal void AddToUpdates(Component component)
    {
        if (component.InUpdateList)
        {
            // Stopped and woken again within one frame: its slot is still there.
            return;
        }

        component.InUpdateList = true;
        if (_walkingUpdates)
        {
            _joiningUpdates.Add(component);
        }
        else
        {
            InsertInOrder(component);
        }
    }

    internal void RemoveFromUpdates() => _updatesHaveLeavers = true;

    internal void QueueStart(Component component)
    {
        if (!component.IsStarted && !_pendingStart.Contains(component))
        {
            _pendingStart.Add(component);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void Invoke(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            LogFailure(component, e);
        }
    }

    internal static void LogFailure(Component component, Exception e) =>
        ConsoleLog.LogError($"{e.GetType().Name} in {component.GetType().Name} on '{component.SceneObject.Name}': {e.Message}\n{e.StackTrace}", component);

    private void JoinUpdates()
    {
        if (_joiningUpdates.Count == 0)
        {
            return;
        }

        foreach (var c in _joiningUpdates)
        {
            InsertInOrder(c);
        }

        _joiningUpdates.Clear();
    }

    // Keeps the list in registration order; components mostly join at the end.
    private void InsertInOrder(Component component)
    {
        var i = _updates.Count;
        while (i > 0 && _updates[i - 1].Sequence > component.Sequence)
        {
            i--;
        }

        _updates.Insert(i, component);
    }

    private void DropLeftUpdates()
    {
        if (!_updatesHaveLeavers)
        {
            return;
        }

        _updatesHaveLeavers = false;
        _updates.RemoveAll(static c =>
        {
            if (c.IsUpdating)
            {
                return false;
            }

            c.InUpdateList = false;
            return true;
        });
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Starts may create components that start in turn; they run next frame, before their first Update.
        _startingNow.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startingNow)
        {
            if (c.IsStarted || c.IsDestroyed)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            c.IsStarted = true;
            Invoke(c, static x => x.CallStart());
        }

        _startingNow.Clear();
    }

    private void DestroyRequested()
    {
        if (_toDestroy.Count == 0)
        {
            return;
        }

        // Destruction can request more destruction (OnDestroy handlers); run until none is left.
        for (var i = 0; i < _toDestroy.Count; i++)
        {
            var obj = _toDestroy[i];
            _destroyedComponents += CountComponents(obj);
            obj.DestroyNow();
        }

        _toDestroy.Clear();
        if (_destroyedComponents > 64 || _destroyedComponents > _components.Count / 4)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _destroyedComponents = 0;
        }
    }

    private static int CountComponents(SceneObject obj)
    {
        var n = obj.Components.Count;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            n += CountComponents(obj.Transform.GetChild(i).SceneObject);
        }

        return n;
    }
}
