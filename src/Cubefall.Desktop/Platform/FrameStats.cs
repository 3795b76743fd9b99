using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Frame times of a run: the interval between frame starts (what the player sees) and the work inside a
/// frame (input, scene step, drawing, before waiting for the next frame), plus the time from process start
/// to the first frame on screen. Recording allocates only when the buffers grow.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames that draw at least this many cubes count as "full board" frames (the board holds 136).</summary>
    public const int FULL_BOARD_CUBES = 100;

    private double[] _intervals = new double[1024];
    private double[] _work = new double[1024];
    private int[] _cubes = new int[1024];
    private int _count;

    /// <summary>Milliseconds from process start until the first frame was shown; null before it.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    /// <summary>Frames at the start that are left out of the figures (start-up, first texture uploads).</summary>
    public int WarmUpFrames { get; init; } = 30;

    private readonly List<(string Name, long Timestamp)> _startSteps = new(8);
    private long _firstFrameTimestamp;

    /// <summary>Notes that a step of the start (window, scene, ...) is done; the summary lists each step's end after process start.</summary>
    public void StartStepDone(string name)
    {
        if (FirstFrameMilliseconds is null)
        {
            _startSteps.Add((name, Stopwatch.GetTimestamp()));
        }
    }

    public void FirstFrameShown()
    {
        if (FirstFrameMilliseconds is null)
        {
            _firstFrameTimestamp = Stopwatch.GetTimestamp();
            using var process = Process.GetCurrentProcess();
            FirstFrameMilliseconds = (TimeProvider.System.GetUtcNow() - process.StartTime.ToUniversalTime()).TotalMilliseconds;
        }
    }

    /// <summary>Whether frames are recorded; off unless statistics were asked for, so a long game does not grow the buffers.</summary>
    public bool Enabled { get; init; }

    public void Record(double intervalSeconds, double workSeconds, int cubesDrawn)
    {
        if (!Enabled)
        {
            return;
        }

        if (_count == _intervals.Length)
        {
            Array.Resize(ref _intervals, _count * 2);
            Array.Resize(ref _work, _count * 2);
            Array.Resize(ref _cubes, _count * 2);
        }

        _intervals[_count] = intervalSeconds * 1000.0;
        _work[_count] = workSeconds * 1000.0;
        _cubes[_count] = cubesDrawn;
        _count++;
    }

    /// <summary>A plain-text summary: frames, average rate, and percentiles of both times in milliseconds.</summary>
    public string Summary(string title)
    {
        // The last frame is left out too: it saves the final screenshot and is followed by no interval.
        var from = Math.Min(WarmUpFrames, Math.Max(0, _count - 1));
        var to = Math.Max(from, _count - 1);
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine(c, $"{title}");
        AppendPart(text, "all frames", from, to, _ => true);
        AppendPart(text, $"full-board frames (at least {FULL_BOARD_CUBES} cubes)", from, to, i => _cubes[i] >= FULL_BOARD_CUBES);
        text.AppendLine(c, $"most cubes drawn in a frame: {(_count == 0 ? 0 : _cubes[.._count].Max())}");
        text.AppendLine(c, $"first frame after process start ms: {FirstFrameMilliseconds?.ToString("F0", c) ?? "-"}");
        if (FirstFrameMilliseconds is { } first && _startSteps.Count > 0)
        {
            var steps = _startSteps.Select(step =>
                $"{step.Name} {first - Stopwatch.GetElapsedTime(step.Timestamp, _firstFrameTimestamp).TotalMilliseconds:F0}");
            text.AppendLine(c, $"start steps done after process start ms: {string.Join(", ", steps)}, first frame {first:F0}");
        }
        return text.ToString();
    }

    private void AppendPart(StringBuilder text, string name, int from, int to, Func<int, bool> include)
    {
        var c = CultureInfo.InvariantCulture;
        var picked = Enumerable.Range(from, to - from).Where(include).ToArray();
        text.AppendLine(c, $"{name}: {picked.Length} frames");
        if (picked.Length == 0)
        {
            return;
        }

        var intervals = picked.Select(i => _intervals[i]).ToArray();
        var work = picked.Select(i => _work[i]).ToArray();
        text.AppendLine(c, $"  average fps: {intervals.Length / (intervals.Sum() / 1000.0):F1}");
        text.AppendLine(c, $"  frame interval ms: {Percentiles(intervals)}");
        text.AppendLine(c, $"  frame work ms: {Percentiles(work)}");
        text.AppendLine(c, $"  intervals over 16.7 ms: {intervals.Count(x => x > 16.7)}, work over 16.7 ms: {work.Count(x => x > 16.7)}");
    }

    private static string Percentiles(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"p50 {At(0.50):F2}, p90 {At(0.90):F2}, p99 {At(0.99):F2}, max {sorted[^1]:F2}");
    }
}
