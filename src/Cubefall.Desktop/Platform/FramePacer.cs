using System.Diagnostics;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Keeps the loop at the scene's target frame rate and measures each frame. Frames are paced against an
/// absolute schedule (sleep, then a short spin for the last two milliseconds), so the rate does not drift.
/// </summary>
internal sealed class FramePacer
{
    private const double SPIN_SECONDS = 0.002;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;
    private double _nextFrame;

    /// <summary>Seconds since the previous frame began (the frame time the scene is given, before clamping).</summary>
    public double BeginFrame()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var elapsed = _frameStart == 0 ? 1.0 / 60.0 : now - _frameStart;
        _frameStart = now;
        return elapsed;
    }

    /// <summary>Seconds of work in the current frame so far.</summary>
    public double WorkSeconds => _clock.Elapsed.TotalSeconds - _frameStart;

    /// <summary>Waits until the next frame is due at <paramref name="targetFrameRate"/>; no wait when it is 0 or less.</summary>
    public void WaitForNextFrame(int targetFrameRate)
    {
        if (targetFrameRate <= 0)
        {
            _nextFrame = 0;
            return;
        }

        var period = 1.0 / targetFrameRate;
        var now = _clock.Elapsed.TotalSeconds;
        _nextFrame = _nextFrame == 0 || _nextFrame < now - period ? now + period - (now - _frameStart) : _nextFrame + period;
        while (true)
        {
            var left = _nextFrame - _clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }

            if (left > SPIN_SECONDS)
            {
                Thread.Sleep(TimeSpan.FromSeconds(left - SPIN_SECONDS));
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }
}
