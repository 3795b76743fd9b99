namespace Cubefall.Desktop;

/// <summary>Whether a window can be opened at all: the windowing library cannot recover from a failed start.</summary>
public static class Display
{
    public static bool IsAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
