using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// Plays a widget's clips as states. Named triggers switch to a state at once ("idle", "show", "hide");
/// bool parameters switch when they take the value a transition waits for (a toast's "show"). The state's
/// clip is applied at once, then advanced every frame while the controller is enabled; a disabled
/// controller leaves the widget as it last set it. The clip tweens the scale of <see cref="ScaleTarget"/>
/// and the opacity of <see cref="AlphaTarget"/> (by default the controller's own object and its group).
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, AnimationClip?> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Parameter, bool Value), string> _boolTransitions = [];
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private Transform? _scaleTarget;
    private CanvasGroup? _alphaTarget;

    /// <summary>The object whose scale the clips tween; the controller's own by default.</summary>
    public Transform ScaleTarget
    {
        get => _scaleTarget ?? Transform;
        set => _scaleTarget = value;
    }

    /// <summary>The group whose opacity the clips tween; the one on the controller's object by default.</summary>
    public CanvasGroup? AlphaTarget
    {
        get => _alphaTarget ?? SceneObject.GetComponent<CanvasGroup>();
        set => _alphaTarget = value;
    }

    /// <summary>The current state's name, or null before the first switch.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Adds a state playing <paramref name="clip"/> (null: a state that changes nothing).</summary>
    public AnimationController AddState(string name, AnimationClip? clip)
    {
        _states[name] = clip;
        return this;
    }

    /// <summary>Firing <paramref name="trigger"/> switches to <paramref name="state"/>, from any state.</summary>
    public AnimationController AddTrigger(string trigger, string state)
    {
        RequireState(state);
        _triggers[trigger] = state;
        return this;
    }

    /// <summary>Setting the bool <paramref name="parameter"/> to <paramref name="value"/> switches to <paramref name="state"/>.</summary>
    public AnimationController AddBoolTransition(string parameter, bool value, string state)
    {
        RequireState(state);
        _boolTransitions[(parameter, value)] = state;
        _bools.TryAdd(parameter, false);
        return this;
    }

    /// <summary>Switches to the trigger's state and restarts its clip; an unknown trigger is logged and ignored.</summary>
    public void SetTrigger(string trigger)
    {
        if (_triggers.TryGetValue(trigger, out var state))
        {
            Play(state);
        }
        else
        {
            ConsoleLog.LogError($"Animation controller on '{SceneObject.Name}' has no trigger '{trigger}'.", this);
        }
    }

    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out var value) && value;

    /// <summary>Sets a bool parameter; when it changes to a value a transition waits for, that state starts.</summary>
    public void SetBool(string parameter, bool value)
    {
        var changed = !_bools.TryGetValue(parameter, out var old) || old != value;
        _bools[parameter] = value;
        if (changed && _boolTransitions.TryGetValue((parameter, value), out var state) && state != CurrentState)
        {
            Play(state);
        }
    }

    /// <summary>Starts <paramref name="state"/> from its beginning and applies its first values.</summary>
    public void Play(string state)
    {
        RequireState(state);
        CurrentState = state;
        StateTime = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (CurrentState is null)
        {
            return;
        }

        var clip = _states[CurrentState];
        if (clip is null || StateTime >= clip.Length)
        {
            return;
        }

        StateTime = MathF.Min(StateTime + Clock.DeltaTime, clip.Length);
        Apply();
    }

    private void Apply()
    {
        if (CurrentState is null || _states[CurrentState] is not { } clip)
        {
            return;
        }

        var p = clip.Progress(StateTime);
        if (clip.ScaleFrom is { } from && clip.ScaleTo is { } to)
        {
            var s = Vector2.Lerp(from, to, p);
            var target = ScaleTarget;
            target.LocalScale = new Vector3(s.X, s.Y, target.LocalScale.Z);
        }

        if (clip.AlphaFrom is { } a0 && clip.AlphaTo is { } a1 && AlphaTarget is { } group)
        {
            group.Alpha = a0 + ((a1 - a0) * Math.Clamp(p, 0f, 1f));
        }
    }

    private void RequireState(string state)
    {
        if (!_states.ContainsKey(state))
        {
            throw new ArgumentException($"Animation controller on '{SceneObject.Name}' has no state '{state}'.", nameof(state));
        }
    }
}
