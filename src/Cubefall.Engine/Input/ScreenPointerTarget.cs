using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// A component that takes pointers inside a rectangle of the screen, given by anchors as fractions of the
/// screen size (the whole screen by default). It is a target of its scene's event system while it is
/// active and enabled. Subclasses add the handler interfaces they need and call the base lifecycle methods.
/// </summary>
public abstract class ScreenPointerTarget : Component, IPointerTarget
{
    private bool _registered;

    public int SortOrder { get; set; }

    /// <summary>Bottom-left corner as fractions of the screen width and height.</summary>
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    /// <summary>Top-right corner as fractions of the screen width and height.</summary>
    public Vector2 AnchorMax { get; set; } = Vector2.One;

    /// <summary>The screen whose pixels the events use.</summary>
    protected ScreenInfo Screen => Scene.Input.Screen;

    public virtual bool AcceptsPointer(Vector2 screenPosition)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var screen = Scene.Input.Screen;
        float x = screenPosition.X / screen.Width, y = screenPosition.Y / screen.Height;
        return x >= AnchorMin.X && x <= AnchorMax.X && y >= AnchorMin.Y && y <= AnchorMax.Y;
    }

    protected override void OnEnable()
    {
        if (!_registered)
        {
            Scene.Input.Pointers.Register(this);
            _registered = true;
        }
    }

    protected override void OnDisable() => Leave();

    protected override void OnDestroy() => Leave();

    private void Leave()
    {
        if (_registered)
        {
            Scene.Input.Pointers.Unregister(this);
            _registered = false;
        }
    }
}
