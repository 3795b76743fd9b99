namespace Cubefall.Engine;

/// <summary>Game time of one scene: advanced once per frame by the scene tick.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the scene's first frame, at the start of the current frame.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window loop aims at; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the screen may dim while the game runs.</summary>
    public bool ScreenDimmingEnabled { get; set; } = true;

    internal void BeginFrame(float deltaSeconds)
    {
        DeltaTime = deltaSeconds;
        TimeAsDouble += deltaSeconds;
        FrameCount++;
    }
}
