using System.Collections;

namespace Cubefall.Engine;

/// <summary>Continues a background task on the main thread: a routine of a component waits for it and then runs the continuation.</summary>
public static class MainThreadContinuation
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread in the first frame that sees
    /// <paramref name="task"/> completed, with its value, or with the failure when it failed. Nothing runs
    /// when <paramref name="owner"/> is switched off or destroyed first.
    /// </summary>
    public static void ContinueOnMainThread<T>(this Task<T> task, Component owner, Action<T?, Exception?> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(owner);
        owner.StartRoutine(Wait(task, continuation));
    }

    private static IEnumerator Wait<T>(Task<T> task, Action<T?, Exception?> continuation)
    {
        while (!task.IsCompleted)
        {
            yield return null;
        }

        if (task.IsCompletedSuccessfully)
        {
#pragma warning disable RS0030 // The task has completed, so reading its value does not block.
            continuation(task.Result, null);
#pragma warning restore RS0030
        }
        else
        {
            continuation(default, task.Exception?.GetBaseException() ?? new TaskCanceledException(task));
        }
    }
}
