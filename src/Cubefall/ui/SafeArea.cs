using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// Keeps a panel exactly over the part of the screen that no notch or system bar hides: when created and
/// every frame, a changed safe area moves the panel's anchors to it.
/// </summary>
public class SafeArea : Component
{
    public RectTransform? Panel { get; private set; }

    public Rect2D LastSafeArea { get; private set; }

    protected override void Awake()
    {
        Panel = SceneObject.GetComponent<RectTransform>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var screen = Scene.Input.Screen;
        var area = screen.SafeArea;
        if (area == LastSafeArea || Panel is null)
        {
            return;
        }

        LastSafeArea = area;
        float width = screen.Width, height = screen.Height;
        Panel.AnchorMin = new Vector2(area.X / width, area.Y / height);
        Panel.AnchorMax = new Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height);
        ConsoleLog.Log(string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            SceneObject.Name, area.X, area.Y, area.Width, area.Height, screen.Width, screen.Height));
    }
}
