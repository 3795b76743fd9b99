namespace Cubefall.Engine;

/// <summary>
/// Turns the real time of the window's frames into fixed scene steps of 1/60 s. Each frame adds its time
/// to what was carried and takes as many whole steps as that holds, at most <see cref="MAX_STEPS_PER_FRAME"/>;
/// the rest is carried to the next frame. So a fast display takes a step only every second or third
/// frame, a slow one takes two, and however the frames come the scene sees the same steps: the match's
/// result depends on the steps and the inputs between them, never on the frame rate.
/// </summary>
public sealed class FixedSteps
{
    /// <summary>One step: 1/60 s.</summary>
    public const float STEP_SECONDS = 1f / 60f;

    /// <summary>The most steps one frame takes; a frame that brings more leaves them for the next frames.</summary>
    public const int MAX_STEPS_PER_FRAME = 4;

    /// <summary>
    /// The most time carried. A longer stall (the machine suspended, a debugger) is time in which the game
    /// stood still, as a phone game does, instead of being raced through afterwards.
    /// </summary>
    public const double MAX_CARRIED_SECONDS = 0.25;

    /// <summary>
    /// A frame this close to one step counts as exactly one step, so that a 60 Hz display whose frames
    /// come a little early or late takes one step each, as the game always played, instead of now and
    /// then none and then two.
    /// </summary>
    public const double SNAP_SECONDS = 0.002;

    // The step in real time, and a whole step less what floating point may lose in a sum of steps.
    private const double STEP = 1.0 / 60.0;
    private const double WHOLE_STEP = STEP - 1e-9;

    private double _carried;
    private bool _started;

    /// <summary>Adds a frame of <paramref name="frameSeconds"/> and returns how many steps to run now.</summary>
    public int Take(double frameSeconds)
    {
        if (Math.Abs(frameSeconds - STEP) <= SNAP_SECONDS)
        {
            frameSeconds = STEP;
        }

        if (frameSeconds > 0 && double.IsFinite(frameSeconds))
        {
            _carried = Math.Min(_carried + frameSeconds, MAX_CARRIED_SECONDS);
        }

        // The first frame takes a step at once, so the scene has started before it is first drawn.
        if (!_started)
        {
            _started = true;
            _carried = Math.Max(_carried, STEP);
        }

        var steps = 0;
        while (steps < MAX_STEPS_PER_FRAME && _carried >= WHOLE_STEP)
        {
            _carried -= STEP;
            steps++;
        }

        return steps;
    }
}
