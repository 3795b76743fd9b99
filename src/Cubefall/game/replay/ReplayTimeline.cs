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

    private readonly uint[]?[] _chunks;
    private readonly int[] _frameStart;
    private readonly int[] _scores;
    private readonly List<int> _groupRests = [];
    private readonly object _restsLock = new();
    private int _written;
    private int _available;
    private volatile bool _done;
    private Exception? _failure;

    private ReplayTimeline(Replay replay)
    {
        Replay = replay;
        TotalSteps = replay.Result?.Steps ?? (replay.Inputs.Count > 0 ? replay.Inputs[^1].Step : 0);
        _frameStart = new int[TotalSteps + 2];
        _scores = new int[TotalSteps + 1];
        _chunks = new uint[]?[((long)(TotalSteps + 1) * MAX_CUBES / CHUNK) + 2];
    }

    public Replay Replay { get; }

    /// <summary>The steps the replay records (its length; 60 a second).</summary>
    public int TotalSteps { get; }

    /// <summary>Frames 0 … AvailableSteps are built (frame s is the board after s steps).</summary>
    public int AvailableSteps => Volatile.Read(ref _available);

    public bool IsComplete => _done;

    /// <summary>Why the build stopped early, if it did.</summary>
    public Exception? Failure => Volatile.Read(ref _failure);

    /// <summary>The result the re-run reached (once complete).</summary>
    public ReplayResult Reached { get; private set; }

    /// <summary>Starts building the timeline of <paramref name="replay"/> on a thread of its own.</summary>
    public static ReplayTimeline Build(Replay replay, CancellationToken cancel = default)
    {
        var timeline = new ReplayTimeline(replay);
        var thread = new Thread(() => timeline.Fill(cancel)) { IsBackground = true, Name = "Replay timeline" };
        thread.Start();
        return timeline;
    }

    /// <summary>Builds the whole timeline on the calling thread (benchmarks and tests).</summary>
    public static ReplayTimeline BuildNow(Replay replay)
    {
        var timeline = new ReplayTimeline(replay);
        timeline.Fill(CancellationToken.None);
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

    private void Fill(CancellationToken cancel)
    {
        try
        {
            Capture(0, [], 0);
            Publish(0);
            Reached = ReplayRunner.Run(Replay, new ReplayRunOptions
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
