using System.Globalization;
using Cubefall.Engine;

/// <summary>One replay file of the folder, as its header tells.</summary>
public sealed record ReplayEntry(string Path, ulong Seed, long StartedUnixSeconds, ReplayResult Result);

/// <summary>
/// The replay files of the data folder's <c>replays/</c>: written by a thread of its own, so that no frame
/// waits for the disk, each through a temporary file and a rename, so that a crash never leaves a torn
/// file. After each write the folder keeps the best <see cref="KEEP_BEST"/> matches by score and the last
/// <see cref="KEEP_LAST"/> (and the match in progress) and deletes the other replays. The entries of the
/// kept files are published for the main thread to list.
/// </summary>
public sealed class ReplayStore : IDisposable
{
    public const int KEEP_BEST = 10;
    public const int KEEP_LAST = 10;

    private readonly Queue<Action> _jobs = new();
    private readonly object _lock = new();
    private readonly Thread _thread;
    private readonly HostFiles _files;
    private IReadOnlyList<ReplayEntry> _entries = [];
    private bool _stopping;
    private int _pending;

    public ReplayStore(HostFiles files, string folder)
    {
        _files = files;
        Folder = folder;
        _thread = new Thread(Work) { IsBackground = true, Name = "Replay writer" };
        _thread.Start();
        Enqueue(Refresh);
    }

    public string Folder { get; }

    /// <summary>The kept replays, newest first; replaced as a whole after each write (safe to read on any thread).</summary>
    public IReadOnlyList<ReplayEntry> Entries => Volatile.Read(ref _entries);

    /// <summary>The best matches by score, best first.</summary>
    public IReadOnlyList<ReplayEntry> Best(int count = KEEP_BEST) =>
        [.. Entries.OrderByDescending(e => e.Result.Score).ThenByDescending(e => e.StartedUnixSeconds).Take(count)];

    /// <summary>The last matches, newest first.</summary>
    public IReadOnlyList<ReplayEntry> Last(int count = KEEP_LAST) => [.. Entries.Take(count)];

    /// <summary>The file a match's replay lives in, named after its start and its seed.</summary>
    public string PathOf(ulong seed, long startedUnixSeconds)
    {
        var start = DateTimeOffset.FromUnixTimeSeconds(Math.Max(0, startedUnixSeconds)).UtcDateTime;
        return System.IO.Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "{0:yyyyMMdd-HHmmss}-{1:x16}{2}", start, seed, ReplayCodec.FILE_EXTENSION));
    }

    /// <summary>
    /// Writes a match's replay off the main thread. When <paramref name="prefixCount"/> is above 0 the
    /// match came back from a saved game: its first inputs are taken from the file written before, and
    /// <paramref name="replay"/> holds only what came since. Returns at once; a failure is logged.
    /// </summary>
    /// <remarks>
    /// An empty <paramref name="path"/> with a prefix means the newest file of the replay's seed (a match
    /// resumed from a saved game, which does not carry its file's name). <paramref name="done"/> gets, on the
    /// writer's thread, whether the write succeeded and the file written.
    /// </remarks>
    public void Write(Replay replay, string path, int prefixCount, Action<bool, string>? done = null) =>
        Enqueue(() =>
        {
            if (path.Length == 0)
            {
                path = FindBySeed(replay.Seed) ?? PathOf(replay.Seed, replay.StartedUnixSeconds);
            }

            var ok = TryWrite(replay, path, prefixCount);
            done?.Invoke(ok, path);
            Prune(path);
        });

    // The newest file of a seed: names end with the seed, and sort by their start time.
    private string? FindBySeed(ulong seed)
    {
        var suffix = string.Format(CultureInfo.InvariantCulture, "-{0:x16}{1}", seed, ReplayCodec.FILE_EXTENSION);
        string? found = null;
        foreach (var file in _files.ListFiles(Folder, "*" + suffix))
        {
            if (found is null || string.CompareOrdinal(file, found) > 0)
            {
                found = file;
            }
        }

        return found;
    }

    /// <summary>Waits (on the calling thread) until every write asked for so far is on disk; false when it took longer.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_lock)
        {
            while (_pending > 0)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_lock, (int)left))
                {
                    return _pending == 0;
                }
            }
        }

        return true;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }

        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Enqueue(Action job)
    {
        lock (_lock)
        {
            if (_stopping)
            {
                return;
            }

            _jobs.Enqueue(job);
            _pending++;
            Monitor.PulseAll(_lock);
        }
    }

    private void Work()
    {
        while (true)
        {
            Action job;
            lock (_lock)
            {
                while (_jobs.Count == 0)
                {
                    if (_stopping)
                    {
                        return;
                    }

                    Monitor.Wait(_lock);
                }

                job = _jobs.Dequeue();
            }

            try
            {
                job();
            }
            catch (Exception e)
            {
                ConsoleLog.LogError($"Replay writer: {e.GetType().Name}: {e.Message}");
            }

            lock (_lock)
            {
                _pending--;
                Monitor.PulseAll(_lock);
            }
        }
    }

    private bool TryWrite(Replay replay, string path, int prefixCount)
    {
        var whole = replay;
        if (prefixCount > 0)
        {
            Replay before;
            try
            {
                before = ReplayCodec.ReadFile(path, _files);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ConsoleLog.LogError($"The replay of the resumed match cannot go on: {path}: {e.Message}");
                return false;
            }

            if (before.Seed != replay.Seed || before.Inputs.Count < prefixCount)
            {
                ConsoleLog.LogError($"The replay of the resumed match cannot go on: {path} holds another match or fewer inputs than the saved game.");
                return false;
            }

            whole = new Replay(replay.Seed, before.Inputs.Take(prefixCount).Concat(replay.Inputs))
            {
                RulesVersion = replay.RulesVersion,
                StartedUnixSeconds = before.StartedUnixSeconds,
                Result = replay.Result,
            };
        }

        try
        {
            _files.CreateDirectory(Folder);
            _files.WriteBytesReplacing(path, ReplayCodec.Write(whole));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"The replay could not be written to {path}: {e.Message}");
            return false;
        }
    }

    // Keeps the best and the last matches and the one just written; the other replays go.
    private void Prune(string current)
    {
        var all = ReadFolder();
        var keep = new HashSet<string>(StringComparer.Ordinal) { current };
        foreach (var e in all.OrderByDescending(e => e.Result.Score).ThenByDescending(e => e.StartedUnixSeconds).Take(KEEP_BEST))
        {
            keep.Add(e.Path);
        }

        foreach (var e in all.Take(KEEP_LAST))
        {
            keep.Add(e.Path);
        }

        foreach (var e in all)
        {
            if (!keep.Contains(e.Path))
            {
                try
                {
                    _files.Delete(e.Path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    ConsoleLog.LogError($"An old replay could not be deleted: {e.Path}: {ex.Message}");
                }
            }
        }

        Publish([.. all.Where(e => keep.Contains(e.Path))]);
    }

    private void Refresh() => Publish(ReadFolder());

    private void Publish(IReadOnlyList<ReplayEntry> entries)
    {
        Volatile.Write(ref _entries, entries);
    }

    // Every readable replay of the folder, newest first; a file that is not one is left alone.
    private List<ReplayEntry> ReadFolder()
    {
        var entries = new List<ReplayEntry>();
        foreach (var path in _files.ListFiles(Folder, "*" + ReplayCodec.FILE_EXTENSION))
        {
            try
            {
                var replay = ReplayCodec.ReadFile(path, _files);
                if (replay.Result is { } result)
                {
                    entries.Add(new ReplayEntry(path, replay.Seed, replay.StartedUnixSeconds, result));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not a replay of ours (or being replaced right now): neither listed nor deleted.
            }
        }

        entries.Sort((a, b) => b.StartedUnixSeconds != a.StartedUnixSeconds
            ? b.StartedUnixSeconds.CompareTo(a.StartedUnixSeconds)
            : string.CompareOrdinal(b.Path, a.Path));
        return entries;
    }
}
