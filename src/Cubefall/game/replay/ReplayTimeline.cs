/// <summary>
/// Every step of a replay, kept for the viewer: the cubes in play at each step (column, height, type),
/// the score and the steps at which a dropped group came to rest. A thread of its own re-runs the replay
/// once and fills the timeline as it goes (a ten-minute match takes well under a second), so the viewer
/// can play at once and seek to any step already built without running anything again. Safe to read on
/// one thread while the builder writes on another: frames are published only once complete, in chunks
/// that never move.
/// </summary>
public sealed class ReplayTimeline
{
    private const int CHUNK_BITS = 16;
    private const int CHUNK = 1 << CHUNK_BITS;
    private const int MAX_CUBES = ReplayBoard.COLUMNS * ReplayBoard.ROWS;

    private uint[]?[] _chunks = [];
    private int[] _frameStart = [0, 0];
    private int[] _scores = [0];
    private readonly List<int> _groupRests = [];
    private readonly object _restsLock = new();
    private int _written;
    private int _available;
    private volatile bool _done;
    private Exception? _failure;

    private volatile Replay? _replay;
    private int _totalSteps;

    private ReplayTimeline()
    {
    }

    /// <summary>The replay, once it has been read (null before, and when it could not be).</summary>
    public Replay? Replay => _replay;

    /// <summary>The steps the replay records (its length; 60 a second); 0 until it has been read.</summary>
    public int TotalSteps => Volatile.Read(ref _totalSteps);

    /// <summary>Frames 0 … AvailableSteps are built (frame s is the board after s steps).</summary>
    public int AvailableSteps => Volatile.Read(ref _available);

    public bool IsComplete => _done;

    /// <summary>Why the build stopped early, if it did.</summary>
    public Exception? Failure => Volatile.Read(ref _failure);

    /// <summary>The result the re-run reached (once complete).</summary>
    public ReplayResult Reached { get; private set; }

    /// <summary>Starts building the timeline of <paramref name="replay"/> on a thread of its own.</summary>
    public static ReplayTimeline Build(Replay replay, CancellationToken cancel = default) => Start(() => replay, cancel);

    /// <summary>
    /// Starts reading the replay file at <paramref name="path"/> and building its timeline on a thread of
    /// its own, once <paramref name="store"/> has written what it was asked to (a match that has just ended).
    /// </summary>
    public static ReplayTimeline BuildFromFile(string path, ReplayStore? store, CancellationToken cancel = default) => Start(() =>
    {
        store?.WaitForWrites(TimeSpan.FromSeconds(5));
        return ReplayCodec.ReadFile(path);
    }, cancel);

    /// <summary>Builds the whole timeline on the calling thread (benchmarks and tests).</summary>
    public static ReplayTimeline BuildNow(Replay replay)
    {
        var timeline = new ReplayTimeline();
        timeline.Fill(() => replay, CancellationToken.None);
        return timeline;
    }

    private static ReplayTimeline Start(Func<Replay> read, CancellationToken cancel)
    {
        var timeline = new ReplayTimeline();
        var thread = new Thread(() => timeline.Fill(read, cancel)) { IsBackground = true, Name = "Replay timeline" };
        thread.Start();
        return timeline;
    }

    public int CubeCount(int step) => _frameStart[step + 1] - _frameStart[step];

    public int Score(int step) => _scores[step];

    /// <summary>Cube <paramref name="index"/> of frame <paramref name="step"/>: its column, its height (rows, fractional while it falls) and its type.</summary>
    public (int Column, float Y, int Type) Cube(int step, int index)
    {
        var at = _frameStart[step] + index;
        var packed = _chunks[at >> CHUNK_BITS]![at & (CHUNK - 1)];
        return ((int)(packed & 0xf) - 4, (packed >> 16) / 256f, (int)((packed >> 4) & 0xfff));
    }

    /// <summary>The first step after <paramref name="step"/> at which a dropped group came to rest, or the end.</summary>
    public int NextGroupRest(int step)
    {
        lock (_restsLock)
        {
            foreach (var rest in _groupRests)
            {
                if (rest > step)
                {
                    return rest;
                }
            }
        }

        return IsComplete ? TotalSteps : AvailableSteps;
    }

    private void Fill(Func<Replay> read, CancellationToken cancel)
    {
        try
        {
            var replay = read();
            var total = replay.Result?.Steps ?? (replay.Inputs.Count > 0 ? replay.Inputs[^1].Step : 0);
            _frameStart = new int[total + 2];
            _scores = new int[total + 1];
            _chunks = new uint[]?[((long)(total + 1) * MAX_CUBES / CHUNK) + 2];
            _replay = replay;
            Capture(0, [], 0);
            Volatile.Write(ref _totalSteps, total);
            Publish(0);
            Reached = ReplayRunner.Run(replay, new ReplayRunOptions
            {
                Cancellation = cancel,
                GroupPlaced = board =>
                {
                    lock (_restsLock)
                    {
                        _groupRests.Add(board.Steps);
                    }
                },
                Stepped = (movement, cubes) =>
                {
                    var step = movement.StepCount;
                    if (step <= TotalSteps)
                    {
                        Capture(step, cubes, movement.MatchScore);
                        Publish(step);
                    }
                },
            });
        }
        catch (Exception e)
        {
            Volatile.Write(ref _failure, e);
        }
        finally
        {
            _done = true;
        }
    }

    private void Capture(int step, IReadOnlyList<Cube> cubes, int score)
    {
        _frameStart[step] = _written;
        foreach (var cube in cubes)
        {
            if (!cube.IsCubeAlive)
            {
                continue;
            }

            var p = cube.Transform.Position;
            var column = (int)MathF.Floor(p.X) + 4;
            var y = (int)MathF.Round(Math.Clamp(p.Y, 0f, 255f) * 256f);
            var packed = (uint)(column & 0xf) | ((uint)(cube.CubeType & 0xfff) << 4) | ((uint)Math.Min(y, 0xffff) << 16);
            var chunk = _written >> CHUNK_BITS;
            if (chunk >= _chunks.Length)
            {
                break;
            }

            (_chunks[chunk] ??= new uint[CHUNK])[_written & (CHUNK - 1)] = packed;
            _written++;
        }

        _frameStart[step + 1] = _written;
        _scores[step] = score;
    }

    private void Publish(int step) => Volatile.Write(ref _available, step);
}
