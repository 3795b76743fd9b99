using System.Collections.Concurrent;
using Cubefall.Engine;

namespace Nox.Game.Core;

/// <summary>
/// The one hand-off from other threads to the main thread: any thread queues an action, and every frame
/// the main thread runs what is queued, oldest first, until the queue is empty — actions queued during
/// the drain (by other threads or by the actions themselves) run in the same frame. A failing action is
/// not caught here; the scene logs it, and the actions after it run in the next frame.
/// </summary>
public class MainThreadExecutor : Component
{
    private readonly ConcurrentQueue<Action> _actions = new();

    /// <summary>Actions waiting for the next drain.</summary>
    public int PendingCount => _actions.Count;

    /// <summary>Queues <paramref name="action"/> for the main thread; never blocks, callable from any thread.</summary>
    public void Execute(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    /// <summary>Runs every queued action, also those queued meanwhile, in order.</summary>
    protected override void Update()
    {
        while (_actions.TryDequeue(out var action))
        {
            action();
        }
    }

    protected override void OnDestroy() => _actions.Clear();
}
