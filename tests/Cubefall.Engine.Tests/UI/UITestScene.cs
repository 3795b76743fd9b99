/*
 * Gives the UI tests a real scene with one canvas, without a window. The constructor sizes the
 * screen, creates the canvas and runs a frame of zero length, so a test can add widgets at once.
 * Add and AddButton place widgets, Click sends presses straight to the scene's pointer input, and
 * Tick advances frames for whatever is worked out per frame.
 */
using System.Numerics;

namespace Cubefall.Engine.Tests.UI;

/// <summary>A scene with a canvas at a chosen screen size, and helpers to add widgets and press the screen.</summary>
public sealed class UITestScene
{
    public UITestScene(int width = 540, int height = 960)
    {
        Scene.Input.Screen.Resize(width, height);
        var canvasObj = Scene.CreateObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        Canvas = canvasObj.AddComponent<UICanvas>();
        Scene.Tick(0f);
    }

    public Scene Scene { get; } = new();

    public UICanvas Canvas { get; }

    /// <summary>
    /// A null parent means the canvas. The pivot is the middle, so the position is the offset of
    /// the widget's centre from its anchor point.
    /// </summary>
    public RectTransform Add(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Scene.CreateObject(name, parent ?? Canvas.Transform);
        return obj.AddComponent<RectTransform>().Place(anchor, position, size, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The centre is measured from the parent's lower left corner. With a click list given, each
    /// click appends the button's name, so tests can check both order and count.
    /// </summary>
    public UIButton AddButton(string name, Vector2 center, Vector2 size, Transform? parent = null, List<string>? clicks = null)
    {
        var rect = Add(name, parent, Vector2.Zero, center, size);
        rect.SceneObject.AddComponent<UIImage>();
        var button = rect.SceneObject.AddComponent<UIButton>();
        if (clicks is not null)
        {
            button.OnClick.AddListener(() => clicks.Add(name));
        }

        return button;
    }

    /// <summary>Press and release at one point of the screen (pixels, origin bottom left).</summary>
    public void Click(float x, float y) => Click(new Vector2(x, y), new Vector2(x, y));

    /// <summary>
    /// The release follows the press with no move event and no frame between them.
    /// </summary>
    public void Click(Vector2 down, Vector2 up)
    {
        Scene.Input.Pointers.PointerDown(0, down);
        Scene.Input.Pointers.PointerUp(0, up);
    }

    public void Tick(int frames = 1, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Tick(delta);
        }
    }
}
