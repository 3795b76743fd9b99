namespace Cubefall.Engine;

/// <summary>
/// The thread an ad network's stand-in reports on, as a real network SDK reports on threads of its own:
/// callbacks posted here run one after the other, in the order they fall due, never on the main thread.
/// Delays run on the clock the network was given (the host's), so a test that steps a manual clock
/// decides when an ad arrives. The thread starts with the first callback that is due and ends after a
/// second without work, so a test's scenes leave no threads behind.
/// </summary>
public sealed class AdSdkThread
{
    private static readonly TimeSpan _idleLife = TimeSpan.FromSeconds(1);

    [ThreadStatic]
    private static AdSdkThread? _current;

    private readonly object _gate = new();
    private readonly TimeProvider _clock;

    // Callbacks that are due, by when they fell due, then by the order they were posted in.
    private readonly List<(long Due, long Order, Action Action)> _work = [];

    // Callbacks whose delay is still running, each with the timer that makes it due.
    private readonly Dictionary<long, ITimer> _waiting = [];
    private long _order;
    private bool _isRunning;
    private bool _isBusy;

    public AdSdkThread(string name, TimeProvider? clock = null)
    {
        Name = name;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>The name every thread of this network carries.</summary>
    public string Name { get; }

    /// <summary>Whether the caller runs on this network's thread.</summary>
    public bool IsCurrentThread => ReferenceEquals(_current, this);

    /// <summary>Runs <paramref name="action"/> on the network's thread as soon as it is free.</summary>
    public void Post(Action action) => PostAfter(TimeSpan.Zero, action);

    /// <summary>Runs <paramref name="action"/> on the network's thread once <paramref name="delay"/> has passed on the network's clock.</summary>
    public void PostAfter(TimeSpan delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var due = _clock.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * _clock.TimestampFrequency);
        long order;
        lock (_gate)
        {
            order = _order++;
            if (delay <= TimeSpan.Zero)
            {
                Enqueue(due, order, action);
                return;
            }
        }

        // The timer may fire before it is stored: the entry is made first and taken out by whoever comes second.
        var timer = _clock.CreateTimer(_ => FallDue(due, order, action), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        lock (_gate)
        {
            _waiting[order] = timer;
        }

        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>
    /// Waits until no callback is due or running (those whose delay still runs do not count); false when
    /// that did not happen within <paramref name="timeout"/>. Tests step a frame only once the network said
    /// what it had to say by then.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_work.Count > 0 || _isBusy)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, (int)left);
            }

            return true;
        }
    }

    private void FallDue(long due, long order, Action action)
    {
        ITimer? timer;
        lock (_gate)
        {
            _waiting.Remove(order, out timer);
            Enqueue(due, order, action);
        }

        timer?.Dispose();
    }

    // Under the gate.
    private void Enqueue(long due, long order, Action action)
    {
        _work.Add((due, order, action));
        if (_isRunning)
        {
            Monitor.PulseAll(_gate);
            return;
        }

        _isRunning = true;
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
            _isBusy = false;
            Monitor.PulseAll(_gate);
            var idleSince = Environment.TickCount64;
            while (_work.Count == 0)
            {
                var left = (long)_idleLife.TotalMilliseconds - (Environment.TickCount64 - idleSince);
                if (left <= 0)
                {
                    _isRunning = false;
                    return null;
                }

                Monitor.Wait(_gate, (int)left);
            }

            var next = 0;
            for (var i = 1; i < _work.Count; i++)
            {
                if (_work[i].Due < _work[next].Due || (_work[i].Due == _work[next].Due && _work[i].Order < _work[next].Order))
                {
                    next = i;
                }
            }

            var action = _work[next].Action;
            _work.RemoveAt(next);
            _isBusy = true;
            return action;
        }
    }
}
