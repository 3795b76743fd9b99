using System.Collections;

namespace Cubefall.Engine;

/// <summary>A running routine; yielded by another routine it makes that one wait until this one ends.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    internal object? Waiting { get; set; }

    internal double WakeTime { get; set; }

    /// <summary>The frame in which the routine last ran; it runs at most once per frame.</summary>
    internal int AdvancedInFrame { get; private set; }

    public void Stop()
    {
        IsFinished = true;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>Advances the routine until it yields a wait or ends.</summary>
    internal void Advance(FrameClock clock)
    {
        AdvancedInFrame = clock.FrameCount;
        while (!IsFinished)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Scene.LogFailure(Owner, e);
                Stop();
                return;
            }

            if (IsFinished)
            {
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsFinished = true;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    Waiting = wait;
                    WakeTime = clock.TimeAsDouble + wait.Seconds;
                    return;
                default:
                    // null, a routine to wait for, a condition, or any other value: wait for a frame at least.
                    Waiting = top.Current;
                    return;
            }
        }
    }

    /// <summary>Whether the current wait is over.</summary>
    internal bool IsReady(FrameClock clock) => Waiting switch
    {
        null => true,
        WaitForSeconds => clock.TimeAsDouble >= WakeTime - 1e-9,
        WaitUntil until => until.IsSatisfied(),
        Routine other => other.IsFinished,
        _ => true,
    };
}

/// <summary>Yield to resume once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume in the first frame in which the condition holds (tested once per frame).</summary>
public class WaitUntil(Func<bool> condition)
{
    internal virtual bool IsSatisfied() => condition();
}

/// <summary>Yield to resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitUntil(() => !condition());

/// <summary>The scene's routines, stepped once per frame after Update.</summary>
internal sealed class RoutineRunner(Scene scene)
{
    private readonly List<Routine> _routines = [];

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            ConsoleLog.LogError($"Routine not started: '{owner.SceneObject.Name}' is inactive.", owner);
            routine.Stop();
            return routine;
        }

        routine.Advance(scene.Clock);

        // A first step that deactivated or destroyed its owner stops the routine, as a later one would.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            routine.Stop();
        }

        if (!routine.IsFinished)
        {
            _routines.Add(routine);
        }

        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    public void Step()
    {
        // A routine ran its first step when it was started; one started earlier in this frame (in a Start,
        // an Update or another routine) waits for the next frame, even for a wait of nothing or 0 seconds.
        var frame = scene.Clock.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsFinished && r.AdvancedInFrame != frame && r.IsReady(scene.Clock))
            {
                r.Advance(scene.Clock);
            }
        }

        _routines.RemoveAll(static r => r.IsFinished);
    }
}
