using System.Collections;
using Cubefall.Engine;

namespace Nox.Game.UI;

/// <summary>
/// Runs a callback once, later, on a routine of the given component. Scheduling first stops every
/// routine of that component, so each component has at most one pending task and a new one replaces it.
/// </summary>
public static class RoutineTimer
{
    /// <summary>Runs <paramref name="task"/> after <paramref name="delay"/> seconds of game time (0: next frame).</summary>
    public static void Schedule(Component behaviour, float delay, Action task)
    {
        behaviour.StopAllRoutines();
        behaviour.StartRoutine(After(new WaitForSeconds(delay), task));
    }

    /// <summary>Runs <paramref name="task"/> in the next frame.</summary>
    public static void ScheduleNextFrame(Component behaviour, Action task)
    {
        behaviour.StopAllRoutines();
        behaviour.StartRoutine(After(null, task));
    }

    private static IEnumerator After(object? wait, Action task)
    {
        yield return wait;
        task();
    }
}
