using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// Routes pointer events to targets. The platform reports presses, movements and releases (screen pixels,
/// origin bottom left) between frames; a press goes to the topmost target that accepts its position, and
/// that target then receives the pointer's drags and its release. Nothing is allocated per event.
/// </summary>
public sealed class PointerEventSystem
{
    private const int MAX_POINTERS = 10;

    private readonly List<IPointerTarget> _targets = [];
    private readonly PointerEventData?[] _pointers = new PointerEventData?[MAX_POINTERS];

    /// <summary>Targets currently registered, in registration order.</summary>
    public IReadOnlyList<IPointerTarget> Targets => _targets;

    /// <summary>Adds a target (a widget that became visible). Adding one twice keeps one entry.</summary>
    public void Register(IPointerTarget target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    /// <summary>Removes a target; a pointer it holds is let go without a release event.</summary>
    public void Unregister(IPointerTarget target)
    {
        _targets.Remove(target);
        foreach (var p in _pointers)
        {
            if (p is not null && ReferenceEquals(p.PressTarget, target))
            {
                p.PressTarget = null;
            }
        }
    }

    /// <summary>The target a press at <paramref name="position"/> would go to, or null.</summary>
    public IPointerTarget? FindTarget(Vector2 position)
    {
        IPointerTarget? best = null;
        for (var i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if ((best is null || t.SortOrder >= best.SortOrder) && t.AcceptsPointer(position))
            {
                best = t;
            }
        }

        return best;
    }

    /// <summary>
    /// Where the mouse is over the window, pressed or not (buttons show a hover look); null without a
    /// mouse or while it is outside the window.
    /// </summary>
    public Vector2? HoverPosition { get; private set; }

    /// <summary>Reports where the mouse is (null: it left the window). Touch screens never call it.</summary>
    public void PointerHover(Vector2? position) => HoverPosition = position;

    /// <summary>Whether pointer <paramref name="pointerId"/> is down.</summary>
    public bool IsPressed(int pointerId) => Slot(pointerId) is { IsPressed: true };

    /// <summary>
    /// How many presses have begun so far, of any pointer. A click whose press and release fall in one frame
    /// leaves no pointer down for the frame's components to see, but it moves this count.
    /// </summary>
    public long PressCount { get; private set; }

    public void PointerDown(int pointerId, Vector2 position)
    {
        var p = Slot(pointerId, create: true);
        if (p is null)
        {
            return;
        }

        PressCount++;

        if (p.IsPressed)
        {
            // A press without a release in between (a lost release): end the earlier touch first.
            PointerUp(pointerId, p.Position);
        }

        p.IsPressed = true;
        p.Position = position;
        p.PressPosition = position;
        p.Delta = Vector2.Zero;
        p.PressTarget = FindTarget(position);
        if (p.PressTarget is IPointerDownHandler down)
        {
            down.OnPointerDown(p);
        }
    }

    /// <summary>Reports where a pointer is; a change while it is down is a drag for its target.</summary>
    public void PointerMove(int pointerId, Vector2 position)
    {
        var p = Slot(pointerId);
        if (p is null || !p.IsPressed)
        {
            return;
        }

        var delta = position - p.Position;
        if (delta == Vector2.Zero)
        {
            return;
        }

        p.Delta = delta;
        p.Position = position;
        if (p.PressTarget is IDragHandler drag)
        {
            drag.OnDrag(p);
        }
    }

    public void PointerUp(int pointerId, Vector2 position)
    {
        var p = Slot(pointerId);
        if (p is null || !p.IsPressed)
        {
            return;
        }

        if (position != p.Position)
        {
            PointerMove(pointerId, position);
        }

        p.IsPressed = false;
        p.Delta = Vector2.Zero;
        var target = p.PressTarget;
        p.PressTarget = null;
        if (target is IPointerUpHandler up)
        {
            up.OnPointerUp(p);
        }

        if (target is IPointerClickHandler click && ReferenceEquals(FindTarget(position), target))
        {
            click.OnPointerClick(p);
        }
    }

    /// <summary>Reports a turn of the mouse wheel over <paramref name="position"/>; it goes to the topmost target there that scrolls.</summary>
    public void Scroll(Vector2 position, float delta)
    {
        if (delta != 0f && FindTarget(position) is IScrollHandler scroll)
        {
            scroll.OnScroll(position, delta);
        }
    }

    /// <summary>Lets go of every pointer without release events (the window lost focus mid-touch).</summary>
    public void CancelAll()
    {
        foreach (var p in _pointers)
        {
            if (p is not null)
            {
                p.IsPressed = false;
                p.PressTarget = null;
                p.Delta = Vector2.Zero;
            }
        }
    }

    private PointerEventData? Slot(int pointerId, bool create = false)
    {
        if ((uint)pointerId >= MAX_POINTERS)
        {
            return null;
        }

        var p = _pointers[pointerId];
        if (p is null && create)
        {
            p = _pointers[pointerId] = new PointerEventData(pointerId);
        }

        return p;
    }
}
