using BenchmarkDotNet.Attributes;

namespace Cubefall.Bench;

/// <summary>
/// Replays of a ten-minute match of the built-in player (36,000 steps, the player acting every 0.45 s): verifying it (a headless re-run
/// to its end, what <c>--verify-replay</c> and the server do), building the viewer's timeline (every step
/// kept, after which the viewer seeks anywhere by looking a frame up), reading the file, and a seek as the
/// viewer makes it once the timeline is built. Goals: verify under 0.5 s, seek under 0.3 s.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    public const int TEN_MINUTES = 10 * 60 * 60;

    private Replay _replay = null!;
    private byte[] _file = null!;
    private ReplayTimeline _timeline = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A deliberate player (an action every 0.45 s) lasts longer than a hasty one; its busy board is the cost that matters.
        _replay = AutoPlayedReplay.PlayLasting(1, TEN_MINUTES, tries: 40, actionDelay: 0.45f);
        if (_replay.Result!.Value.Steps < TEN_MINUTES)
        {
            throw new InvalidOperationException($"No match of the built-in player lasted ten minutes (longest {_replay.Result.Value.Steps} steps).");
        }

        _file = ReplayCodec.Write(_replay);
        _timeline = ReplayTimeline.BuildNow(_replay);
        Cubefall.Engine.ConsoleLog.Log($"// ten-minute replay: {_file.Length} bytes, {_replay.Inputs.Count} inputs, score {_replay.Result.Value.Score}");
    }

    [Benchmark]
    public ReplayResult VerifyTenMinutes() => ReplayRunner.Run(ReplayCodec.Read(_file));

    [Benchmark]
    public int BuildTimelineTenMinutes() => ReplayTimeline.BuildNow(_replay).AvailableSteps;

    [Benchmark]
    public int ReadFile() => ReplayCodec.Read(_file).Inputs.Count;

    /// <summary>A seek to the last minute and a frame's worth of reading there, as the viewer draws it.</summary>
    [Benchmark]
    public float SeekWithTimeline()
    {
        var step = TEN_MINUTES - 3600;
        var sum = 0f;
        for (var i = 0; i < _timeline.CubeCount(step); i++)
        {
            sum += _timeline.Cube(step, i).Y;
        }

        return sum + _timeline.Score(step);
    }
}
