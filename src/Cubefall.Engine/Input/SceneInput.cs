namespace Cubefall.Engine;

/// <summary>What the platform tells a scene about the player: screen size, pointers and keys.</summary>
public sealed class SceneInput
{
    public ScreenInfo Screen { get; } = new();

    public PointerEventSystem Pointers { get; } = new();

    public KeyboardState Keyboard { get; } = new();

    /// <summary>Called by the scene at the end of each frame.</summary>
    internal void EndFrame() => Keyboard.EndFrame();
}
