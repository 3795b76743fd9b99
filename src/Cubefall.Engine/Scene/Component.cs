using System.Collections;

namespace Cubefall.Engine;

/// <summary>
/// Behaviour attached to a scene object. The scene calls <see cref="Awake"/> when the component first
/// becomes active, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or inactive,
/// <see cref="Start"/> once before its first <see cref="Update"/>, then <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame, and <see cref="OnDestroy"/> when its object is destroyed.
/// Exceptions thrown by these calls are logged by the scene and never reach the frame loop.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    // OnEnable ran and OnDisable has not run since: the two calls always come in pairs.
    private bool _enableNotified;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public FrameClock Clock => Scene.Clock;

    public string Name => SceneObject.Name;

    internal bool IsAwake { get; private set; }

    internal bool IsStarted { get; set; }

    internal bool IsDestroyed { get; private set; }

    internal bool WantsUpdate { get; private set; }

    internal bool WantsLateUpdate { get; private set; }

    /// <summary>Registration order in the scene: updates run in it.</summary>
    internal int Sequence { get; set; }

    /// <summary>Awake, active in the hierarchy and enabled: the scene updates it.</summary>
    internal bool IsUpdating => _enableNotified && !IsDestroyed;

    /// <summary>Holds a slot in the scene's list of components it updates (possibly one awaiting removal).</summary>
    internal bool InUpdateList { get; set; }

    /// <summary>A disabled component gets no Update and no LateUpdate; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsAwake || !SceneObject.ActiveInHierarchy || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                NotifyEnable();
            }
            else
            {
                NotifyDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAwake && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool isPaused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallOnDisable() => OnDisable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallOnApplicationPause(bool isPaused) => OnApplicationPause(isPaused);

    /// <summary>Starts a routine; its first step runs at once, the rest in the frames it waits for.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Requests destruction of <paramref name="obj"/> at the end of the current frame.</summary>
    public void Destroy(SceneObject obj) => Scene.Destroy(obj);

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        var type = GetType();
        WantsUpdate = Overrides(type, nameof(Update));
        WantsLateUpdate = Overrides(type, nameof(LateUpdate));
    }

    internal void Activate()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!IsAwake)
        {
            IsAwake = true;
            Scene.Invoke(this, static c => c.CallAwake());
            if (!SceneObject.ActiveInHierarchy || IsDestroyed)
            {
                return;
            }
        }

        if (_enabled)
        {
            NotifyEnable();
        }
    }

    internal void Deactivate()
    {
        if (!IsAwake || IsDestroyed)
        {
            return;
        }

        Scene.Routines.StopAll(this);
        NotifyDisable();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        Scene.Routines.StopAll(this);
        if (IsAwake)
        {
            Scene.Invoke(this, static c => c.CallOnDestroy());
        }

        IsDestroyed = true;
        Scene.RemoveFromUpdates();
    }

    private void NotifyEnable()
    {
        if (_enableNotified)
        {
            return;
        }

        _enableNotified = true;
        if (WantsUpdate || WantsLateUpdate)
        {
            Scene.AddToUpdates(this);
        }

        Scene.Invoke(this, static c => c.CallOnEnable());
        Scene.QueueStart(this);
    }

    private void NotifyDisable()
    {
        if (!_enableNotified)
        {
            return;
        }

        _enableNotified = false;
        Scene.RemoveFromUpdates();
        Scene.Invoke(this, static c => c.CallOnDisable());
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
