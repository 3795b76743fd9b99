using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// Something on the screen that can take a pointer: the event system gives a press to the topmost target
/// (highest <see cref="SortOrder"/>; among equals the one registered last) that accepts the position.
/// What it then receives depends on the handler interfaces it implements.
/// </summary>
public interface IPointerTarget
{
    /// <summary>Drawing order: higher values lie on top.</summary>
    int SortOrder { get; }

    /// <summary>Whether the target takes a pointer at <paramref name="screenPosition"/> now (visible, enabled, inside).</summary>
    bool AcceptsPointer(Vector2 screenPosition);
}

/// <summary>Receives the press of a pointer it took.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives every movement of a pointer it took, while the pointer is down.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the release of a pointer it took, wherever the release happens.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a release over the same target that took the press (a button's click).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives the mouse wheel while the mouse is over it (or a touchpad's two-finger scroll).</summary>
public interface IScrollHandler
{
    /// <param name="screenPosition">Where the mouse is, screen pixels from the bottom left.</param>
    /// <param name="delta">Wheel notches since the last report: positive when turned away from the player (toward the top of a list).</param>
    void OnScroll(Vector2 screenPosition, float delta);
}
