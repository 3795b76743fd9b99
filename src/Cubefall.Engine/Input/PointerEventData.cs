using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// One pointer (the mouse or a finger) as a handler sees it. Positions are screen pixels with the origin
/// at the bottom left and y upward. The event system keeps one instance per pointer and refills it for
/// each event, so handlers must copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    /// <summary>0 for the mouse, the platform's finger id for touches.</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer (zero for a press).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The target that took the press; it receives the drags and the release.</summary>
    public IPointerTarget? PressTarget { get; internal set; }

    /// <summary>Whether the pointer is down.</summary>
    public bool IsPressed { get; internal set; }
}
