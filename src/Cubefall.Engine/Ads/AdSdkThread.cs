using System.Diagnostics;

namespace Cubefall.Engine;

/// <summary>
/// The thread an ad network's stand-in reports on, as a real network SDK reports on threads of its own:
/// callbacks posted here run one after the other, in the order they fall due, never on the main thread.
/// The thread starts with the first callback and ends after a second without work, so a test's scenes
/// leave no threads behind.
/// </summary>
public sealed class AdSdkThread
{
    private static readonly TimeSpan _idleLife = TimeSpan.FromSeconds(1);

    [ThreadStatic]
    private static AdSdkThread? _current;

    private readonly object _gate = new();
    private readonly List<(long Due, long Order, Action Action)> _work = [];
    private long _order;
    private bool _isRunning;

    public AdSdkThread(string name)
    {
        Name = name;
    }

    /// <summary>The name every thread of this network carries.</summary>
    public string Name { get; }

    /// <summary>Whether the caller runs on this network's thread.</summary>
    public bool IsCurrentThread => ReferenceEquals(_current, this);

    /// <summary>Runs <paramref name="action"/> on the network's thread as soon as it is free.</summary>
    public void Post(Action action) => PostAfter(TimeSpan.Zero, action);

    /// <summary>Runs <paramref name="action"/> on the network's thread once <paramref name="delay"/> of real time has passed.</summary>
    public void PostAfter(TimeSpan delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            _work.Add((due, _order++, action));
            if (_isRunning)
            {
                Monitor.PulseAll(_gate);
                return;
            }

            _isRunning = true;
        }

        new Thread(Run) { IsBackground = true, Name = Name }.Start();
    }

    private void Run()
    {
        _current = this;
        while (TakeNext() is { } action)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                ConsoleLog.LogError($"{Name}: a callback failed: {e}");
            }
        }
    }

    private Action? TakeNext()
    {
        lock (_gate)
        {
            var idleSince = Stopwatch.GetTimestamp();
            while (true)
            {
                var now = Stopwatch.GetTimestamp();
                if (_work.Count == 0)
                {
                    var left = _idleLife - Stopwatch.GetElapsedTime(idleSince, now);
                    if (left <= TimeSpan.Zero)
                    {
                        _isRunning = false;
                        return null;
                    }

                    Monitor.Wait(_gate, left);
                    continue;
                }

                var next = 0;
                for (var i = 1; i < _work.Count; i++)
                {
                    if (_work[i].Due < _work[next].Due || (_work[i].Due == _work[next].Due && _work[i].Order < _work[next].Order))
                    {
                        next = i;
                    }
                }

                var wait = Stopwatch.GetElapsedTime(now, _work[next].Due);
                if (wait > TimeSpan.Zero)
                {
                    Monitor.Wait(_gate, wait);
                    idleSince = Stopwatch.GetTimestamp();
                    continue;
                }

                var action = _work[next].Action;
                _work.RemoveAt(next);
                return action;
            }
        }
    }
}
