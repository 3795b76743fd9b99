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
    private double[] _intervals = new double[4096];
    private double[] _work = new double[4096];
    private int _count;

    /// <summary>Milliseconds from process start until the first frame was shown; null before it.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    public int Count => _count;

    /// <summary>Frames at the start that are left out of the figures (start-up, first texture uploads).</summary>
    public int WarmUpFrames { get; init; } = 30;

    public void FirstFrameShown()
    {
        if (FirstFrameMilliseconds is null)
        {
            using var process = Process.GetCurrentProcess();
            FirstFrameMilliseconds = (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
        }
    }

    public void Record(double intervalSeconds, double workSeconds)
    {
        if (_count == _intervals.Length)
        {
            Array.Resize(ref _intervals, _count * 2);
            Array.Resize(ref _work, _count * 2);
        }

        _intervals[_count] = intervalSeconds * 1000.0;
        _work[_count] = workSeconds * 1000.0;
        _count++;
    }

    /// <summary>A plain-text summary: frames, average rate, and percentiles of both times in milliseconds.</summary>
    public string Summary(string title)
    {
        var from = Math.Min(WarmUpFrames, Math.Max(0, _count - 1));
        var intervals = _intervals[from.._count];
        var work = _work[from.._count];
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine(c, $"{title}");
        text.AppendLine(c, $"frames measured: {intervals.Length} (after {from} warm-up frames)");
        if (intervals.Length > 0)
        {
            var total = intervals.Sum();
            text.AppendLine(c, $"average fps: {intervals.Length / (total / 1000.0):F1}");
            text.AppendLine(c, $"frame interval ms: {Percentiles(intervals)}");
            text.AppendLine(c, $"frame work ms: {Percentiles(work)}");
            text.AppendLine(c, $"frames over 16.7 ms: {intervals.Count(x => x > 16.7)}");
        }

        text.AppendLine(c, $"first frame after process start ms: {FirstFrameMilliseconds?.ToString("F0", c) ?? "-"}");
        return text.ToString();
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
